using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Game.Play;
using Game.Scene;
using Services;
using Services.Ads;

namespace Desktop;

/// <summary>The game scene built for this run, and what the window needs from it.</summary>
public sealed class GameWiring
{
    public World World { get; }
    public SceneContext Scene { get; }
    public Camera? Camera => Scene.Camera;
    public Engine.Material? Transition { get; }
    public AdOverlayView? Ads { get; }
    private readonly UIManager? _ui;
    private readonly CanvasGroup? _settings;

    /// <summary>Presses a front-row shooter the built-in player picks; false when none should be pressed now.</summary>
    public Func<bool>? PressShooter { get; set; }

    private GameWiring(World world, SceneContext scene, AdOverlay? ads)
    {
        World = world;
        Scene = scene;
        Transition = scene.Named.GetValueOrDefault("TransitionMaterial") as Engine.Material;
        _ui = scene.Named.GetValueOrDefault("UIManager") as UIManager;
        _settings = scene.Named.GetValueOrDefault("SettingsPanel") as CanvasGroup;
        Ads = ads == null ? null : new AdOverlayView(ads);
    }

    /// <summary>Builds the whole game into the world (not yet woken).</summary>
    public static GameWiring Build(World world, Options options, string assets)
    {
        var deployment = DeploymentConfig.Load(assets);
        var services = ServiceSets.CreateDesktop(world.DataDirectory ?? Path.GetTempPath(), deployment, options.RemoteConfig);
        var scene = GameScene.Build(world, new GameSetup
        {
            AssetsDirectory = assets,
            Services = services,
            WithBootstrap = true,
            SingleLevelFile = options.LevelFile == null ? null : Path.GetFullPath(options.LevelFile),
        });
        var game = new GameWiring(world, scene, ServiceSets.AdOverlayOf(services));
        var driver = new BoardDriver(world);
        game.PressShooter = () =>
        {
            if (GameManager.GameState is not (GameState.Paused or GameState.Gameplay) || ShooterManager.instance == null) return false;
            if (driver.PopupShown) return driver.DismissPopup();
            if (!ShooterBehaviour.CanClick || driver.FreeSlots == 0) return false;
            var shooter = driver.Choose();
            if (shooter == null) return false;
            driver.Press(shooter);
            return true;
        };
        return game;
    }

    /// <summary>True while the service bootstrap is still bringing up the services (the splash is up).</summary>
    public bool StartingUp =>
        Scene.Named.GetValueOrDefault(Game.KorvaneSDK.ServicesScenePart.BootstrapName) is Game.KorvaneSDK.KorvaneSDK { IsAlive: true } sdk &&
        sdk.IsInitialized != true;

    public bool SettingsOpen => _settings != null && _settings.interactable && _settings.blocksRaycasts;

    // Focus went while the screen was busy (an ad or a transition); the pause follows once it is clear.
    private bool _pauseWhenClear;

    /// <summary>Nothing stands between the player and the level: no full-screen ad, no transition.</summary>
    private bool ScreenClear => Ads is not { Frozen: true } && _ui != null && _ui.ScreenClear;

    /// <summary>Escape: opens the settings panel over a level, or closes it.</summary>
    public void ToggleSettings()
    {
        if (_ui == null || _settings == null) return;
        if (SettingsOpen) _ui.Close(_settings);
        // Under an ad or the iris the panel would open unseen and its pause would hold the transition.
        else if (ScreenClear && GameManager.GameState is GameState.Paused or GameState.Gameplay) _ui.OpenSettings();
    }

    /// <summary>The window lost focus: a level in play pauses behind the settings panel.</summary>
    public void FocusLost()
    {
        if (_ui == null || _settings == null || SettingsOpen) return;
        if (!ScreenClear) _pauseWhenClear = true;
        else if (GameManager.GameState == GameState.Gameplay) _ui.OpenSettings();
    }

    /// <summary>Runs before each frame's step: a pause put off by a busy screen happens once it clears.</summary>
    public void BeforeStep()
    {
        if (!_pauseWhenClear || !ScreenClear) return;
        _pauseWhenClear = false;
        if (!SettingsOpen && GameManager.GameState == GameState.Gameplay) _ui!.OpenSettings();
    }

