using Engine;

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
}

/// <summary>The services of the running world; set by the host before the scene wakes, cleared with each fresh world.</summary>
public static class GameServices
{
    static GameServices() => World.RegisterStaticReset(() => _current = null);

    private static ServiceSet? _current;

    public static ServiceSet Current
    {
        get => _current ?? throw new System.InvalidOperationException("No services have been set for this world.");
        set => _current = value;
    }

    public static bool IsSet => _current != null;
}
