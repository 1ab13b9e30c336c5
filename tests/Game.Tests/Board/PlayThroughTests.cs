/*
 * Each test writes small level files, builds a BoardRig on them, and plays by pressing front-row
 * shooters and running game time until a condition holds or a time limit passes. Outcomes are read
 * from static state such as GameManager, TargetSpawner and LevelManager, which the level load sets
 * up, so the rig must exist before any of it is read. The assets are declared before the rig
 * because using declarations dispose in reverse, so the rig goes first and its files after it.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>Whole levels played headless by presses only, through the same routing the window uses.</summary>
public sealed class PlayThroughTests
{
    /// <summary>
    /// Taken from the layout so the free-slot check follows the bank's size when that changes.
    /// </summary>
    private const int BoardScenePartSlots = Game.Scene.BoardScenePart.Layout.SlotCount;

    [Fact]
    public void Restart_from_settings_right_after_a_kill_shows_the_reset_count()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var slider = rig.Ctx.EnemySlider!;
        rig.Press(rig.Driver.FrontRow()[0]);
        Assert.True(rig.RunUntil(() => TargetSpawner.currentEnemyCount == 1, 5f));

        // The bar's 0.13 s move toward one kill has just begun when the player restarts.
        var root = rig.Ctx.CanvasRoot.transform;
        Screens.ScreensRig.ClickOn(rig.Host, Screens.ScreensRig.Find(root, "SettingsButton"));
        rig.Run(0.5f);
        Screens.ScreensRig.ClickOn(rig.Host, Screens.ScreensRig.Find(root, "RestartButton"));
        // One second outlasts the bar's 0.13 s move, so a move that survived the restart would
        // have reached 1 and failed the slider check.
        rig.Run(1f);

        Assert.Equal(GameState.Paused, GameManager.GameState);
        Assert.Equal(2u, TargetSpawner.currentEnemyCount);
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void A_level_is_played_to_completion_by_presses_and_the_next_one_loads()
    {
        // Eight targets, two shooters that between them have exactly enough shots of each colour.
        using var assets = new TestAssets(
            ("a.json", TestAssets.Level(new[] { "0:1 0:2 0:1 0:2", "0:2 0:1 0:2 0:1" }, new[] { "0:1 0:2" })),
            ("b.json", TestAssets.Level(new[] { "0:3" }, new[] { "0:3" })));
        using var rig = new BoardRig(assets.Path);
        var slider = rig.Ctx.EnemySlider!;
        Assert.Equal(GameState.Paused, GameManager.GameState);
        Assert.Equal(8, slider.maxValue);

        rig.Press(rig.Driver.FrontRow()[0]);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        Assert.Equal(BoardScenePartSlots - 1, rig.Driver.FreeSlots);

        // The first shot lowers a target's health at once; its bullet lands 0.3 s of game time later.
        TargetBehaviour? shot = null;
        // Plain targets start at health 1, so the one below 1 is the one just fired at; it is kept
        // to time its removal from the grid.
        Assert.True(rig.RunUntil(() => (shot = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().FirstOrDefault(t => t != null && t.health < 1)) != null, 5f));
        var firedAt = Time.time;
        Assert.True(rig.RunUntil(() => !TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Contains(shot), 2f));
        BoardRig.AssertGameTime(0.3f, Time.time - firedAt);
        // Gives the bar time to finish its move to one kill out of eight.
        rig.Run(0.2f);
        Assert.Equal(1f, slider.value, 3);

        // Keep the turrets busy until the level is won.
        Assert.True(rig.RunUntil(() =>
        {
            if (GameManager.GameState == GameState.Complete) return true;
            var next = rig.Driver.FrontRow().FirstOrDefault();
            if (next != null && rig.Driver.FreeSlots > 0) rig.Driver.Press(next);
            return false;
        }, 60f));
        Assert.Equal(0u, TargetSpawner.currentEnemyCount);
        Assert.Equal(1, PlayerPrefs.GetInt("LevelIndex", -1));
        Assert.Equal(1, LevelManager.LevelIndex);
        // Reported before the index moved on: the completion carries the index of the level just played.
        Assert.Contains("LevelStart_0", rig.Log.Messages(LogLevel.Info));
        Assert.Contains("LevelComplete_0", rig.Log.Messages(LogLevel.Info));

        rig.Load();
        Assert.Same(rig.Board.Assets.Levels[1], LevelManager.instance.LoadedLevel);
        Assert.Equal(GameState.Paused, GameManager.GameState);
        Assert.Equal("2", LevelManager.instance.LevelIndexString);
        Assert.Equal(0f, slider.value);
        rig.Press(rig.Driver.FrontRow()[0]);
        Assert.Contains("LevelStart_1", rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_block_reaching_the_bank_fails_the_level_and_the_same_level_comes_back()
    {
        // The shooter's colour 2 matches neither target of colour 1, so nothing is killed and the
        // row advances to the bank.
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:2" })), ("b.json", TestAssets.Level(new[] { "0:3" }, new[] { "0:3" })));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Driver.FrontRow()[0]);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);

        Assert.True(rig.RunUntil(() => GameManager.GameState == GameState.Fail, 60f));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(TargetSpawner.canRun);
        Assert.Equal(0, LevelManager.LevelIndex);
        // The default of -1 shows that no index was saved at all, which a default of 0 could not.
        Assert.Equal(-1, PlayerPrefs.GetInt("LevelIndex", -1));

        LevelManager.instance.LoadLevel();
        Assert.Same(rig.Board.Assets.Levels[0], LevelManager.instance.LoadedLevel);
        // One row of two targets; level b would give 1.
        Assert.Equal(2, TargetSpawner.TargetsGrid.Length);
    }
}
