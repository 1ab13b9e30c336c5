using Services;

namespace Game.Tests.Flow;

public static class NullServices
{
    /// <summary>The recording doubles, with the given feedback and analytics services in place.</summary>
    public static ServiceSet Create(IHapticsService haptics, IAnalyticsService analytics, IGameAnalyticsService gameAnalytics) =>
        ServiceSets.CreateRecording() with { Haptics = haptics, Analytics = analytics, GameAnalytics = gameAnalytics };
}
