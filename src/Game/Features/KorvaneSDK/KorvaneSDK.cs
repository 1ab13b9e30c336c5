using System.Globalization;
using System.Threading.Tasks;
using Game.KorvaneSDK.Firebase;
using Services;

namespace Game.KorvaneSDK;

/// <summary>
/// Starts the services behind a splash screen with a loading bar, then loads the first level and fades the splash out.
/// Each wait on a service has a time limit and a service call that throws is logged and skipped, so a service that
/// never answers or breaks costs at most a few seconds and the first level always loads.
/// </summary>
public sealed class KorvaneSDK : Behaviour
{
    public const float LoadingBarFullWidth = 480f;

    static KorvaneSDK() => World.RegisterStaticReset(() => Instance = null);

    public static KorvaneSDK? Instance { get; set; }

    // Set by the scene builder (the deployment values come from config/deployment.json).
    internal Image? _loadingBar;
    public bool? IsInitialized;

    // REMOTE CONFIG SETTINGS
    internal RemoteDataContainer _remoteDataContainer = new();

    // ADJUST SETTINGS
    internal string _androidToken = "";
    internal string _iosToken = "";
    internal AttributionEnvironment _envrionment = AttributionEnvironment.Sandbox;

    // APPLOVIN SETTINGS
    internal string _iosBannerAdUnitId = "";
    internal string _iosInterstitialAdUnitId = "";
    internal string _iosRewardedAdUnitId = "";
    internal string _androidBannerAdUnitId = "";
    internal string _androidInterstitialAdUnitId = "";
    internal string _androidRewardedAdUnitId = "";

    private ApplovinManager? _applovinManager;
    private FirebaseManager? _firebaseManager;
    private RemoteConfigManager? _remoteConfigManager;

    internal CanvasGroup? _splashScreen;

    /// <summary>Longest wait, in real seconds, for one service before start-up goes on without it.</summary>
    internal float _serviceWaitLimitSeconds = 5f;

    /// <summary>The first level load; tests put a recorder here.</summary>
    internal Action _loadFirstLevel = static () => LevelManager.instance.LoadLevel();

    private bool _isDuplicate;

    public ApplovinManager? ApplovinManager => _applovinManager;
    public FirebaseManager? FirebaseManager => _firebaseManager;
    public RemoteConfigManager? RemoteConfigManager => _remoteConfigManager;

    private static ServiceSet Services => GameServices.Current;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive)
        {
            _isDuplicate = true;
            Object.Destroy(gameObject);
            return;
        }
        Instance = this;
        // The host runs one scene for the whole run, so this object lives as long as the program.
        TryCall("The social platform", () =>
        {
            var social = Services.SocialPlatform;
            if (social.IsInitialized) social.ActivateApp();
            else social.Init(() => social.ActivateApp());
        });
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        _ = InitAsync();
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        _applovinManager?.Dispose();
        Tweens.Kill(this);
    }

    public async Task InitAsync()
    {
        var rect = _loadingBar != null ? _loadingBar.GetComponent<RectTransform>() : null;
        const float fullWidth = LoadingBarFullWidth;

        // Each step waits on the world: a bootstrap destroyed meanwhile starts nothing more, loads no level and
        // warns of no wait it no longer has.
        await SetApplovin();
        if (Gone) return;
        TryCall("The attribution service", SetAdjust);
        await Frames.Delay(0.1f);
        if (Gone) return;
        await SetFirebase();
        if (Gone) return;
        TryCall("The game analytics service", () => Services.GameAnalytics.Initialize());

        if (rect != null) rect.TweenSize(new Vector2(fullWidth, rect.sizeDelta.Y), 0.5f).SetId(this);
        IsInitialized = true;
        TryCall("The level manager", _loadFirstLevel);

        if (_splashScreen != null)
        {
            var splash = _splashScreen;
            splash.TweenAlpha(0f, 0.27f).SetEase(Ease.OutSine).SetDelay(0.55f).SetId(splash).OnComplete(() =>
            {
                splash.interactable = false;
                splash.blocksRaycasts = false;
            });
        }
    }

    public async Task SetApplovin()
    {
        var banner = GetPlatformSpecificId(_androidBannerAdUnitId, _iosBannerAdUnitId);
        var interstitial = GetPlatformSpecificId(_androidInterstitialAdUnitId, _iosInterstitialAdUnitId);
        var rewarded = GetPlatformSpecificId(_androidRewardedAdUnitId, _iosRewardedAdUnitId);
        var manager = new ApplovinManager(banner, interstitial, rewarded) { FallbackDataContainer = _remoteDataContainer };
        _applovinManager = manager;
        if (TryCall("The ad mediation service", manager.Initialize))
            await WaitFor("The ad mediation service", () => manager.IsInitialized == true);
    }

    public void SetAdjust()
    {
        var token = Application.platform == RuntimePlatform.IPhonePlayer ? _iosToken : _androidToken;
        var config = new AttributionConfig(token, _envrionment) { AttributionChanged = OnAttributionChanged };
        Services.Attribution.Start(config);
    }

    public async Task SetFirebase()
    {
        var firebase = new FirebaseManager();
        _firebaseManager = firebase;
        if (TryCall("The services' dependency check", firebase.Initialize))
            await WaitFor("The services' dependency check", () => firebase.IsInitialized);
        if (Gone) return;

        var remote = new RemoteConfigManager(_remoteDataContainer);
        _remoteConfigManager = remote;
        if (TryCall("The remote configuration service", () => _ = remote.FetchDataAsync()))
            await WaitFor("The remote configuration service", () => remote.IsInitialized);
    }

    /// <summary>The attribution record is not used.</summary>
    public void OnAttributionChanged(AttributionRecord attribution) { }

    public string GetPlatformSpecificId(string androidId, string iosId) =>
        Application.platform == RuntimePlatform.IPhonePlayer ? iosId : androidId;

    /// <summary>
    /// Waits, testing once per frame, until the condition holds or the time limit runs out. The limit is real time,
    /// not the frame clock: a headless run steps frames far faster than real time and a stalled window slower, and
    /// a service answers in real time either way.
    /// </summary>
    private async Task WaitFor(string service, Func<bool> condition)
    {
        var clock = gameObject.World.Clock;
        var deadline = clock.RealTime + _serviceWaitLimitSeconds;
        await Frames.WaitUntil(() => Gone || condition() || clock.RealTime + 1e-9 >= deadline);
        if (!Gone && !condition())
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[KorvaneSDK] {0} did not answer within {1:0.##} s; start-up goes on without it.", service, _serviceWaitLimitSeconds));
    }

    /// <summary>Destroyed (or going) since start-up began.</summary>
    private bool Gone => !IsAlive;

    private static bool TryCall(string service, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[KorvaneSDK] {service} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
