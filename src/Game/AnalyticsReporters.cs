// (Contract skeleton: the services work completes these.)

public static class FirebaseAnalyticsManager
{
    public static void OnGameStart() { }
    public static void OnLevelComplete() { }
    public static void OnLevelFail() { }
}

/// <summary>
/// All three methods have empty bodies, so a call returns at once and sends, stores or throws
/// nothing.
/// </summary>
public static class GameAnalyticsManager
{
    public static void OnGameStart() { }
    public static void OnLevelComplete() { }
    public static void OnGameFail() { }
}
