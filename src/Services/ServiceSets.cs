using System;
using Services.Ads;
using Services.Analytics;
using Services.Haptics;
using Services.Local;
using Services.Recording;
using Services.RemoteConfig;

namespace Services;

/// <summary>The two ways the game's services are put together: the local ones of a desktop run, and recording doubles for tests.</summary>
public static class ServiceSets
{
    /// <summary>How long a remote-configuration request may take before the fetch counts as failed.</summary>
    public static readonly TimeSpan RemoteConfigRequestTimeout = TimeSpan.FromSeconds(3);

    /// <param name="remoteConfigSource">Overrides the deployment's source (a path or an http(s) address), e.g. from the command line.</param>
    public static ServiceSet CreateDesktop(string dataDirectory, DeploymentConfig config, string? remoteConfigSource = null,
        LocalAdNetworkOptions? adOptions = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(config);
        var ads = new LocalAdNetwork(adOptions);
        return new ServiceSet
        {
            Haptics = new DesktopHapticsService(),
            Analytics = new DesktopAnalyticsService(dataDirectory),
            GameAnalytics = new DesktopGameAnalyticsService(dataDirectory),
            Attribution = new LocalAttributionService(dataDirectory),
            Ads = ads,
            AdOverlay = ads.Overlay,
            RemoteConfig = new LocalRemoteConfigService(remoteConfigSource ?? config.RemoteConfigSource, dataDirectory, RemoteConfigRequestTimeout),
            DependencyCheck = new LocalDependencyCheck(),
            CrashReporting = new LocalCrashReporting(dataDirectory),
            SocialPlatform = new LocalSocialPlatform(),
        };
    }

    /// <summary>Recording doubles throughout; cast a member to its Recording… type to steer or inspect it.</summary>
    public static ServiceSet CreateRecording() => new()
    {
        Haptics = new RecordingHapticsService(),
        Analytics = new RecordingAnalyticsService(),
        GameAnalytics = new RecordingGameAnalyticsService(),
        Attribution = new RecordingAttribution(),
        Ads = new RecordingAdMediation(),
        RemoteConfig = new RecordingRemoteConfig(),
        DependencyCheck = new RecordingDependencyCheck(),
        CrashReporting = new RecordingCrashReporting(),
        SocialPlatform = new RecordingSocialPlatform(),
    };
}
