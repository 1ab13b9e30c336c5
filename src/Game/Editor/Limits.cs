using System.Globalization;
using Game.Assets;

namespace Game.Editor;

/// <summary>The loader's limits, checked on every edit so the editor never makes a level the game refuses to show.</summary>
public static class Limits
{
    /// <summary>Null when the level is within every limit; otherwise the first one it breaks.</summary>
    public static string? Check(LevelState s)
    {
        // Each names the value it found: an edit of a level already past a limit is refused only when it makes that worse.
        if (s.Targets.Rows > AssetLimits.MaxTargetRows) return $"the block would have {s.Targets.Rows} rows; it holds at most {AssetLimits.MaxTargetRows}";
        if (s.Targets.Columns > AssetLimits.MaxTargetColumns) return $"the block would have {s.Targets.Columns} columns; it holds at most {AssetLimits.MaxTargetColumns}";
        if (s.Shooters.Rows > AssetLimits.MaxShooterRows) return $"the shooter grid would have {s.Shooters.Rows} rows; it holds at most {AssetLimits.MaxShooterRows}";
        if (s.Shooters.Columns > AssetLimits.MaxShooterColumns) return $"the shooter grid would have {s.Shooters.Columns} columns; it holds at most {AssetLimits.MaxShooterColumns}";
        if (s.Targets.Count() is var count && count > AssetLimits.MaxTargets) return $"the level would hold {count} targets; it holds at most {AssetLimits.MaxTargets}";
        if (s.Spacing is <= 0 or > AssetLimits.MaxSpacing || s.PlayerUnitSpacing is <= 0 or > AssetLimits.MaxSpacing)
            return $"a spacing of {Text(s.Spacing <= 0 || s.Spacing > AssetLimits.MaxSpacing ? s.Spacing : s.PlayerUnitSpacing)} is past the limits: over 0 and at most {Text(AssetLimits.MaxSpacing)}";
        if (s.MoveSpeedY is <= 0 or > AssetLimits.MaxSpeed) return $"a speed of {Text(s.MoveSpeedY)} is past the limits: over 0 and at most {Text(AssetLimits.MaxSpeed)}";
        if ((s.Targets.Columns - 1) * s.Spacing > AssetLimits.MaxBlockWidth)
            return $"{s.Targets.Columns} columns at spacing {Text(s.Spacing)} would be wider than the lane shows ({Text(AssetLimits.MaxBlockWidth)} units)";
        if ((s.Shooters.Columns - 1) * s.PlayerUnitSpacing > AssetLimits.MaxBankWidth)
            return $"{s.Shooters.Columns} shooter columns at spacing {Text(s.PlayerUnitSpacing)} would be wider than the window shows ({Text(AssetLimits.MaxBankWidth)} units)";
        return null;
    }

    private static string Text(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
