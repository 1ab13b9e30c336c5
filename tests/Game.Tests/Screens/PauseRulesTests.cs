using System;
using System.IO;
using Engine;
using Game.Play.Session;
using Game.Scene;
using Services;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>Escape and focus loss, as the window hands them to the game, on the real scene with the desktop's services.</summary>
public sealed class PauseRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own data
    /// folder and starts with nothing stored.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-keys-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameSession _game;

    public PauseRulesTests()
    {
        _host = new HeadlessHost(new WorldOptions { DataDirectory = _dir, Seed = 1 });
        _host.World.RethrowExceptions = false;
        var deployment = DeploymentConfig.Load(RepoAssets.Directory);
        var services = ServiceSets.CreateDesktop(_dir, deployment);
        _game = GameSession.Boot(_host, new GameSetup { AssetsDirectory = RepoAssets.Directory, Services = services, Deployment = deployment });
        Assert.True(_host.RunUntilInRealTime(() => GameManager.GameState == GameState.Paused, 30), "the first level never loaded");
        _host.Run(1f);
    }

    public void Dispose()
    {
        // The host goes first because this folder is its data directory.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Escape_opens_settings_and_stops_time_then_closes_them()
    {
        Assert.False(_game.SettingsOpen);
        _game.ToggleSettings();
        _host.Run(0.5f);
        Assert.True(_game.SettingsOpen);
        Assert.Equal(0f, _host.World.Clock.TimeScale);

        _game.ToggleSettings();
        _host.Run(0.5f);
        Assert.False(_game.SettingsOpen);
        Assert.NotEqual(0f, _host.World.Clock.TimeScale);
    }

    [Fact]
    public void Losing_focus_pauses_only_a_level_in_play()
    {
        _game.FocusLost();
        Assert.False(_game.SettingsOpen); // nothing to pause before the first tap

        // The first level opens with a tutorial card; the built-in player dismisses it, then taps.
        for (var i = 0; i < 10 && GameManager.GameState != GameState.Gameplay; i++)
        {
            // Ten tries half a second apart give the level about five seconds to start. The loop
            // ends quietly when they run out, so the assertion after it is what reports a level
            // that never began.
            _game.PressShooter();
            _host.Run(0.5f);
        }
        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        _game.FocusLost();
        _host.Run(0.5f);
        Assert.True(_game.SettingsOpen);
        Assert.Equal(0f, _host.World.Clock.TimeScale);

        _game.FocusLost(); // already open: stays open
        Assert.True(_game.SettingsOpen);
    }

    [Fact]
    public void Under_the_next_levels_reveal_a_tap_and_escape_do_nothing_and_focus_loss_owes_no_pause()
    {
        Assert.True(_host.RunUntil(() =>
        {
            _game.PressShooter();
            _host.Run(0.35f);
            return GameManager.GameState is GameState.Complete or GameState.Fail;
        }, 120f), "the first level did not end");
        _host.Run(0.5f);
        (GameManager.GameState == GameState.Complete ? _game.Scene.ContinueButton : _game.Scene.RetryButton).Press();
        Assert.True(_host.RunUntil(() => GameManager.GameState == GameState.Paused, 5f));

        // A tap as soon as the level is there, while the iris still covers it, takes nothing.
        Assert.True(_game.PressShooter());
        _host.Step();
        Assert.Equal(GameState.Paused, GameManager.GameState);
        Assert.True(_game.Scene.Transition.GetFloat("_Size") < 1.5f);

        // Escape and focus loss under the reveal: no panel, and none owed, since the level is not in play.
        _game.ToggleSettings();
        _game.FocusLost();
        Assert.False(_game.SettingsOpen);
        Assert.True(_host.RunUntil(() => !UIManager.TransitionCovers, 2f));
        _host.Steps(2);
        Assert.False(_game.SettingsOpen);
        Assert.Equal(1.5f, _game.Scene.Transition.GetFloat("_Size"), 1e-3f);

        // Open, the tap counts, and focus loss pauses the level in play.
        _game.FocusGained();
        Assert.True(_game.PressShooter());
        _host.Step();
        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        _game.FocusLost();
        Assert.True(_host.RunUntil(() => _game.SettingsOpen, 2f), "focus loss never paused the level");
        Assert.Equal(0f, _host.World.Clock.TimeScale);
    }

    [Fact]
    public void The_built_in_player_leaves_an_open_settings_panel_alone()
    {
        _game.StartAutoplay();
        Assert.True(_host.RunUntil(() => GameManager.GameState == GameState.Gameplay, 20f), "the built-in player never started the level");
        _game.ToggleSettings();
        // Long enough for the built-in player to act if it were going to; the panel must stay open
        // and the count of continues at zero.
        _host.Run(8f);
        Assert.True(_game.SettingsOpen);
        Assert.Equal(0, _game.Autoplayer!.Continues);
    }
}
