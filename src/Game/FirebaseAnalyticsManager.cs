using System.Globalization;
using Services;

/// <summary>Level start, completion, failure and hints asked for as the analytics service's standard level events, with the 0-based level index.</summary>
public static class FirebaseAnalyticsManager
{
    public static void OnGameStart() => Report("LevelStart_{0}", AnalyticsNames.EventLevelStart);
    public static void OnLevelComplete() => Report("LevelComplete_{0}", AnalyticsNames.EventLevelUp);
    public static void OnLevelFail() => Report("LevelFail_{0}", AnalyticsNames.EventLevelEnd);
    public static void OnHint() => Report("Hint_{0}", AnalyticsNames.EventHint);

    private static void Report(string logFormat, string eventName)
    {
        // Read at the moment of the report: the level manager advances it only after the Complete broadcast.
        var level = LevelManager.LevelIndex;
        Log.Info(string.Format(CultureInfo.InvariantCulture, logFormat, level));
        GameServices.Current.Analytics.LogEvent(eventName, AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, (long)level));
    }
}
