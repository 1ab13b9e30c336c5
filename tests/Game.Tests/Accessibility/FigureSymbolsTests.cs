using System.Linq;
using System.Numerics;
using Engine;
using Game.Accessibility;
using Game.Tests.Board;
using Xunit;

namespace Game.Tests.Accessibility;

/// <summary>Which symbol each figure of the real board shows, through seating, merges and send-backs.</summary>
public sealed class FigureSymbolsTests
{
    // The candy theme names no symbols, so its colours take the defaults of their positions.
    private const SymbolShape Vermilion = SymbolShape.Circle;   // colour 1
    private const SymbolShape Sky = SymbolShape.Triangle;       // colour 2
    private const SymbolShape Lemon = SymbolShape.Square;       // colour 3

    private static SymbolShape[] Head(Turret t) => FigureSymbols.ShapesOf(t.rotatePart!.gameObject);

    private static SymbolShape[] ShownPips(MeshRenderer[] row) =>
        row.SelectMany(p => p.gameObject.GetComponents<SymbolDecal>()).Where(d => d.IsShown).Select(d => d.Shape).ToArray();

    [Fact]
    public void Every_figure_of_a_shipped_level_carries_its_decals_and_shows_its_colours()
    {
        using var rig = new BoardRig();
        var level = LevelManager.instance.LoadedLevel!;
        var symbols = level.LevelTheme!.Symbols;

        var targets = 0;
        foreach (var t in TargetSpawner.TargetsGrid)
        {
            if (t == null) continue;
            targets++;
            Assert.Equal(new[] { symbols.SymbolOf(IdOf(level.LevelTheme, t.Color)).ToShape() }, FigureSymbols.ShapesOf(t.gameObject));
        }
        Assert.True(targets > 0);

        foreach (var s in ShooterManager.instance.ShooterGrid)
        {
            if (s == null) continue;
            var expected = s.Color.Select(c => symbols.SymbolOf(IdOf(level.LevelTheme, c)).ToShape()).ToArray();
            Assert.Equal(expected, FigureSymbols.ShapesOf(s.gameObject));
        }

        // Empty turrets are white: two head halves and every pip carry a decal, none shows a shape.
        foreach (var turret in ShooterManager.instance.Turrets)
        {
            Assert.Equal(new[] { SymbolShape.None, SymbolShape.None }, Head(turret!));
            var pips = turret!.colorRenderer.Concat(turret.secondColorRenderer).ToArray();
            Assert.All(pips, p => Assert.Single(p.gameObject.GetComponents<SymbolDecal>()));
        }
    }

    [Fact]
    public void A_merge_changes_the_shooters_and_the_turrets_symbol_and_a_send_back_clears_the_turret()
    {
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { "0:3 0:2", "0:1 0:2" }, new[] { "1:1/2" })));
        using var rig = new BoardRig(assets.Path);
        ColorSymbolsSetting.Set(true);
        var s = rig.Shooter(0, 0);
        var turret = ShooterManager.instance.Turrets[0]!;
        Assert.Equal(new[] { Vermilion, Sky }, FigureSymbols.ShapesOf(s.gameObject));

        // Let the board start first (the turrets go white in their first frame), as a player's press would.
        rig.Step();
        rig.Press(s);
        Assert.Equal(new[] { Vermilion, Sky }, Head(turret));
        Assert.Equal(Enumerable.Repeat(Vermilion, s.Ammo), ShownPips(turret.colorRenderer));
        Assert.Equal(Enumerable.Repeat(Sky, 4), ShownPips(turret.secondColorRenderer));

        // Slot 0 spent: it merges into slot 1's colour. Mid-tween the old symbol stays rather than flickering off.
        s.Ammo = 0;
        s.Fire(Vector3.Zero);
        rig.Step();
        Assert.Equal(new[] { Vermilion, Sky }, FigureSymbols.ShapesOf(s.gameObject));
        rig.Run(0.4f);
        Assert.Equal(new[] { Sky, Sky }, FigureSymbols.ShapesOf(s.gameObject));
        Assert.Equal(new[] { Sky, Sky }, Head(turret));

        // Sent back, the shooter keeps its symbols; the turret fades to white and shows none, pips hidden.
        ShooterManager.instance.AddAndShiftToUnits(s, 0, 0);
        rig.Run(0.4f);
        Assert.Equal(new[] { Sky, Sky }, FigureSymbols.ShapesOf(s.gameObject));
        Assert.True(FigureSymbols.DecalsOf(s.gameObject).All(d => d.IsShown));
        Assert.Equal(new[] { SymbolShape.None, SymbolShape.None }, Head(turret));
        Assert.Empty(ShownPips(turret.colorRenderer).Concat(ShownPips(turret.secondColorRenderer)));
    }

    [Fact]
    public void Decals_read_the_theme_of_the_level_being_played()
    {
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { "0:3" }, new[] { "0:3" })));
        using var rig = new BoardRig(assets.Path);
        var target = TargetSpawner.TargetsGrid[0, 0]!;
        Assert.Equal(new[] { Lemon }, FigureSymbols.ShapesOf(target.gameObject));

        // A theme that gives colour 3 its own symbol takes over at once: shapes are read, not stored.
        var theme = LevelManager.instance.LoadedLevel!.LevelTheme!;
        var custom = new LevelTheme { ColorIDs = theme.ColorIDs };
        custom.ColorSymbolOverrides[3] = ColorSymbol.Heart;
        FigureSymbols.CurrentTheme = custom;
        Assert.Equal(new[] { SymbolShape.Heart }, FigureSymbols.ShapesOf(target.gameObject));
    }

    private static int IdOf(LevelTheme theme, Color32 color) => theme.ColorIDs.First(kv => kv.Value == color).Key;
}
