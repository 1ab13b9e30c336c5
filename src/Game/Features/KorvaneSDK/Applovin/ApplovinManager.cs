using Game.KorvaneSDK.Firebase;
using Services;

namespace Game.KorvaneSDK;

/// <summary>
/// The game's one user of the ad-mediation service: a banner at the bottom for the whole run, an interstitial kept
/// loading, the cadence decision at every level transition, and every paid impression forwarded to analytics,
/// game analytics and attribution.
/// </summary>
public sealed class ApplovinManager : IDisposable
{
    public const string AttributionSource = "applovin_max_sdk";

    static ApplovinManager() => World.RegisterStaticReset(() => instance = null);

    /// <summary>The most recently constructed manager.</summary>
    public static ApplovinManager? instance;

    private readonly string _bannerId;
    private readonly string _interstitialId;
    private readonly string _rewardedId;
    private AdConfig? _adConfig;
    private int _interval;
    private bool _isInFirstInterstitialLevel;
    private IAdMediationService? _ads;

    public ApplovinManager(string bannerId, string interstitialId, string rewardedId)
    {
        _bannerId = bannerId;
        _interstitialId = interstitialId;
        _rewardedId = rewardedId;
        instance = this;
    }

    public bool? IsInitialized { get; set; }

    /// <summary>Where the cadence text is read when no remote-configuration fetch has completed (its asset value).</summary>
    public RemoteDataContainer? FallbackDataContainer { get; set; }

    /// <summary>The persisted index of the level to be played next, which equals the levels completed.</summary>
    internal Func<long> LevelIndex { get; set; } = static () => LevelManager.LevelIndex;

    public string RewardedId => _rewardedId;

    private IAdMediationService Ads => _ads ??= GameServices.Current.Ads;

    public void Initialize()
    {
        Ads.Initialize();
        Ads.Initialized += OnSDKInitialized;
        // Issued at once; the service queues them until it is up.
        RequestInterstitial();
        CreateBanner();
        ShowBanner();
    }

    private void OnSDKInitialized() => OnSDKInitialized(null);

    /// <summary>The service is up; the configuration record is not read.</summary>
    public void OnSDKInitialized(object? sdkConfiguration)
    {
        Ads.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        Ads.InterstitialRevenuePaid += OnInterstitialAdRevenuePaidEvent;
        IsInitialized = true;
    }

    public void CreateBanner()
    {
        Ads.CreateBanner(_bannerId, BannerPosition.BottomCenter);
        Ads.SetBannerBackgroundColor(_bannerId, Color32.Clear);
    }

    public void ShowBanner() => Ads.ShowBanner(_bannerId);

    public void HideBanner()
    {
        Ads.HideBanner(_bannerId);
        Ads.DestroyBanner(_bannerId);
    }

    public void RequestInterstitial() => Ads.LoadInterstitial(_interstitialId);

    public bool IsInterstitialReady() => Ads.IsInterstitialReady(_interstitialId);

    /// <summary>One interstitial decision at a level transition. Never throws: a failing service is logged.</summary>
    public void ShowInterstitial()
    {
        try
        {
            Decide();
        }
        catch (Exception e)
        {
            Log.Error("Interstitial: decision failed: " + e.Message);
        }
    }

    private void Decide()
    {
        _adConfig ??= ReadAdConfig();
        _interval++;
        var first = _adConfig.first_interstitial_level;
        if (first == -1) return;
        if (first >= LevelIndex() + 1)
        {
            _isInFirstInterstitialLevel = true;
            return;
        }
        try
        {
            ShowIfDue(_adConfig);
        }
        finally
        {
            // Whatever the branch did, and even if the network threw, a fresh interstitial must be loading.
            RequestInterstitial();
        }
    }

    private void ShowIfDue(AdConfig config)
    {
        if (_isInFirstInterstitialLevel)
        {
            // The first show after reaching the start level goes out without a readiness check.
            _isInFirstInterstitialLevel = false;
            _interval = 0;
            Ads.ShowInterstitial(_interstitialId);
        }
        else if (_interval < config.interstitial_interval)
        {
            Log.Info("Interstitial:showInterval >= fetchedIntervalFromConfig is false");
        }
        else if (Ads.IsInterstitialReady(_interstitialId))
        {
            Log.Info("Interstitial: show");
            _interval = 0;
            Ads.ShowInterstitial(_interstitialId);
        }
        else
        {
            Log.Info("Interstitial: interstitial is not ready");
        }
    }

    private AdConfig ReadAdConfig()
    {
        var container = RemoteConfigManager.instance?.RemoteDataContainer ?? FallbackDataContainer;
        var text = container?.ad_config ?? "";
        var config = AdConfig.Parse(text, out var error);
        if (config != null) return config;
        Log.Error($"Interstitial: ad_config \"{text}\" is not a valid cadence ({error}); using first_interstitial_level " +
                  $"{AdConfig.DefaultFirstInterstitialLevel} and interstitial_interval {AdConfig.DefaultInterstitialInterval}.");
        return new AdConfig();
    }

    // ---------------- paid impressions ----------------

    public void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ReportImpression(adInfo, AdType.Banner);

    public void OnInterstitialAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ReportImpression(adInfo, AdType.Interstitial);

    private void ReportImpression(AdInfo adInfo, AdType adType)
    {
        var services = GameServices.Current;
        services.Analytics.LogEvent("ad_impression", CreateImpressionParametersForFirebase(adInfo));
        services.GameAnalytics.AddAdEvent(AdAction.Show, adType, adInfo.NetworkName, adInfo.AdUnitIdentifier);
        TrackAdRevenue(adInfo.Revenue, adInfo.NetworkName, adInfo.AdUnitIdentifier, adInfo.Placement);
    }

    public AnalyticsParameter[] CreateImpressionParametersForFirebase(AdInfo adInfo) => new[]
    {
        AnalyticsParameter.Of("ad_platform", "AppLovin"),
        AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
        AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier),
        AnalyticsParameter.Of("ad_format", adInfo.AdFormat),
        AnalyticsParameter.Of("value", adInfo.Revenue),
        AnalyticsParameter.Of("currency", "USD"),
    };

    public void TrackAdRevenue(double revenue, string network, string unit, string placement)
    {
        var record = new AdRevenue(AttributionSource);
        record.SetRevenue(revenue, "USD");
        record.AdRevenueNetwork = network;
        record.AdRevenueUnit = unit;
        record.AdRevenuePlacement = placement;
        GameServices.Current.Attribution.TrackAdRevenue(record);
    }

    public void Dispose()
    {
        if (_ads == null && !GameServices.IsSet) return;
        Ads.Initialized -= OnSDKInitialized;
        if (IsInitialized == true)
        {
            Ads.BannerRevenuePaid -= OnBannerAdRevenuePaidEvent;
            Ads.InterstitialRevenuePaid -= OnInterstitialAdRevenuePaidEvent;
        }
    }
}
