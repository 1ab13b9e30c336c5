using System.Linq;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>Small rules of the board that nothing else holds in place.</summary>
public class PinnedRulesTests
{
    [Fact]
    public void A_target_removed_twice_counts_once_and_the_level_is_completed_once()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var completes = 0;
        void Count(GameState s) { if (s == GameState.Complete) completes++; }
        GameManager.GameStateChanged += Count;
        try
        {
            var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null).Select(t => t!).ToList();
            Assert.Equal(2, targets.Count);
            TargetSpawner.RemoveEnemy(targets[0]);
            TargetSpawner.RemoveEnemy(targets[0]);
            Assert.Equal(1u, TargetSpawner.currentEnemyCount);
            TargetSpawner.RemoveEnemy(targets[1]);
            TargetSpawner.RemoveEnemy(targets[1]);
            Assert.Equal(0u, TargetSpawner.currentEnemyCount);
            rig.Step(3);
            Assert.Equal(1, completes);
        }
        finally
        {
            GameManager.GameStateChanged -= Count;
        }
    }

    [Fact]
    public void The_progress_bar_eases_to_each_kill_in_0_13_s_and_two_quick_kills_end_on_the_second()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var bar = LevelManager.instance.enemySlider!;
        var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null).Select(t => t!).ToList();
        TargetSpawner.RemoveEnemy(targets[0]);
        // InOutSine: half way at half time, there at 0.13 s.
        var start = Time.time;
        while (Time.time - start < 0.065f - 1e-4f) rig.Step();
        Assert.InRange(bar.value, 0.35f, 0.65f);
        while (Time.time - start < 0.13f + 1e-4f) rig.Step();
        Assert.Equal(1f, bar.value, 1e-3f);

        // A second kill while the first still moves the bar: it eases on from where it is to 3, not back to 2.
        TargetSpawner.RemoveEnemy(targets[1]);
        rig.Step(2);
        TargetSpawner.RemoveEnemy(targets[2]);
        var second = Time.time;
        var last = bar.value;
        while (Time.time - second < 0.13f + 1e-4f)
        {
            rig.Step();
            Assert.True(bar.value >= last - 1e-4f, "the bar went back");
            last = bar.value;
        }
        Assert.Equal(3f, bar.value, 1e-3f);
    }

    [Theory]
    [InlineData(GameState.Complete)]
    [InlineData(GameState.Fail)]
    public void The_firing_loop_stands_still_once_the_level_is_over(GameState end)
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" }, speed: 0.01f)));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Shooter(0, 0));
        rig.Run(0.4f);
        var ammo = ShooterManager.instance.Slots[0]!.GetAmmo().Sum();
        GameManager.ChangeGameState?.Invoke(end);
        rig.Step();
        var after = ShooterManager.instance.Slots[0]?.GetAmmo().Sum();
        // A bullet already on its way may still land; no new one leaves.
        rig.Run(0.6f);
        var left = TargetSpawner.currentEnemyCount;
        rig.Run(2f);
        Assert.Equal(left, TargetSpawner.currentEnemyCount);
        Assert.Equal(after, ShooterManager.instance.Slots[0]?.GetAmmo().Sum());
        Assert.True(ammo > 0);
    }
}
