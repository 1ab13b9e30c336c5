namespace Game.Accessibility;

/// <summary>Defaults, theme-file names and decal shapes of <see cref="ColorSymbol"/>.</summary>
public static class ColorSymbols
{
    /// <summary>The symbols in default order: the first palette colour gets a circle, the second a triangle, and so on.
    /// Ordered so that the first few are the most different outlines.</summary>
    public static readonly IReadOnlyList<ColorSymbol> DefaultOrder = new[]
    {
        ColorSymbol.Circle, ColorSymbol.Triangle, ColorSymbol.Square, ColorSymbol.Diamond, ColorSymbol.Star,
        ColorSymbol.Cross, ColorSymbol.Ring, ColorSymbol.Bar, ColorSymbol.Heart, ColorSymbol.Hexagon,
    };

    /// <summary>The symbol for a palette position when the theme names none. Positions past the last symbol wrap around.</summary>
    public static ColorSymbol DefaultFor(int position)
    {
        if (position < 0) throw new ArgumentOutOfRangeException(nameof(position), position, "Palette position cannot be negative.");
        return DefaultOrder[position % DefaultOrder.Count];
    }

    /// <summary>The name a theme file uses: lower case ("circle").</summary>
    public static string Name(this ColorSymbol symbol) => symbol.ToString().ToLowerInvariant();

    public static SymbolShape ToShape(this ColorSymbol symbol) => (SymbolShape)(int)symbol;

    /// <summary>Reads a symbol name from a theme file; case and surrounding blanks are ignored.</summary>
    public static bool TryParse(string? text, out ColorSymbol symbol)
    {
        var key = text?.Trim();
        foreach (var candidate in DefaultOrder)
        {
            if (string.Equals(candidate.Name(), key, StringComparison.OrdinalIgnoreCase))
            {
                symbol = candidate;
                return true;
            }
        }
        symbol = default;
        return false;
    }

    /// <summary>Reads a symbol name from a theme file, or fails with a message listing the names it accepts.</summary>
    public static ColorSymbol Parse(string? text)
    {
        if (TryParse(text, out var symbol)) return symbol;
        throw new FormatException($"Unknown symbol \"{text}\"; expected one of: {string.Join(", ", KnownNames())}.");
    }

    private static IEnumerable<string> KnownNames()
    {
        foreach (var s in DefaultOrder) yield return s.Name();
    }
}
