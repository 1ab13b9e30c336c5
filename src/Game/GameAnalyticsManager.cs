/*
 * GameManager.ChangeState calls in here before it stores and broadcasts the new state, and each
 * call passes its status to one shared report.
 */
using System.Globalization;
using Services;

/// <summary>The same three moments as game-analytics progression events "Level_{index}".</summary>
public static class GameAnalyticsManager
{
    public static void OnGameStart() => Report(ProgressionStatus.Start);
    public static void OnLevelComplete() => Report(ProgressionStatus.Complete);
    public static void OnGameFail() => Report(ProgressionStatus.Fail);

    /// <summary>
    /// Reads the index at call time, so report before the level advances; index 4 gives "Level_4".
    /// </summary>
    private static void Report(ProgressionStatus status) =>
        GameServices.Current.GameAnalytics.AddProgressionEvent(status, "Level_" + LevelManager.LevelIndex.ToString(CultureInfo.InvariantCulture));
}
