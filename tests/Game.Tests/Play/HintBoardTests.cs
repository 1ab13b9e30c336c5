/*
 * Takes a HintBoard from a running game, then steps game and board side by side and compares
 * targets left, free slots and send-backs after each frame. The board may trail the game by one
 * frame but may not lead it, so the previous frame's counts are kept as the other bound. The
 * snapshot is taken from the live scene, so the rig must be built, the level loaded and the
 * presses made first. Nothing is pressed afterwards, which leaves both sides to run on their own.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Game.Play.Hint;
using Game.Play.Session;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The hint's scene-free board against the scene it was read from, frame by frame.</summary>
public class HintBoardTests
{
    /// <summary>A block that starts out of range behind empty rows, so the game fast-forwards while snipers fire at it.</summary>
    private static readonly string FarBlock = TestAssets.Level(
        new[] { "0:1 0:2 0:1", "1:2 0:1 1:2", "0:1 0:2 0:1" }.Concat(Enumerable.Repeat(". . .", 24)).ToArray(),
        new[] { "2:1 2:2 0:1", "0:2 0:1 0:2" }, speed: 0.8f);

    /// <summary>Four shooters of a colour no front target has: the turrets fill, nothing fires, the countdown sends one back.</summary>
    private static string StallBlock(int emptyRows) => TestAssets.Level(
        new[] { "0:2 0:2 0:2", "0:1 0:1 0:1" }.Concat(Enumerable.Repeat(". . .", emptyRows)).ToArray(),
        new[] { "0:2 0:2 0:2 0:2 0:1", "0:1 0:1 0:1 0:1 0:2" }, speed: 0.05f);

    /// <summary>
    /// Counts the shooters still in the bank. With no presses during the comparison, a rise means
    /// that one was sent back.
    /// </summary>
    private static int Waiting()
    {
        var n = 0;
        foreach (var s in ShooterManager.instance.ShooterGrid) if (s != null) n++;
        return n;
    }

    private static int FreeSlots() => ShooterManager.instance.Slots.Count(s => s == null);

    [Theory]
    [InlineData("level35.json", 4, false)]
    [InlineData("level20.json", 3, false)]
    [InlineData("far block", 3, false)]
    [InlineData("stall near", 4, true)]
    [InlineData("stall far", 4, true)]
    public void Stepped_beside_the_game_it_never_runs_ahead_and_falls_at_most_a_frame_behind(string level, int presses, bool stall)
    {
        // Declared before the rig, so it is disposed after it and the level file outlives the
        // scene.
        using var dir = new TempDir();
        var file = level switch
        {
            "far block" => dir.Write("far.json", FarBlock),
            "stall near" => dir.Write("stall.json", StallBlock(0)),
            "stall far" => dir.Write("stall.json", StallBlock(24)),
            _ => Path.Combine(RepoAssets.Directory, "levels", level),
        };
        using var rig = new SceneRig(singleLevel: file);
        LevelManager.instance.LoadLevel();
        rig.Host.RunUntil(() => rig.Ctx.Screens.ScreenClear, 10f);
        var driver = new BoardDriver(rig.World);
        if (driver.DismissPopup()) rig.Host.Step();
        for (var i = 0; i < presses; i++)
        {
            // A stall needs the first four columns, whose colour the front targets lack. Elsewhere
            // the driver chooses, and the first front shooter is the fallback when it has no
            // choice.
            var pick = stall ? ShooterManager.instance.ShooterGrid[0, i]! : driver.Choose() ?? driver.FrontRow()[0];
            driver.Press(pick);
            rig.Host.Steps(3);
        }
        // Mid-game: shots and killing bullets in flight, a block on the move.
        rig.Host.Run(0.6f);
        var board = BoardSnapshot.Take()!;
        Assert.True(board.Running);
        // Turned off so that the board can be followed through the countdown to its send-back.
        board.StallLoses = false;
        var atSnapshot = TargetSpawner.currentEnemyCount;
        var speeds = new HashSet<float>();
        // Seeded at the snapshot, so the first frame already has a previous frame to be measured
        // against.
        int targetsBefore = (int)atSnapshot, waitingBefore = Waiting(), freeBefore = FreeSlots();
        int gameSentBackAt = -1, boardSentBackAt = -1;
        // 12 s: through a stall's 3 s wait, the check's cadence and the 3 s countdown.
        for (var frame = 0; frame < 720 && GameManager.GameState == GameState.Gameplay; frame++)
        {
            // Both advance one frame before anything is compared; stepping only one would shift
            // the tolerance by a frame.
            rig.Host.Step();
            board.Step();
            speeds.Add(Time.timeScale);
            int targets = (int)TargetSpawner.currentEnemyCount, waiting = Waiting(), free = FreeSlots();
            var at = $"frame {frame} at {Time.timeScale}x";
            // If the game goes from 10 targets to 8 in this frame, the board may show 8, 9 or 10:
            // 7 is ahead, 11 is more than a frame behind.
            Assert.True(board.TargetsLeft >= targets, $"{at}: the board killed sooner than the game ({board.TargetsLeft} left against {targets})");
            Assert.True(board.TargetsLeft <= targetsBefore, $"{at}: the board's kills fell more than a frame behind ({board.TargetsLeft} left against {targets})");
            Assert.True(board.FreeSlots <= free, $"{at}: the board freed a slot sooner than the game");
            // When the game goes from 0 free slots to 1, the board may show either. The minimum
            // also allows for a frame in which the game's count falls.
            Assert.True(board.FreeSlots >= Math.Min(freeBefore, free), $"{at}: the board freed a slot more than a frame late");
            // Only the first send-back is recorded; -1 means none yet.
            if (waiting > waitingBefore && gameSentBackAt < 0) gameSentBackAt = frame;
            if (board.SendBacks > 0 && boardSentBackAt < 0) boardSentBackAt = frame;
            targetsBefore = targets;
            waitingBefore = waiting;
            freeBefore = free;
            if (gameSentBackAt >= 0 && boardSentBackAt >= 0) break;
        }
        if (stall)
        {
            Assert.True(gameSentBackAt >= 0, "the game never sent a shooter back");
            // A board that never sent one back still holds -1 and fails here.
            Assert.True(boardSentBackAt >= gameSentBackAt, $"the board sent a shooter back at frame {boardSentBackAt}, the game at {gameSentBackAt}");
            Assert.True(boardSentBackAt <= gameSentBackAt + 1, $"the board sent a shooter back at frame {boardSentBackAt}, the game at {gameSentBackAt}");
            // Shows that the stall was met at the intended speed: fast-forwarded for the far
            // block, normal for the near one.
            Assert.Contains(level == "stall far" ? 4f : 1f, speeds);
        }
        else
        {
            // Without a kill, the bounds on targets would have held with nothing tested.
            Assert.True(TargetSpawner.currentEnemyCount < atSnapshot, "nothing was killed after the snapshot");
            if (level == "far block") Assert.Contains(4f, speeds);
        }
    }
}
