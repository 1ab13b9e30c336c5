using Services;
using Services.Recording;

namespace TestSupport;

/// <summary>The sets of service doubles the tests and the bench put in place of the local services.</summary>
public static class TestServices
{
    /// <summary>Recording doubles throughout, with the given haptics and analytics in place of the default ones.</summary>
    public static ServiceSet Recording(IHapticsService? haptics = null, IAnalyticsService? analytics = null, IGameAnalyticsService? gameAnalytics = null)
    {
        var set = ServiceSets.CreateRecording();
        return set with
        {
            Haptics = haptics ?? set.Haptics,
            Analytics = analytics ?? set.Analytics,
            GameAnalytics = gameAnalytics ?? set.GameAnalytics,
        };
    }

    /// <summary>Every service inert but haptics, which records.</summary>
    public static ServiceSet Inert() => new()
    {
        Haptics = new RecordingHaptics(),
        Analytics = InertService.Create<IAnalyticsService>(),
        GameAnalytics = InertService.Create<IGameAnalyticsService>(),
        Attribution = InertService.Create<IAttributionService>(),
        Ads = InertService.Create<IAdMediationService>(),
        RemoteConfig = InertService.Create<IRemoteConfigService>(),
        DependencyCheck = InertService.Create<IDependencyCheckService>(),
        CrashReporting = InertService.Create<ICrashReportingService>(),
        SocialPlatform = InertService.Create<ISocialPlatformService>(),
    };

    /// <summary>Recording doubles throughout, with ads that do nothing and the given haptics.</summary>
    public static ServiceSet RecordingWithInertAds(IHapticsService? haptics = null) =>
        ServiceSets.CreateRecording() with
        {
            Haptics = haptics ?? new RecordingHaptics(),
            Ads = InertService.Create<IAdMediationService>(),
        };
}
