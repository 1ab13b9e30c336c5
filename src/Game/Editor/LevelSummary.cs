using System.Globalization;
using Game.Assets;
using Game.Play.Solver;

namespace Game.Editor;

/// <summary>One palette colour's balance: the targets of it, the shots they take and the shots the shooters carry.</summary>
public sealed record ColourBalance(int Colour, string Name, int Targets, int Health, int Shooters, int Ammo)
{
    /// <summary>Too few shots: the level cannot be cleared.</summary>
    public bool Short => Ammo < Health;
}

/// <summary>What a level asset's summary fields say, worked out from the grids.</summary>
public sealed record LevelSummary(IReadOnlyList<ColourBalance> Colours, int TotalAmmo, int TotalEnemyHealth, int TotalEnemyCount, int TotalPlayerUnitCount,
    (int Columns, int Rows) TargetGrid, (int Columns, int Rows) ShooterGrid)
{
    /// <summary>Counts by the same rules as the solver's checks: kinds and colours the theme lacks count for nothing.</summary>
    public static LevelSummary Of(LevelState level, LevelTheme? theme, TemplateCatalog templates)
    {
        var order = new List<int>();
        var rows = new Dictionary<int, (int Targets, int Health, int Shooters, int Ammo)>();
        if (theme != null)
            foreach (var id in theme.ColorIDs.Keys)
            {
                order.Add(id);
                rows[id] = default;
            }
        int enemies = 0, health = 0, units = 0, ammo = 0;
        for (var r = 0; r < level.Targets.Rows; r++)
            for (var c = 0; c < level.Targets.Columns; c++)
            {
                if (level.Targets[r, c] is not { Kind: >= 0 } cell) continue;
                enemies++;
                var h = 1;
                if (theme != null && theme.Targets.TryGetValue(cell.Kind, out var t) && templates.Targets.TryGetValue(t.Name, out var data)) h = data.Health;
                health += h;
                Add(cell.First, targets: 1, health: h);
            }
        for (var r = 0; r < level.Shooters.Rows; r++)
            for (var c = 0; c < level.Shooters.Columns; c++)
            {
                if (level.Shooters[r, c] is not { Kind: >= 0 } cell) continue;
                if (theme == null || !theme.Shooters.TryGetValue(cell.Kind, out var t) || !templates.Shooters.TryGetValue(t.Name, out var data)) continue;
                units++;
                ammo += data.Ammo;
                Add(cell.First, shooters: 1, ammo: data.Ammo);
                if (cell.Kind == LevelChecks.TwoColourKind && cell.Second != cell.First)
                {
                    ammo += LevelChecks.SecondColourAmmo;
                    Add(cell.Second, ammo: LevelChecks.SecondColourAmmo);
                }
            }
        var colours = new List<ColourBalance>(order.Count);
        foreach (var id in order)
        {
            var v = rows[id];
            var name = theme!.ColorNames.TryGetValue(theme.ColorIDs[id], out var n) && n.Length > 0 ? n : id.ToString(CultureInfo.InvariantCulture);
            colours.Add(new ColourBalance(id, name, v.Targets, v.Health, v.Shooters, v.Ammo));
        }
        return new LevelSummary(colours, ammo, health, enemies, units, (level.Targets.Columns, level.Targets.Rows), (level.Shooters.Columns, level.Shooters.Rows));

        void Add(int colour, int targets = 0, int health = 0, int shooters = 0, int ammo = 0)
        {
            // A colour the palette lacks is the loader's problem to name; it has no line here.
            if (!rows.TryGetValue(colour, out var v)) return;
            rows[colour] = (v.Targets + targets, v.Health + health, v.Shooters + shooters, v.Ammo + ammo);
        }
    }
}