    public void Attach(DesktopHooks hooks)
    {
        hooks.Camera = () => Camera;
        hooks.Transition = () => Transition;
        var splash = (Scene.Named.GetValueOrDefault("SplashScreen") as Component)?.gameObject;
        hooks.TransitionBelow = () => splash;
        var controls = Scene.Named.GetValueOrDefault("PlayControls") as PlayControls;
        if (controls != null) controls.toggleSettings = ToggleSettings;
        // Escape answers the game's own cards first (the restart question, the keys list).
        hooks.Escape = () =>
        {
            if (controls == null || !controls.Back()) ToggleSettings();
        };
        hooks.FocusLost = FocusLost;
        // Back before the screen cleared: the player is here, so no pause is owed.
        hooks.FocusGained = () => _pauseWhenClear = false;
        hooks.BeforeStep += BeforeStep;
        if (Ads != null)
        {
            hooks.Overlay = Ads.Draw;
            hooks.Frozen = () => Ads.Frozen;
            hooks.OverlayPress = p => Ads.Press(p, World.ScreenWidth, World.ScreenHeight);
        }
    }
}

/// <summary>
/// A built-in player. It presses what a player would press, through the same pointer routing as the mouse:
/// a fitting front-row shooter, and the continue button of a result screen.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Real seconds between two presses, so each press lands on a settled screen.</summary>
    private const float PressInterval = 0.35f;

    private readonly World _world;
    private readonly GameWiring _game;
    private readonly List<UiElement> _elements = new();
    private readonly List<Text> _labels = new();
    private float _wait = 1f;
    private int _shooterTaps;
    private int _continues;
    private int _adsClosed;
    private bool _adSeen;
    private const float AdReadSeconds = 1f;

    public Autoplayer(World world, GameWiring game)
    {
        _world = world;
        _game = game;
    }

    public string Summary => $"{_shooterTaps} shooter taps, {_continues} continue presses, {_adsClosed} ads closed";

    /// <summary>Called before each frame's step.</summary>
    public void Tick()
    {
        _wait -= _world.Clock.UnscaledDeltaTime > 0 ? _world.Clock.UnscaledDeltaTime : 1f / 60f;
        // The splash and the start-up sequence come first; nothing is pressed until a level is on screen.
        if (GameManager.GameState == GameState.Default) return;
        if (_game.Ads is { Frozen: true } && !_adSeen)
        {
            // Read the ad for a moment, then close it the way a click would.
            _adSeen = true;
            _wait = AdReadSeconds;
        }
        if (_wait > 0) return;
        if (_game.Ads is { Frozen: true } ads)
        {
            _adSeen = false;
            if (ads.DismissPoint(_world.ScreenWidth, _world.ScreenHeight) is { } at) ads.Press(at, _world.ScreenWidth, _world.ScreenHeight);
            _adsClosed++;
            _wait = PressInterval * 2;
            return;
        }
        if (PressContinue())
        {
            _wait = PressInterval;
            return;
        }
        if (_game.PressShooter is { } press && press())
        {
            _shooterTaps++;
            _wait = PressInterval;
        }
    }

    private void Press(Vector2 at)
    {
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Down, at));
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Up, at));
    }

    private static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    private static bool IsContinueLabel(string text)
    {
        var t = text.ToLowerInvariant();
        return t.Contains("continue") || t.Contains("retry") || t.Contains("try again") || t.Contains("next") || t.Contains("close") || t == "x" || t == "\u2715";
    }

    /// <summary>How long a result screen stays up before the player presses continue, in real seconds.</summary>
    private const float ReadResultSeconds = 2.5f;
    private float _resultShown;

    /// <summary>
    /// Presses a fully shown, interactable button whose label reads like "continue", if one is on top where it
    /// lies, after the player has looked at it for a moment. True while such a button is up.
    /// </summary>
    private bool PressContinue()
    {
        var at = FindContinue();
        if (at == null)
        {
            _resultShown = 0;
            return false;
        }
        _resultShown += PressInterval;
        if (_resultShown < ReadResultSeconds) return true;
        _resultShown = 0;
        Press(at.Value);
        _continues++;
        return true;
    }

    private Vector2? FindContinue()
    {
        UiLayout.Collect(_world, _elements);
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var button = e.gameObject.GetComponent<Button>();
            if (button == null || !button.IsInteractable() || !e.interactable || e.alpha < 0.95f) continue;
            _labels.Clear();
            e.gameObject.GetComponentsInChildren(_labels);
            var fits = false;
            foreach (var l in _labels) fits |= IsContinueLabel(l.text);
            fits |= IsContinueLabel(e.gameObject.name);
            if (!fits) continue;
            var centre = e.screenRect.center;
            if (!UiLayout.Raycast(_world, centre, out var hit)) continue;
            if (!Within(hit.gameObject.transform, e.gameObject.transform)) continue;
            return centre;
        }
        return null;
    }
}
