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
    /// <param name="stateDirectory">Where crash reports go; null: the data directory.</param>
    /// <param name="cacheDirectory">Where the remote configuration cache goes; null: the data directory.</param>
    public static ServiceSet CreateDesktop(string dataDirectory, DeploymentConfig config, string? remoteConfigSource = null,
        LocalAdNetworkOptions? adOptions = null, string? stateDirectory = null, string? cacheDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(config);
        var ads = new LocalAdNetwork(adOptions);
        return new ServiceSet
        {
            Haptics = new LocalHaptics(),
            Analytics = new LocalAnalytics(dataDirectory),
            GameAnalytics = new LocalGameAnalytics(dataDirectory),
            Attribution = new LocalAttribution(dataDirectory),
            Ads = ads,
            AdOverlay = ads.Overlay,
            RemoteConfig = new LocalRemoteConfigService(remoteConfigSource ?? config.RemoteConfigSource, cacheDirectory ?? dataDirectory, RemoteConfigRequestTimeout),
            DependencyCheck = new LocalDependencyCheck(),
            CrashReporting = new LocalCrashReporting(stateDirectory ?? dataDirectory),
            SocialPlatform = new LocalSocialPlatform(),
        };
    }

    /// <summary>Recording doubles throughout; cast a member to its Recording… type to steer or inspect it.</summary>
    public static ServiceSet CreateRecording() => new()
    {
        Haptics = new RecordingHaptics(),
        Analytics = new RecordingAnalytics(),
        GameAnalytics = new RecordingGameAnalytics(),
        Attribution = new RecordingAttribution(),
        Ads = new RecordingAdMediation(),
        RemoteConfig = new RecordingRemoteConfig(),
        DependencyCheck = new RecordingDependencyCheck(),
        CrashReporting = new RecordingCrashReporting(),
        SocialPlatform = new RecordingSocialPlatform(),
    };
}
