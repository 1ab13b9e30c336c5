/*
 * Boots the full scene and plays it with simulated pointer clicks and a BoardDriver, checking what
 * the screens let through between levels and what the level label shows. Boot builds the scene and
 * hides the splash; BootOneTapLevel does the same with a tiny level of its own. Tests then call
 * LevelManager.LoadLevel themselves and give the transition about 0.6 s to open before playing.
 * The caller owns the returned host and must dispose it.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Play.Session;
using Game.Scene;
using Services;
using Services.Recording;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The screens inside the real scene, driven through real presses.</summary>
public class WholeGameScreensTests
{
    /// <summary>One target and two shooters of its colour: won by one tap, with a shooter left over.</summary>
    private const string OneTapLevel = """
        { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
          "targets": [ "0:1" ], "shooters": [ "0:1 0:1" ] }
        """;

    /// <summary>The whole game playing <see cref="OneTapLevel"/>; the level file is read at boot and removed again.</summary>
    private static (HeadlessHost Host, SceneContext Ctx) BootOneTapLevel()
    {
        // The GUID keeps test runs that overlap from sharing, and deleting, one another's file.
        var path = Path.Combine(Path.GetTempPath(), "chroma-lane-test-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, OneTapLevel);
        try
        {
            return Boot(levelFile: path);
        }
        finally
        {
            // Runs even when the boot throws, so a failed build leaves no file behind.
            File.Delete(path);
        }
    }

    private static (HeadlessHost Host, SceneContext Ctx) Boot(Action<World>? beforeBuild = null, string? levelFile = null)
    {
        // beforeBuild receives the world ahead of the scene, which lets a test store preferences
        // that the game then finds at start. The rig is not disposed here, since its host goes on
        // to the caller.
        var rig = new SceneRig(RepoAssets.Directory, levelFile, seed: null, liftSplash: false, dataFolder: false, beforeBuild: beforeBuild);
        var splash = rig.Ctx.Splash;
        // The rig is told not to lift the splash, so it is cleared by hand; with blocksRaycasts
        // left on it could catch the clicks meant for the screens below.
        splash.alpha = 0f;
        splash.interactable = false;
        splash.blocksRaycasts = false;
        return (rig.Host, rig.Ctx);
    }

    /// <summary>Plays the level on screen through by pressing shooters, as a player would, and lets the complete screen settle.</summary>
    private static void WinTheLevel(HeadlessHost host)
    {
        var driver = new BoardDriver(host.World);
        // Evaluated again and again as the host advances. Fail also ends the wait, so a lost level
        // is reported by the state assertion below instead of using up the 120 s.
        var won = host.RunUntil(() =>
        {
            driver.DismissPopup();
            if (GameManager.GameState is GameState.Complete or GameState.Fail) return true;
            // Presses only with a free slot, no popup and a shooter worth choosing; otherwise it
            // lets time pass and tries again.
            if (driver.FreeSlots > 0 && !driver.PopupShown && driver.Choose() is { } shooter) driver.Press(shooter);
            return false;
        }, 120f);
        Assert.True(won);
        Assert.Equal(GameState.Complete, GameManager.GameState);
        host.Run(0.3f);
    }

    [Fact]
    public void From_the_continue_press_until_the_next_level_loads_no_tap_or_setting_takes_effect()
    {
        var (host, ctx) = BootOneTapLevel();
        using var _ = host;
        LevelManager.instance.LoadLevel();
        host.Run(0.6f);
        var driver = new BoardDriver(host.World);
        driver.Press(driver.FrontRow()[0]);
        Assert.True(host.RunUntil(() => GameManager.GameState == GameState.Complete, 30f));
        host.Run(0.3f);
        var ui = ctx.Screens;
        var settings = ctx.Settings;
        var root = ctx.CanvasRoot.transform;
        // The level is won with one shooter unused; its position is kept to prove that a late
        // press does not send it off.
        var leftOver = driver.FrontRow()[0];
        var leftOverAt = leftOver.transform.position;
        // This reference is read again after the next level starts and is expected to have grown,
        // so it must stay the live list and not a copy.
        var starts = ((RecordingGameAnalytics)GameServices.Current.GameAnalytics).Progressions;
        var loads = 0;
        void Loaded(LevelData _) => loads++;
        // LevelLoaded is static and would keep calling this handler after the test, hence the
        // removal in the finally block.
        LevelManager.LevelLoaded += Loaded;
        try
        {
            ScreensRig.ClickOn(host, ctx.ContinueButton.gameObject);
            var pressedAt = Time.unscaledTime;
            // Every kind of press a player might make while the screen closes: the finished level's shooter,
            // the gear, then where Restart sits on the settings card.
            driver.Press(leftOver);
            host.Step();
            ScreensRig.ClickOn(host, ScreensRig.Find(root, "SettingsButton"));
            // The settings panel is closed, but its button still has a rectangle, so the click
            // lands where Restart would be.
            ScreensRig.ClickOn(host, ScreensRig.Find(settings.transform, "RestartButton"));
            // The gear press must not have opened the panel, and the time scale of 1 shows it did
            // not pause the game, which would also hold up the load.
            Assert.False(settings.interactable);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(leftOverAt, leftOver.transform.position);

            Assert.True(host.RunUntil(() => loads > 0, 3f));
            Assert.Equal(GameState.Paused, GameManager.GameState);
            // Nothing sped the closing transition up.
            Assert.InRange(Time.unscaledTime - pressedAt, 0.58f, 0.7f);
            // Another second gives a wrongly queued second load, from Restart for instance, time
            // to show itself.
            host.Run(1f);
            Assert.Equal(1, loads);
            Assert.Single(starts, p => p.Status == ProgressionStatus.Start);

            // The next level plays as usual: its first tap is its one start report.
            driver.DismissPopup();
            host.Run(0.3f);
            driver.Press(driver.FrontRow()[0]);
            host.Step();
            driver.Press(driver.FrontRow()[0]);
            host.Step();
            Assert.Equal(GameState.Gameplay, GameManager.GameState);
            // One start from the first level and one from this one: the second press in the same
            // level must not report another.
            Assert.Equal(2, starts.Count(p => p.Status == ProgressionStatus.Start));
        }
        finally
        {
            LevelManager.LevelLoaded -= Loaded;
        }
    }

    [Fact]
    public void The_gear_and_hidden_panels_take_no_press_while_the_iris_opens()
    {
        var (host, ctx) = BootOneTapLevel();
        using var _ = host;
        var settings = ctx.Settings;
        var iris = ctx.Transition;
        var root = ctx.CanvasRoot.transform;
        LevelManager.instance.LoadLevel();
        // A single frame after loading, the transition has only begun to open, so the gear press
        // below falls inside the blocked time.
        host.Step();

        ScreensRig.ClickOn(host, ScreensRig.Find(root, "SettingsButton"));
        Assert.False(settings.interactable);
        Assert.Equal(1f, Time.timeScale);
        host.Run(0.6f);
        // At 1.5 the transition is fully open, the point from which the gear must respond.
        Assert.Equal(1.5f, iris.GetFloat("_Size"), 1e-3f);

        // Clear now: the gear opens the panel as ever.
        ScreensRig.ClickOn(host, ScreensRig.Find(root, "SettingsButton"));
        Assert.True(settings.interactable);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Label_counts_on_past_the_level_list()
    {
        // The stored index counts from zero, so 56 shows as level 57.
        var (host, ctx) = Boot(world => world.Prefs.SetInt("LevelIndex", 56));
        using var _ = host;
        LevelManager.instance.LoadLevel();
        host.Step();
        Assert.Equal("Level 57", ctx.LevelText!._tmpText!.text);
    }

    /// <summary>
    /// Negative indexes act as 0, so the label is 1 and a win stores 1. At int.MaxValue the label
    /// needs a wider type to show 2147483648, and the stored index stays put, since adding 1 in int
    /// would wrap to -2147483648.
    /// </summary>
    [Theory]
    [InlineData(-1, "Level 1", 1)]
    [InlineData(int.MinValue, "Level 1", 1)]
    [InlineData(int.MaxValue, "Level 2147483648", int.MaxValue)]
    public void Any_stored_index_loads_a_level_and_a_win_never_wraps_it_negative(int stored, string label, int afterWin)
    {
        var (host, ctx) = Boot(world => world.Prefs.SetInt("LevelIndex", stored));
        using var _ = host;
        LevelManager.instance.LoadLevel();
        host.Step();
        Assert.NotNull(LevelManager.instance.LoadedLevel);
        Assert.Equal(label, ctx.LevelText!._tmpText!.text);
        // The states are broadcast directly, so the win is recorded without playing the level.
        GameManager.ChangeGameState?.Invoke(GameState.Gameplay);
        GameManager.ChangeGameState?.Invoke(GameState.Complete);
        Assert.Equal(afterWin, PlayerPrefs.GetInt("LevelIndex"));
        // Loads once more from the index the win stored, which must also lead to a level.
        LevelManager.instance.LoadLevel();
        Assert.NotNull(LevelManager.instance.LoadedLevel);
    }

    [Fact]
    public void Win_a_level_press_continue_and_see_the_next_label()
    {
        var (host, ctx) = Boot();
        using var _ = host;
        LevelManager.instance.LoadLevel();
        host.Run(0.6f);
        Assert.Equal("Level 1", ctx.LevelText!._tmpText!.text);

        WinTheLevel(host);

        var complete = ctx.Screens;
        ScreensRig.ClickOn(host, ctx.ContinueButton.gameObject);
        // Paused is the state a freshly loaded level leaves, so it marks the end of the continue
        // sequence; the next 0.6 s let the transition open.
        Assert.True(host.RunUntil(() => GameManager.GameState == GameState.Paused, 3f));
        host.Run(0.6f);
        Assert.Equal("Level 2", ctx.LevelText._tmpText.text);
        Assert.Equal(1.5f, (ctx.Transition).GetFloat("_Size"), 1e-3f);
    }
}
