/*
 * Judges a level from its data alone, without running it. Check totals target health and shooter
 * ammunition by colour, and each shortfall becomes a reason the level cannot be won, while a
 * colour no target needs is only a warning. It then compares the least time the shooting could
 * take with the time the back row needs to reach the bank. LevelValidator skips the press search
 * when there is a reason, and otherwise sizes the search limits from the arrival time.
 */
using System.Globalization;
using System.Linq;
using Game.Assets;

namespace Game.Play.Solver;

public static class LevelChecks
{
    /// <summary>World units from the block's front row to the shooters' bank.</summary>
    public const float LaneToBank = 5.5f;

    /// <summary>Shots fired by the second colour of a two-colour shooter.</summary>
    public const int SecondColourAmmo = 4;

    /// <summary>The kind that keeps both colours of its cell.</summary>
    public const int TwoColourKind = 1;

    public static LevelFacts Check(LevelData level, TemplateCatalog templates)
    {
        var theme = level.LevelTheme ?? throw new ArgumentException("the level has no theme", nameof(level));
        var reasons = new List<string>();
        // Sorted, so the reasons come out in colour order.
        var health = new SortedDictionary<int, int>();
        var targets = level.TargetUnits;
        var totalHealth = 0;
        foreach (var cell in targets)
        {
            if (cell is not { Id: >= 0 } || !theme.Targets.TryGetValue(cell.Id, out var t)) continue;
            // A target whose template is not in the catalog counts as one shot.
            var h = templates.Targets.TryGetValue(t.Name, out var data) ? data.Health : 1;
            health[cell.ColorIDs[0]] = health.GetValueOrDefault(cell.ColorIDs[0]) + h;
            totalHealth += h;
        }
        var ammo = new Dictionary<int, int>();
        var fastest = double.MaxValue;
        foreach (var cell in level.PlayerUnits)
        {
            if (cell == null || !theme.Shooters.TryGetValue(cell.Id, out var t) || !templates.Shooters.TryGetValue(t.Name, out var data)) continue;
            // Smallest FireRate, used below as seconds per shot; it stays at MaxValue when no
            // shooter counts, which skips the lane check.
            fastest = Math.Min(fastest, data.FireRate);
            var first = cell.ColorIDs[0];
            ammo[first] = ammo.GetValueOrDefault(first) + data.Ammo;
            if (cell.Id == TwoColourKind && cell.ColorIDs[1] != first)
                ammo[cell.ColorIDs[1]] = ammo.GetValueOrDefault(cell.ColorIDs[1]) + SecondColourAmmo;
        }
        foreach (var (colour, need) in health)
        {
            var have = ammo.GetValueOrDefault(colour);
            var name = ColourName(theme, colour);
            if (have == 0) reasons.Add($"colour {colour} ({name}): the targets take {need} shots and no shooter carries it");
            else if (have < need) reasons.Add($"colour {colour} ({name}): the shooters carry {have} shots, the targets take {need}");
        }

        var warnings = new List<string>();
        foreach (var (colour, shots) in ammo.OrderBy(a => a.Key))
            if (!health.ContainsKey(colour))
                warnings.Add($"colour {colour} ({ColourName(theme, colour)}): the shooters carry {shots} shots and no target needs them");

        // The block keeps coming while the turrets fire: the back row reaches the bank after this long at the latest.
        var rows = targets.GetLength(0);
        // Five rows at speed 0.25 give (5.5 + 4) / 0.25 = 38 s. The floor on speed keeps a
        // motionless level from dividing by zero.
        var arrival = (LaneToBank + Math.Max(0, rows - 1)) / Math.Max(level.MoveSpeedY, 1e-6f);
        if (fastest < double.MaxValue && totalHealth > 0)
        {
            var slots = Game.Scene.BoardScenePart.Layout.SlotCount;
            // A lower bound: every slot fires without pause at the fastest rate, so 60 shots at
            // 0.5 s from 5 slots take 6 s.
            var firing = totalHealth * fastest / slots;
            if (firing > arrival)
                reasons.Add(string.Create(CultureInfo.InvariantCulture,
                    $"too long for its lane: {totalHealth} shots take at least {firing:0.0} s from {slots} turrets, but the back row reaches the bank after {arrival:0.0} s"));
        }
        return new LevelFacts(arrival, reasons) { Warnings = warnings };
    }

    /// <summary>
    /// Goes from id to theme colour to name; an unknown id gives "?", a missing or empty name
    /// "unnamed".
    /// </summary>
    private static string ColourName(LevelTheme theme, int id)
    {
        if (!theme.ColorIDs.TryGetValue(id, out var c)) return "?";
        return theme.ColorNames.TryGetValue(c, out var name) && name.Length > 0 ? name : "unnamed";
    }
}
