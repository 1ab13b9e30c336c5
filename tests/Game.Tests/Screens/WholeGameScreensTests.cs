using System;
using System.IO;
using Engine;
using Game.Scene;
using Services;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The screens inside the real scene, driven through real presses.</summary>
public class WholeGameScreensTests
{
    internal static string AssetsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets folder not found above " + AppContext.BaseDirectory);
    }

    private static (HeadlessHost Host, SceneContext Ctx) Boot(Action<World>? beforeBuild = null)
    {
        var host = new HeadlessHost();
        SceneContext ctx = null!;
        host.Boot(world =>
        {
            beforeBuild?.Invoke(world);
            var services = ScreensRig.Services(new RecordingHaptics(), InertService.Create<IAdMediationService>());
            ctx = GameScene.Build(world, new GameSetup { AssetsDirectory = AssetsDirectory(), Services = services, WithBootstrap = false });
        });
        var splash = (CanvasGroup)ctx.Named["SplashScreen"];
        splash.alpha = 0f;
        splash.interactable = false;
        splash.blocksRaycasts = false;
        return (host, ctx);
    }

    [Fact]
    public void Label_counts_on_past_the_level_list()
    {
        var (host, ctx) = Boot(world => world.Prefs.SetInt("LevelIndex", 56));
        using var _ = host;
        LevelManager.instance.LoadLevel();
        host.Step();
        Assert.Equal("Level 57", ctx.LevelText!._tmpText!.text);
    }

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
        GameManager.ChangeGameState?.Invoke(GameState.Gameplay);
        GameManager.ChangeGameState?.Invoke(GameState.Complete);
        Assert.Equal(afterWin, PlayerPrefs.GetInt("LevelIndex"));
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

        // Play the first level through by pressing shooters, as a player would.
        var driver = new Game.Play.BoardDriver(host.World);
        driver.DismissPopup();
        var won = host.RunUntil(() =>
        {
            driver.DismissPopup();
            if (GameManager.GameState is GameState.Complete or GameState.Fail) return true;
            if (driver.FreeSlots > 0 && !driver.PopupShown && driver.Choose() is { } shooter) driver.Press(shooter);
            return false;
        }, 120f);
        Assert.True(won);
        Assert.Equal(GameState.Complete, GameManager.GameState);
        host.Run(0.3f);

        var complete = (UIManager)ctx.Named["UIManager"];
        ScreensRig.ClickOn(host, ScreensRig.Find(complete.completePanel!.transform, "ContinueButton"));
        Assert.True(host.RunUntil(() => GameManager.GameState == GameState.Paused, 3f));
        host.Run(0.6f);
        Assert.Equal("Level 2", ctx.LevelText._tmpText.text);
        Assert.Equal(1.5f, ((Material)ctx.Named["TransitionMaterial"]).GetFloat("_Size"), 1e-3f);
    }
}
