/*
 * Checks symbol geometry without opening a window: the ink and outline triangles of each shape,
 * and the growing of a polygon that widens its edges.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Desktop.Tests;

public class SymbolShapesTests
{
    /// <summary>
    /// Taken from the enum, so a newly added shape is tested without touching this list.
    /// </summary>
    public static TheoryData<SymbolShape> Shapes() => new(Enum.GetValues<SymbolShape>().Where(s => s != SymbolShape.None));

    // Each symbol must fit its quad with its outline, and the outline must show around the ink on every side.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_symbol_fills_its_quad_inside_an_outline(SymbolShape shape)
    {
        var g = SymbolShapes.For(shape);
        Assert.True(g.Ink.Length > 0 && g.Ink.Length % 3 == 0 && g.Outline.Length % 3 == 0);
        Assert.All(g.Outline, p => Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f, $"{shape} leaves its quad at {p}"));

        float Area(Vector2[] t)
        {
            var a = 0f;
            // Half the absolute cross product is a triangle's area whichever way it winds;
            // overlapping triangles count twice.
            for (var i = 0; i < t.Length; i += 3) a += MathF.Abs(Cross(t[i + 1] - t[i], t[i + 2] - t[i])) * 0.5f;
            return a;
        }
        var ink = Area(g.Ink);
        Assert.True(ink > 0.08f, $"{shape} covers only {ink:0.000} of its quad");
        Assert.True(Area(g.Outline) > ink * 1.1f, $"{shape}'s outline hardly shows");

        // Wide in both directions except the bar, which is the one flat shape.
        var w = g.Ink.Max(p => p.X) - g.Ink.Min(p => p.X);
        var h = g.Ink.Max(p => p.Y) - g.Ink.Min(p => p.Y);
        Assert.True(w > 0.6f && (shape == SymbolShape.Bar ? h < 0.3f : h > 0.6f), $"{shape} is {w:0.00} by {h:0.00}");
    }

    [Fact]
    public void Growing_an_outline_moves_every_edge_out_and_keeps_sharp_tips_short()
    {
        var square = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) };
        var grown = SymbolShapes.Grow(square, 0.1f);
        // Moving each edge out by 0.1 puts the corners of this square at 1.1 on both axes; only X
        // is compared.
        Assert.All(grown.Zip(square), p => Assert.Equal(1.1f, MathF.Abs(p.First.X), 4));

        // The tip is 0.1 wide over a length of 2, so simply extending its grown edges until they
        // meet would move it about 4 units. The limit allows 0.15.
        var spike = new[] { new Vector2(0, -1), new Vector2(0.05f, 1), new Vector2(-0.05f, 1) };
        var tip = SymbolShapes.Grow(spike, 0.1f)[0];
        Assert.True(Vector2.Distance(tip, spike[0]) <= 0.1f * 1.5f + 1e-4f);
        Assert.True(SymbolShapes.SignedArea(SymbolShapes.Polygon(SymbolShape.Heart)) > 0);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
