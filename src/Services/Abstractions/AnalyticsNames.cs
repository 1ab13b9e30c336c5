namespace Services;

/// <summary>The analytics service's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";
    public const string EventLevelEnd = "level_end";
    /// <summary>The game's own event: the player asked for a hint in a level.</summary>
    public const string EventHint = "hint";
    public const string ParameterLevel = "level";
}
