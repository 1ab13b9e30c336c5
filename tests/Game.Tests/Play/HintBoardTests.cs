using System.IO;
using System.Linq;
using Engine;
using Game.Play.Hint;
using Game.Play.Session;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The hint's scene-free board against the scene it was read from.</summary>
public class HintBoardTests
{
    /// <summary>A block that starts out of range behind empty rows, so the game fast-forwards while snipers fire at it.</summary>
    private static readonly string FarBlock = TestAssets.Level(
        new[] { "0:1 0:2 0:1", "1:2 0:1 1:2", "0:1 0:2 0:1" }.Concat(Enumerable.Repeat(". . .", 24)).ToArray(),
        new[] { "2:1 2:2 0:1", "0:2 0:1 0:2" }, speed: 0.8f);

    [Theory]
    [InlineData("level35.json", 4)]
    [InlineData("level20.json", 3)]
    [InlineData("far block", 3)]
    public void Read_mid_game_it_kills_the_targets_the_game_kills_and_none_sooner(string level, int presses)
    {
        using var dir = new TempDir();
        var file = level == "far block" ? dir.Write("far.json", FarBlock) : Path.Combine(RepoAssets.Directory, "levels", level);
        using var rig = new SceneRig(singleLevel: file);
        LevelManager.instance.LoadLevel();
        rig.Host.RunUntil(() => rig.Ctx.Screens.ScreenClear, 10f);
        var driver = new BoardDriver(rig.World);
        if (driver.DismissPopup()) rig.Host.Step();
        for (var i = 0; i < presses; i++)
        {
            driver.Press(driver.Choose() ?? driver.FrontRow()[0]);
            rig.Host.Steps(3);
        }
        // Mid-game: shots and killing bullets in flight, a block on the move.
        rig.Host.Run(0.6f);
        var board = BoardSnapshot.Take()!;
        Assert.True(board.Running);
        var atSnapshot = TargetSpawner.currentEnemyCount;
        var grid = TargetSpawner.TargetsGrid;
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var steps = 0;
        var fastForward = false;
        // Until every seated shooter is spent or idle: no press, so no choice on either side.
        var realBefore = (int)atSnapshot;
        for (var t = 0; t < 16; t++)
        {
            rig.Host.Run(0.25f);
            fastForward |= Time.timeScale == 4f;
            var until = steps + (int)(0.25f / HintBoard.StepSeconds + 0.5f);
            for (; steps < until; steps++) board.Step();
            var realLeft = (int)TargetSpawner.currentEnemyCount;
            Assert.True(board.TargetsLeft >= realLeft, $"the board killed sooner than the game at {t * 0.25f:0.00} s: {board.TargetsLeft} left against {realLeft}");
            // Nor much later: the board's landings and exits come a frame late, not a quarter of a second.
            Assert.True(board.TargetsLeft <= realBefore, $"the board fell behind the game at {t * 0.25f:0.00} s: {board.TargetsLeft} left against {realLeft}");
            realBefore = realLeft;
        }
        // A little longer for the board, whose shots may come a frame late, then the same targets are left.
        for (var i = 0; i < 60; i++) board.Step();
        Assert.Equal(HintOutcome.Playing, board.Outcome);
        Assert.True(TargetSpawner.currentEnemyCount < atSnapshot, "nothing was killed after the snapshot");
        if (level == "far block") Assert.True(fastForward, "the game never fast-forwarded");
        Assert.Equal((int)TargetSpawner.currentEnemyCount, board.TargetsLeft);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                Assert.True(board.TargetLeft(r, c) == (grid[r, c] != null && grid[r, c]!.IsAliveUnit), $"cell {r}:{c}");
    }
}
