/*
 * Tests how a palette's colours are tied to symbols: a theme override wins, otherwise the colour's
 * position in the palette decides, and two colours may not share a symbol. Lookups go by colour id
 * or by the material colour on show.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Accessibility;
using Xunit;

namespace Game.Tests.Accessibility;

public class PaletteSymbolsTests
{
    private static readonly Color32 Orange = new(0xE6, 0x9F, 0x00, 255);
    private static readonly Color32 Blue = new(0x00, 0x72, 0xB2, 255);
    private static readonly Color32 Yellow = new(0xF0, 0xE4, 0x42, 255);

    /// <summary>
    /// The ids are out of order on purpose: id 5 sits at position 0, so it gets Circle, while id 2
    /// would get Triangle at position 1 without its override.
    /// </summary>
    private static PaletteSymbols Theme() => PaletteSymbols.WithDefaults(
        new[] { (5, Orange), (2, Blue), (9, Yellow) },
        new Dictionary<int, ColorSymbol> { [2] = ColorSymbol.Star });

    [Fact]
    public void Symbols_come_from_the_theme_else_from_the_palette_position()
    {
        var symbols = Theme();
        Assert.Equal(ColorSymbol.Circle, symbols.SymbolOf(5));
        Assert.Equal(ColorSymbol.Star, symbols.SymbolOf(2));
        Assert.Equal(ColorSymbol.Square, symbols.SymbolOf(9));
        Assert.Equal("No Color with ID 4 was found.", Assert.Throws<KeyNotFoundException>(() => symbols.SymbolOf(4)).Message);
    }

    [Fact]
    public void Two_colours_with_one_symbol_are_refused_by_name()
    {
        // The clash is between a default and an override: colour 5 has Circle from position 0, and
        // colour 2 asks for it.
        var error = Assert.Throws<ArgumentException>(() => PaletteSymbols.WithDefaults(
            new[] { (5, Orange), (2, Blue) },
            new Dictionary<int, ColorSymbol> { [2] = ColorSymbol.Circle }));
        Assert.StartsWith("colours 5 and 2 share the symbol circle", error.Message);
    }

    [Fact]
    public void Material_colours_resolve_to_their_symbol_white_to_none_and_anything_else_to_no_change()
    {
        var symbols = Theme();
        Assert.Equal(SymbolShape.Star, symbols.ShapeFor(Blue.ToColor()));
        // Alpha is ignored in the match, so a faded figure keeps its symbol.
        Assert.Equal(SymbolShape.Circle, symbols.ShapeFor(Orange.ToColor() with { a = 0.3f }));
        Assert.Equal(SymbolShape.None, symbols.ShapeFor(Color.White));
        // Null differs from None: a colour half way through a blend means keep the present symbol,
        // while white clears it.
        Assert.Null(symbols.ShapeFor(Color.Lerp(Orange.ToColor(), Blue.ToColor(), 0.5f)));
    }
}
