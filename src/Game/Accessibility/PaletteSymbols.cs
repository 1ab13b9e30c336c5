namespace Game.Accessibility;

/// <summary>
/// The symbol of each colour of one theme, and the resolver decals use to follow a material's colour.
/// </summary>
public sealed class PaletteSymbols
{
    private readonly (int id, Color color, ColorSymbol symbol)[] _entries;

    /// <summary>Fails when two colours share a symbol: the symbol would then tell them apart no better than the hue.</summary>
    public PaletteSymbols(IReadOnlyList<(int id, Color32 color, ColorSymbol symbol)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries = new (int, Color, ColorSymbol)[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (entries[j].symbol == entries[i].symbol)
                    throw new ArgumentException($"colours {entries[j].id} and {entries[i].id} share the symbol {entries[i].symbol.Name()}", nameof(entries));
            }
            _entries[i] = (entries[i].id, entries[i].color.ToColor(), entries[i].symbol);
        }
        Resolver = ShapeFor;
    }

    /// <summary>Builds the symbols of a palette in authored order: the theme's own where given, else the default for the position.</summary>
    public static PaletteSymbols WithDefaults(IReadOnlyList<(int id, Color32 color)> palette, IReadOnlyDictionary<int, ColorSymbol>? given = null)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var entries = new (int, Color32, ColorSymbol)[palette.Count];
        for (var i = 0; i < palette.Count; i++)
        {
            var (id, color) = palette[i];
            var symbol = given != null && given.TryGetValue(id, out var s) ? s : ColorSymbols.DefaultFor(i);
            entries[i] = (id, color, symbol);
        }
        return new PaletteSymbols(entries);
    }

    public int Count => _entries.Length;

    /// <summary>The symbol of a colour identifier.</summary>
    public ColorSymbol SymbolOf(int colorId)
    {
        foreach (var e in _entries)
            if (e.id == colorId) return e.symbol;
        throw new KeyNotFoundException($"No Color with ID {colorId} was found.");
    }

    /// <summary>
    /// The shape for a material colour: its palette colour's symbol; none for white (a faded figure shows no symbol);
    /// null for anything else, such as a colour half-way through a tween, so the decal keeps its last shape.
    /// A palette colour wins over the white rule.
    /// </summary>
    public SymbolShape? ShapeFor(Color color)
    {
        foreach (var e in _entries)
            if (SameRgb(e.color, color)) return e.symbol.ToShape();
        if (SameRgb(Color.White, color)) return SymbolShape.None;
        return null;
    }

    /// <summary><see cref="ShapeFor"/> as one cached delegate, for <see cref="SymbolDecal.ShapeForColor"/>.</summary>
    public Func<Color, SymbolShape?> Resolver { get; }

    // Alpha plays no part in which colour a figure shows (fades change it).
    private static bool SameRgb(Color a, Color b) =>
        Color.Approximately(new Color(a.r, a.g, a.b, 1f), new Color(b.r, b.g, b.b, 1f));
}
