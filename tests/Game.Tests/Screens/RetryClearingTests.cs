/*
 * Plays a level of 480 targets to a loss, presses retry and steps the host frame by frame until
 * LevelLoaded fires. After each step it counts the old objects still alive and holds the loss
 * against the iris size and TargetSpawner.ClearAheadPerFrame. Once the load has come, the old
 * objects must be gone, and the spawner's children, the static grid and the enemy count must each
 * show 480.
 */
using System.IO;
using System.Linq;
using Engine;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>A retry after a loss takes a large block away while the iris is closed, and loads it again whole.</summary>
public class RetryClearingTests
{
    private static readonly string LevelFile = Path.Combine(RepoAssets.Directory, "..", "bench", "levels", "scale-6x80.json");

    [Theory]
    [InlineData(1f / 60f)]
    // Frames so long that the closed interval passes in one: the load destroys what is left.
    [InlineData(1f / 10f)]
    public void The_lost_block_goes_only_behind_the_closed_iris_a_slice_a_frame_and_the_retry_loads_it_whole(float frame)
    {
        using var rig = new SceneRig(RepoAssets.Directory, LevelFile, seed: 7, liftSplash: false, dataFolder: false);
        var host = rig.Host;
        var splash = rig.Ctx.Splash;
        // The rig is built with liftSplash false, so the splash is put away here; left up, it
        // would take the click on the retry button.
        splash.alpha = 0f;
        splash.interactable = false;
        splash.blocksRaycasts = false;
        LevelManager.instance.LoadLevel();
        host.Run(0.6f);
        GameManager.ChangeGameState?.Invoke(GameState.Gameplay);
        host.Run(0.5f);
        GameManager.ChangeGameState?.Invoke(GameState.Fail);
        host.Run(1.5f);

        var spawner = LevelManager.instance.targetSpawner!;
        // A copied list, since the spawner's children change during the retry while the old
        // objects must stay at hand for IsAlive.
        var old = spawner.transform.children.Select(t => t.gameObject).ToList();
        Assert.Equal(480, old.Count);
        var iris = rig.Ctx.Transition;
        var loads = 0;
        void Loaded(LevelData _) => loads++;
        LevelManager.LevelLoaded += Loaded;
        try
        {
            ScreensRig.ClickOn(host, rig.Ctx.RetryButton.gameObject);
            // Changed only now, so the set-up and the click run alike in both cases.
            host.FixedDelta = frame;
            var alive = old.Count;
            var slices = 0;
            while (loads == 0)
            {
                Assert.True(Time.unscaledTime < 30f, "the retry never loaded the level");
                host.Step();
                var now = old.Count(o => o.IsAlive);
                // The frame that fires the load is left out, because the load may destroy all that
                // remains in one go.
                if (loads == 0)
                {
                    // Nothing of the board may vanish where the player can see it.
                    if (iris.GetFloat("_Size") > 0f) Assert.Equal(old.Count, now);
                    Assert.InRange(alive - now, 0, TargetSpawner.ClearAheadPerFrame);
                    if (now < alive) slices++;
                }
                alive = now;
            }
            // Frames of 1/60 s must spread the clearing over at least two of them; at 1/10 s no
            // number of slices is asked for.
            if (frame < 0.05f) Assert.True(slices >= 2, $"{slices} slices");

            Assert.All(old, o => Assert.False(o.IsAlive));
            var block = spawner.transform.children.Select(t => t.gameObject).ToList();
            Assert.Equal(480, block.Count);
            // The count alone would also fit old objects kept in place, so identity is compared
            // too.
            Assert.DoesNotContain(block, old.Contains);
            var grid = TargetSpawner.TargetsGrid;
            var cells = 0;
            foreach (var t in grid)
                if (t != null && t.IsAliveUnit) cells++;
            Assert.Equal(480, cells);
            Assert.Equal(480u, TargetSpawner.currentEnemyCount);
            Assert.Equal(GameState.Paused, GameManager.GameState);
        }
        finally
        {
            // The event is static: a handler left on it would outlive this rig and be called
            // during other tests.
            LevelManager.LevelLoaded -= Loaded;
        }
    }
}
