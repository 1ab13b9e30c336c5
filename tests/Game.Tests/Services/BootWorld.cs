using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.KorvaneSDK.Firebase;
using Services;
using Services.Recording;
using Sdk = Game.KorvaneSDK.KorvaneSDK;

namespace Game.Tests.Services;

/// <summary>A <see cref="FlowWorld"/> with a bootstrap wired to a splash, a loading bar and a load recorder.</summary>
public sealed class BootWorld : IDisposable
{
    public const string AssetAdConfig = "{\"first_interstitial_level\": 3, \"interstitial_interval\": 1}";
    public const float EditorBarWidth = 48f;

    private readonly FlowWorld _world;
    public HeadlessHost Host => _world.Host;
    public ServiceSet Set => _world.Services;
    public CapturingLogSink Log => _world.Log;
    public RecordingAdMediation Ads => (RecordingAdMediation)Set.Ads;
    public RecordingRemoteConfig RemoteConfig => (RecordingRemoteConfig)Set.RemoteConfig;
    public RecordingDependencyCheck DependencyCheck => (RecordingDependencyCheck)Set.DependencyCheck;
    public RecordingAttribution Attribution => (RecordingAttribution)Set.Attribution;
    public RecordingSocialPlatform Social => (RecordingSocialPlatform)Set.SocialPlatform;
    public RecordingGameAnalytics GameAnalytics => (RecordingGameAnalytics)Set.GameAnalytics;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Set.Analytics;

    public Sdk Sdk { get; private set; } = null!;
    public CanvasGroup Splash { get; private set; } = null!;
    public RectTransform Bar { get; private set; } = null!;
    public RemoteDataContainer Container { get; } = new() { ad_config = AssetAdConfig };

    /// <summary>Unscaled time of each first-level load.</summary>
    public List<double> Loads { get; } = new();

    public BootWorld(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, IGameAnalyticsService? gameAnalytics = null)
    {
        _world = new FlowWorld(new WorldOptions { Seed = 7, Platform = platform }, gameAnalytics: gameAnalytics);
        // Start-up limits count real time; here real time follows the fixed frames, so the timings below are exact.
        Host.World.Clock.RealTimeSource = () => Host.World.Clock.UnscaledTime;
    }

    public double Now => Host.World.Clock.UnscaledTime;
    public bool Loaded => Loads.Count > 0;

    public void Boot(Action<Sdk>? configure = null) => Host.Boot(world =>
    {
        var canvas = new GameObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var splash = new GameObject("Splash", world);
        splash.transform.SetParent(canvas.transform, false);
        splash.AddComponent<RectTransform>().Stretch();
        Splash = splash.AddComponent<CanvasGroup>();
        var bar = new GameObject("Bar", world);
        bar.transform.SetParent(splash.transform, false);
        Bar = bar.AddComponent<RectTransform>();
        Bar.sizeDelta = new Vector2(EditorBarWidth, 20);
        var barImage = bar.AddComponent<Image>();

        var go = new GameObject("KorvaneSDK", world);
        Sdk = go.AddComponent<Sdk>();
        Sdk._loadingBar = barImage;
        Sdk._splashScreen = Splash;
        Sdk._remoteDataContainer = Container;
        Sdk._androidToken = "android-token-0123456789";
        Sdk._iosToken = "ios-token-9876543210";
        Sdk._envrionment = AttributionEnvironment.Production;
        Sdk._androidBannerAdUnitId = "a-banner";
        Sdk._androidInterstitialAdUnitId = "a-inter";
        Sdk._androidRewardedAdUnitId = "a-reward";
        Sdk._iosBannerAdUnitId = "i-banner";
        Sdk._iosInterstitialAdUnitId = "i-inter";
        Sdk._iosRewardedAdUnitId = "i-reward";
        Sdk._loadFirstLevel = () => Loads.Add(Now);
        configure?.Invoke(Sdk);
    });

    /// <summary>Steps until the first level has loaded; false after <paramref name="seconds"/> of game time.</summary>
    public bool RunUntilLoaded(float seconds = 30f) => Host.RunUntil(() => Loaded, seconds);

    public void Dispose() => _world.Dispose();
}
