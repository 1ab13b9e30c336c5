/*
 * Pins the rules for colour symbols: which one a palette position gets by default, how theme text
 * is parsed into a symbol, and how a symbol maps to the shape drawn on a decal. Parsing comes as
 * TryParse, which returns false, and Parse, which throws with the accepted names.
 */
using System;
using System.Linq;
using Game.Accessibility;
using Xunit;

namespace Game.Tests.Accessibility;

public class ColorSymbolTests
{
    [Theory]
    [InlineData(0, ColorSymbol.Circle)]
    [InlineData(1, ColorSymbol.Triangle)]
    [InlineData(2, ColorSymbol.Square)]
    [InlineData(3, ColorSymbol.Diamond)]
    [InlineData(7, ColorSymbol.Bar)]
    [InlineData(9, ColorSymbol.Hexagon)]
    [InlineData(10, ColorSymbol.Circle)]
    public void Each_palette_position_has_a_default(int position, ColorSymbol expected)
    {
        // There are ten symbols, so position 10 wraps round to the first one.
        Assert.Equal(expected, ColorSymbols.DefaultFor(position));
    }

    [Fact]
    public void Defaults_cover_every_symbol_once_and_reject_negative_positions()
    {
        // Both sides are sorted, so order does not matter here, but a missing or repeated symbol
        // fails.
        Assert.Equal(Enum.GetValues<ColorSymbol>().OrderBy(s => s), ColorSymbols.DefaultOrder.OrderBy(s => s));
        Assert.Throws<ArgumentOutOfRangeException>(() => ColorSymbols.DefaultFor(-1));
    }

    [Fact]
    public void Every_symbol_round_trips_through_its_theme_name_and_maps_to_the_same_decal_shape()
    {
        foreach (var symbol in Enum.GetValues<ColorSymbol>())
        {
            Assert.Equal(symbol, ColorSymbols.Parse(symbol.Name()));
            // The two enums are matched by member name, so renaming a member in one means renaming
            // it in the other.
            Assert.Equal(symbol.ToString(), symbol.ToShape().ToString());
        }
    }

    [Theory]
    [InlineData("circle", ColorSymbol.Circle)]
    [InlineData(" Triangle ", ColorSymbol.Triangle)]
    [InlineData("HEXAGON", ColorSymbol.Hexagon)]
    public void Theme_names_ignore_case_and_blanks(string text, ColorSymbol expected)
    {
        Assert.Equal(expected, ColorSymbols.Parse(text));
    }

    [Theory]
    [InlineData("blob")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("none")]
    public void Unknown_names_fail_with_the_accepted_list(string? text)
    {
        // "none" is refused although SymbolShape has a None: a theme cannot ask for no symbol.
        Assert.False(ColorSymbols.TryParse(text, out _));
        var error = Assert.Throws<FormatException>(() => ColorSymbols.Parse(text));
        // A null text is formatted as nothing, so null and the empty string give the same message.
        Assert.Equal(
            $"Unknown symbol \"{text}\"; expected one of: circle, triangle, square, diamond, star, cross, ring, bar, heart, hexagon.",
            error.Message);
    }
}
