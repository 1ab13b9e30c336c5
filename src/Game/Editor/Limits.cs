using System.Globalization;
using Game.Assets;

namespace Game.Editor;

/// <summary>The loader's limits, checked on every edit so the editor never makes a level the game refuses to show.</summary>
public static class Limits
{
    /// <summary>Null when the level is within every limit; otherwise the first one it breaks.</summary>
    public static string? Check(LevelState s)
    {
        if (s.Targets.Rows > AssetLimits.MaxTargetRows) return $"the block holds at most {AssetLimits.MaxTargetRows} rows";
        if (s.Targets.Columns > AssetLimits.MaxTargetColumns) return $"the block holds at most {AssetLimits.MaxTargetColumns} columns";
        if (s.Shooters.Rows > AssetLimits.MaxShooterRows) return $"the shooter grid holds at most {AssetLimits.MaxShooterRows} rows";
        if (s.Shooters.Columns > AssetLimits.MaxShooterColumns) return $"the shooter grid holds at most {AssetLimits.MaxShooterColumns} columns";
        if (s.Targets.Count() > AssetLimits.MaxTargets) return $"a level holds at most {AssetLimits.MaxTargets} targets";
        if (s.Spacing is <= 0 or > AssetLimits.MaxSpacing || s.PlayerUnitSpacing is <= 0 or > AssetLimits.MaxSpacing)
            return $"a spacing is over 0 and at most {Text(AssetLimits.MaxSpacing)}";
        if (s.MoveSpeedY is <= 0 or > AssetLimits.MaxSpeed) return $"the speed is over 0 and at most {Text(AssetLimits.MaxSpeed)}";
        if ((s.Targets.Columns - 1) * s.Spacing > AssetLimits.MaxBlockWidth)
            return $"{s.Targets.Columns} columns at spacing {Text(s.Spacing)} would be wider than the lane shows ({Text(AssetLimits.MaxBlockWidth)} units)";
        if ((s.Shooters.Columns - 1) * s.PlayerUnitSpacing > AssetLimits.MaxBankWidth)
            return $"{s.Shooters.Columns} shooter columns at spacing {Text(s.PlayerUnitSpacing)} would be wider than the window shows ({Text(AssetLimits.MaxBankWidth)} units)";
        return null;
    }

    private static string Text(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
