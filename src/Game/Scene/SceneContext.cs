using Game.Assets;
using Game.Play.Controls;

namespace Game.Scene;

/// <summary>
/// The references the parts of the scene builder share. Each part creates its objects in <c>Create</c>
/// (wake order is creation order) and connects to the others' objects in <c>Link</c>, before the scene wakes.
/// Every handle is required: reading one that no part made throws, naming it, and the builder checks them all
/// once the parts have run, so a scene with a part missing fails as it is built.
/// </summary>
public sealed class SceneContext
{
    public required World World { get; init; }
    public required GameSetup Setup { get; init; }

    /// <summary>The root of the screen-space UI; later children draw on top and take presses first.</summary>
    public required GameObject CanvasRoot { get; init; }
    public Canvas Canvas => CanvasRoot.GetComponent<Canvas>()!;

    private BoardScenePart? _board;
    private GameAssets? _assets;
    private Camera? _camera;
    private LevelManager? _levelManager;
    private LevelTextUpdater? _levelText;
    private Slider? _enemySlider;
    private CanvasGroup? _noMatchOverlay;
    private Image? _noMatchCircle;
    private UIManager? _screens;
    private CanvasGroup? _settings;
    private Material? _transition;
    private CanvasGroup? _splash;
    private Image? _loadingBar;
    private Button? _continueButton;
    private Button? _retryButton;
    private Button? _gotItButton;
    private CanvasGroup? _coveredScreens;
    private Transform? _hud;
    private Transform? _settingsCard;
    private Toggle? _soundSwitch;
    private Game.KorvaneSDK.GameAnalyticsInitializer? _gameAnalytics;

    // The board's part.
    public BoardScenePart Board { get => Need(_board); set => _board = value; }
    public GameAssets Assets { get => Need(_assets); set => _assets = value; }
    /// <summary>Whether the board's part has loaded the assets (a part built on its own in a test has none).</summary>
    public bool HasAssets => _assets != null;
    public Camera Camera { get => Need(_camera); set => _camera = value; }
    /// <summary>The board's camera once the board is built; null in a scene without one.</summary>
    public Camera? CameraIfBuilt => _camera;
    public LevelManager LevelManager { get => Need(_levelManager); set => _levelManager = value; }

    // The screens' part.
    public LevelTextUpdater LevelText { get => Need(_levelText); set => _levelText = value; }
    public Slider EnemySlider { get => Need(_enemySlider); set => _enemySlider = value; }
    /// <summary>The stall countdown's overlay (only its alpha animates) and the circle that empties in it.</summary>
    public CanvasGroup NoMatchOverlay { get => Need(_noMatchOverlay); set => _noMatchOverlay = value; }
    public Image NoMatchCircle { get => Need(_noMatchCircle); set => _noMatchCircle = value; }
    /// <summary>The screen manager: result panels, settings, the transition.</summary>
    public UIManager Screens { get => Need(_screens); set => _screens = value; }
    /// <summary>The settings panel's group; interactable and blocking while it is open.</summary>
    public CanvasGroup Settings { get => Need(_settings); set => _settings = value; }
    /// <summary>The screen transition's material; "_Size" 0 covers the screen, 1.5 reveals it.</summary>
    public Material Transition { get => Need(_transition); set => _transition = value; }
    /// <summary>The splash screen, which takes every press until start-up fades it out.</summary>
    public CanvasGroup Splash { get => Need(_splash); set => _splash = value; }
    public Image LoadingBar { get => Need(_loadingBar); set => _loadingBar = value; }
    /// <summary>The level-complete screen's button, on to the next level.</summary>
    public Button ContinueButton { get => Need(_continueButton); set => _continueButton = value; }
    /// <summary>The level-failed screen's button, the same level again.</summary>
    public Button RetryButton { get => Need(_retryButton); set => _retryButton = value; }
    /// <summary>The tutorial card's button that closes it.</summary>
    public Button GotItButton { get => Need(_gotItButton); set => _gotItButton = value; }
    /// <summary>Everything the transition covers (the splash alone stays above); full-screen cards go under it.</summary>
    public CanvasGroup CoveredScreens { get => Need(_coveredScreens); set => _coveredScreens = value; }
    /// <summary>The level label, progress bar and settings button along the top; the hint's button joins them.</summary>
    public Transform Hud { get => Need(_hud); set => _hud = value; }
    /// <summary>The settings panel's card, where its buttons and switches sit.</summary>
    public Transform SettingsCard { get => Need(_settingsCard); set => _settingsCard = value; }
    /// <summary>The settings panel's sound switch; the M key turns it, so the switch and the stored value agree.</summary>
    public Toggle SoundSwitch { get => Need(_soundSwitch); set => _soundSwitch = value; }

    // The services' part.
    /// <summary>Starts game analytics (and asks for tracking where the platform wants it) on the first frame.</summary>
    public Game.KorvaneSDK.GameAnalyticsInitializer GameAnalytics { get => Need(_gameAnalytics); set => _gameAnalytics = value; }
    /// <summary>The start-up sequence; none when the setup asks for no bootstrap.</summary>
    public Game.KorvaneSDK.KorvaneSDK? Bootstrap { get; set; }

    // The controls' part.
    /// <summary>Keyboard, gamepad and hover play; none in a scene built without that part.</summary>
    public PlayControls? PlayControls { get; set; }

    private static T Need<T>(T? value, [System.Runtime.CompilerServices.CallerMemberName] string name = "") where T : class =>
        value ?? throw new SceneBuildException($"The scene has no {name}: the scene part that makes it is missing or did not set it.");

    /// <summary>Throws naming every handle no part has set.</summary>
    internal void CheckComplete()
    {
        var missing = new List<string>();
        void Check(object? value, string name)
        {
            if (value == null) missing.Add(name);
        }
        Check(_board, nameof(Board));
        Check(_assets, nameof(Assets));
        Check(_camera, nameof(Camera));
        Check(_levelManager, nameof(LevelManager));
        Check(_levelText, nameof(LevelText));
        Check(_enemySlider, nameof(EnemySlider));
        Check(_noMatchOverlay, nameof(NoMatchOverlay));
        Check(_noMatchCircle, nameof(NoMatchCircle));
        Check(_screens, nameof(Screens));
        Check(_settings, nameof(Settings));
        Check(_transition, nameof(Transition));
        Check(_splash, nameof(Splash));
        Check(_loadingBar, nameof(LoadingBar));
        Check(_continueButton, nameof(ContinueButton));
        Check(_retryButton, nameof(RetryButton));
        Check(_gotItButton, nameof(GotItButton));
        Check(_coveredScreens, nameof(CoveredScreens));
        Check(_hud, nameof(Hud));
        Check(_settingsCard, nameof(SettingsCard));
        Check(_soundSwitch, nameof(SoundSwitch));
        Check(_gameAnalytics, nameof(GameAnalytics));
        if (Setup.WithBootstrap) Check(Bootstrap, nameof(Bootstrap));
        if (missing.Count > 0)
            throw new SceneBuildException($"The scene has no {string.Join(", ", missing)}: the scene part that makes it is missing or did not set it.");
    }
}
