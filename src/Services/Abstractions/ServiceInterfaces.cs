using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;

namespace Services;

// The outside services the game talks to, one small interface each, shaped by what the game calls.

// ---------------- haptics ----------------

public enum HapticPattern
{
    Success,
    Failure,
    Warning,
    Light,
    Medium,
    Heavy,
    Default,
    Selection,
}

/// <summary>The haptics plugin: eight patterns and a global switch (on at start) it consults before playing.</summary>
public interface IHapticsService
{
    bool Enabled { get; set; }
    void Play(HapticPattern pattern);
}

// ---------------- analytics ----------------

/// <summary>One named event parameter: an integer, a double or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, long? LongValue = null, double? DoubleValue = null, string? StringValue = null)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, LongValue: value);
    public static AnalyticsParameter Of(string name, double value) => new(name, DoubleValue: value);
    public static AnalyticsParameter Of(string name, string value) => new(name, StringValue: value);

    public object? Value => (object?)LongValue ?? (object?)DoubleValue ?? StringValue;
}

/// <summary>The analytics service's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevel = "level";
}

public interface IAnalyticsService
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

// ---------------- game analytics ----------------

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    Show,
    Clicked,
    FailedShow,
}

public enum AdType
{
    Banner,
    Interstitial,
    RewardedVideo,
}

public interface ITrackingAuthorizationListener
{
    void NotDetermined();
    void Restricted();
    void Denied();
    void Authorized();
}

public interface IGameAnalyticsService
{
    /// <summary>Accepts repeated calls; only the first has an effect.</summary>
    void Initialize();
    bool IsInitialized { get; }
    void AddProgressionEvent(ProgressionStatus status, string progression);
    void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement);
    /// <summary>Asks the player for tracking authorisation and reports exactly one answer to the listener.</summary>
    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
}

// ---------------- attribution ----------------

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

public sealed class AttributionRecord
{
    public string? TrackerName { get; init; }
    public string? Network { get; init; }
}

public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public Action<AttributionRecord>? AttributionChanged { get; set; }
}

public sealed class AdRevenue
{
    public AdRevenue(string source) => Source = source;

    public string Source { get; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}

public interface IAttributionService
{
    void Start(AttributionConfig config);
    void TrackAdRevenue(AdRevenue revenue);
}

// ---------------- ad mediation ----------------

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What a paid impression carries.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

public interface IAdMediationService
{
    /// <summary>Raised on the main thread once initialisation has finished.</summary>
    event Action? Initialized;
    event Action<string, AdInfo>? BannerRevenuePaid;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    bool IsInitialized { get; }
    void Initialize();
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color32 color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    /// <summary>Shows the consent flow for an existing user; the callback gets an error text or null.</summary>
    void ShowConsentFlow(Action<string?> onCompleted);
}

// ---------------- remote configuration and its dependency check ----------------

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

public interface IDependencyCheckService
{
    /// <summary>Checks (and tries to repair) the services' dependencies.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

public interface ICrashReportingService
{
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);

public interface IRemoteConfigService
{
    /// <summary>Fetches parameters unless the cache is younger than <paramref name="cacheExpiration"/>; completes whether it succeeds or fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    FetchInfo Info { get; }
    /// <summary>Makes the fetched values current; true when values changed.</summary>
    Task<bool> ActivateAsync();
    /// <summary>The active value of a parameter as text; empty when it has none.</summary>
    string GetString(string key);
    IReadOnlyCollection<string> Keys { get; }
}

// ---------------- social platform ----------------

public interface ISocialPlatformService
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
}
