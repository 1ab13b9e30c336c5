namespace Services;

/// <summary>The set of outside services the running game talks to; `with` swaps single services (tests).</summary>
public sealed record ServiceSet
{
    public required IHapticsService Haptics { get; init; }
    public required IAnalyticsService Analytics { get; init; }
    public required IGameAnalyticsService GameAnalytics { get; init; }
    public required IAttributionService Attribution { get; init; }
    public required IAdMediationService Ads { get; init; }
    public required IRemoteConfigService RemoteConfig { get; init; }
    public required IDependencyCheckService DependencyCheck { get; init; }
    public required ICrashReportingService CrashReporting { get; init; }
    public required ISocialPlatformService SocialPlatform { get; init; }
    /// <summary>What the local ad network shows on screen (the window draws it and freezes the game under it); null for doubles.</summary>
    public Ads.AdOverlay? AdOverlay { get; init; }
}
