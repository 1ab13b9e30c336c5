using Game.Play.Autoplay;
using Game.Play.Replay;
using Game.Scene;

namespace Game.Play.Session;

/// <summary>
/// The rules of a running game that sit above the scene: Escape and focus loss pause a level in play behind the
/// settings panel, a full-screen ad holds everything still, and the built-in player takes its turn before each step.
/// The window and the headless run both boot through here.
/// </summary>
public sealed class GameSession : IHostedGame
{
    public World World { get; }
    public SceneContext Scene { get; }
    public IFullScreenOverlay? Overlay { get; }
    public Autoplayer? Autoplayer { get; private set; }
    /// <summary>Records this run's frames and inputs into its replay file; null when nothing is recorded.</summary>
    public ReplayRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            RelayHints();
        }
    }
    /// <summary>Feeds the frames a recorded run for playback; null in a played run.</summary>
    public ReplayPlayer? Player
    {
        get => _player;
        set
        {
            _player = value;
            RelayHints();
        }
    }

    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;

    // The hint's answers depend on the machine: a playback takes them from the file, a recording notes them.
    private void RelayHints()
    {
        if (Scene.PlayControls?.hint is { } hint) hint.relay = (Hint.IHintRelay?)_player ?? _recorder;
    }
    private readonly BoardDriver _driver;

    // Focus went while the screen was busy (an ad or a transition); the pause follows once it is clear.
    private bool _pauseWhenClear;

    private GameSession(World world, SceneContext scene, IFullScreenOverlay? overlay)
    {
        World = world;
        Scene = scene;
        Overlay = overlay;
        _driver = new BoardDriver(world);
        // The gamepad's Start and B open and close settings under the same rules as Escape.
        if (scene.PlayControls != null) scene.PlayControls.toggleSettings = ToggleSettings;
    }

    /// <summary>Escape: closes the restart question or the keys list when one is up, else opens or closes settings.</summary>
    public void Escape()
    {
        // Under a full-screen overlay Escape is the overlay's: nothing beneath it may change unseen.
        if (Frozen)
        {
            OverlayKey(PlayAction.Back);
            return;
        }
        Recorder?.Escape();
        if (Scene.PlayControls?.Back() != true) ToggleSettings();
    }

    /// <summary>
    /// Builds the whole game into the host's world (from the game's own parts unless given others), wakes it and
    /// makes this session the host's game. <paramref name="beforeStart"/> runs on the built scene before it wakes.
    /// </summary>
    public static GameSession Boot(GameHost host, GameSetup setup, IFullScreenOverlay? overlay = null,
        IReadOnlyList<IScenePart>? parts = null, Action<World>? beforeStart = null)
    {
        var session = Build(host, setup, overlay, parts, beforeStart);
        session.Start(host);
        return session;
    }

    /// <summary>
    /// The first half of <see cref="Boot"/>: builds the scene without waking it, so it may run on another thread
    /// while the window opens. <see cref="Start"/> then wakes it on the main thread.
    /// </summary>
    public static GameSession Build(GameHost host, GameSetup setup, IFullScreenOverlay? overlay = null,
        IReadOnlyList<IScenePart>? parts = null, Action<World>? beforeStart = null)
    {
        var world = host.World;
        var session = new GameSession(world, GameScene.Build(world, setup, parts ?? GameScene.Parts()), overlay);
        beforeStart?.Invoke(world);
        return session;
    }

    /// <summary>Wakes the built scene and makes this session the game whose frames the host runs.</summary>
    public void Start(GameHost host)
    {
        host.World.Start();
        host.HostedGame = this;
    }

    /// <summary>Lets the built-in player take its turn before each step from now on.</summary>
    /// <param name="hintDelay">Follow the hint, pressing this many game seconds after its ring; null: pick shooters itself.</param>
    public Autoplayer StartAutoplay(float? hintDelay = null) => Autoplayer ??= new Autoplayer(this, hintDelay);

    public bool Frozen => Overlay is { Frozen: true };

    /// <summary>True while the service bootstrap is still bringing up the services (the splash is up).</summary>
    public bool StartingUp => Scene.Bootstrap is { IsAlive: true } sdk && sdk.IsInitialized != true;

    /// <summary>True while the hint's search runs on its thread.</summary>
    public bool HintSearching => Scene.PlayControls?.hint?.Search is { IsCompleted: false };

    public bool SettingsOpen => Scene.Screens.SettingsOpen;

    /// <summary>Nothing stands between the player and the level: no full-screen ad, no transition.</summary>
    private bool ScreenClear => !Frozen && Scene.Screens.ScreenClear;

    /// <summary>Escape: opens the settings panel over a level, or closes it.</summary>
    public void ToggleSettings()
    {
        if (SettingsOpen) Scene.Screens.Close(Scene.Settings);
        // Under an ad or the iris the panel would open unseen and its pause would hold the transition.
        else if (ScreenClear && GameManager.InLevel) Scene.Screens.OpenSettings();
    }

    /// <summary>The window lost focus: a level in play pauses behind the settings panel.</summary>
    public void FocusLost()
    {
        Recorder?.Focus(gained: false);
        if (SettingsOpen) return;
        if (!ScreenClear) _pauseWhenClear = true;
        else if (GameManager.GameState == GameState.Gameplay) Scene.Screens.OpenSettings();
    }

    /// <summary>Back before the screen cleared: the player is here, so no pause is owed.</summary>
    public void FocusGained()
    {
        Recorder?.Focus(gained: true);
        _pauseWhenClear = false;
    }

    /// <summary>A press on the full-screen overlay (the player's, or the built-in player's); true when a button took it.</summary>
    public bool OverlayPress(Vector2 viewportPoint, int width, int height)
    {
        Recorder?.OverlayPress(viewportPoint, width, height);
        return Overlay?.Press(viewportPoint, width, height) ?? false;
    }

    /// <summary>A key or gamepad button while a full-screen overlay freezes the game: the overlay's alone.</summary>
    public bool OverlayKey(PlayAction action)
    {
        if (!Frozen) return false;
        Recorder?.OverlayKey(action);
        return Overlay!.Key(action);
    }

    /// <summary>Runs before each frame's step: a pause put off by a busy screen happens once it clears; then the built-in player.</summary>
    public void BeforeStep()
    {
        Recorder?.FrameStarting();
        Player?.FrameStarting();
        if (_pauseWhenClear && ScreenClear)
        {
            _pauseWhenClear = false;
            if (!SettingsOpen && GameManager.GameState == GameState.Gameplay) Scene.Screens.OpenSettings();
        }
        Recorder?.TurnStarting();
        Player?.TurnStarting();
        Autoplayer?.Tick();
        Recorder?.TurnEnded();
    }

    public void AfterFrame(bool stepped)
    {
        Recorder?.FrameEnded(stepped);
        Player?.FrameEnded(stepped);
    }

    /// <summary>Presses a front-row shooter the built-in player picks; false when none should be pressed now.</summary>
    public bool PressShooter()
    {
        if (!GameManager.InLevel) return false;
        if (_driver.PopupShown) return _driver.DismissPopup();
        if (!ShooterBehaviour.CanClick || _driver.FreeSlots == 0) return false;
        var shooter = _driver.Choose();
        if (shooter == null) return false;
        _driver.Press(shooter);
        return true;
    }
}
