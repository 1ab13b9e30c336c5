/*
 * Turns a symbol shape into triangles in a unit square about the origin, which SymbolRenderer then
 * sizes and places. For looks the shape up in a table and builds it on first request. The ring is
 * made of two annuli; the other shapes go from Polygon through Fan for the ink, and through Grow
 * and Fan for the outline. Grow needs counter-clockwise corners to push outward, and Fan needs the
 * origin to see the whole edge, so a new polygon must meet both rules. Callers share the cached
 * arrays and must not change them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Desktop;

public static class SymbolShapes
{
    /// <summary>How far the outline grows past the ink, in units of the decal's size.</summary>
    public const float OutlineWidth = 0.06f;

    /// <summary>Longest miter at a sharp corner, in outline widths (a star's tips would otherwise spike).</summary>
    private const float MiterLimit = 1.5f;

    /// <summary>
    /// Indexed by the enum's integer value, so members must be numbered from 0 without gaps; a
    /// value past the end gets empty geometry from For.
    /// </summary>
    private static readonly SymbolGeometry?[] Cache = new SymbolGeometry?[Enum.GetValues<SymbolShape>().Length];

    /// <summary>The geometry of a shape, built once; empty for <see cref="SymbolShape.None"/>.</summary>
    public static SymbolGeometry For(SymbolShape shape)
    {
        var i = (int)shape;
        // The cast to uint turns a negative value into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)i >= (uint)Cache.Length) return new SymbolGeometry();
        return Cache[i] ??= Build(shape);
    }

    private static SymbolGeometry Build(SymbolShape shape)
    {
        switch (shape)
        {
            case SymbolShape.None:
                return new SymbolGeometry();
            case SymbolShape.Ring:
                return Ring(0.40f, 0.21f);
            default:
                var outline = Polygon(shape);
                return new SymbolGeometry { Ink = Fan(outline), Outline = Fan(Grow(outline, OutlineWidth)) };
        }
    }

    /// <summary>A closed, counter-clockwise outline that is star-shaped about the origin, so a fan fills it.</summary>
    public static Vector2[] Polygon(SymbolShape shape) => shape switch
    {
        SymbolShape.Circle => Regular(28, 0.38f, 90f, 0f),
        SymbolShape.Triangle => Regular(3, 0.46f, 90f, -0.09f),
        SymbolShape.Square => new[] { P(-0.33f, -0.33f), P(0.33f, -0.33f), P(0.33f, 0.33f), P(-0.33f, 0.33f) },
        SymbolShape.Diamond => new[] { P(0, -0.40f), P(0.33f, 0), P(0, 0.40f), P(-0.33f, 0) },
        SymbolShape.Star => Star(5, 0.41f, 0.175f, -0.03f),
        SymbolShape.Cross => CrossOutline(0.41f, 0.125f),
        SymbolShape.Bar => new[] { P(-0.42f, -0.13f), P(0.42f, -0.13f), P(0.42f, 0.13f), P(-0.42f, 0.13f) },
        SymbolShape.Heart => Heart(),
        SymbolShape.Hexagon => Regular(6, 0.41f, 90f, 0f),
        _ => Array.Empty<Vector2>(),
    };

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Corners run counter-clockwise from startDegrees. The triangle has them at 90, 210 and 330
    /// degrees; its dy of -0.09 puts the tip at y 0.37 and the base at -0.32, which balances it
    /// about the origin.
    /// </summary>
    private static Vector2[] Regular(int n, float radius, float startDegrees, float dy)
    {
        var v = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = (startDegrees + 360f * i / n) * MathF.PI / 180f;
            v[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a) + dy);
        }
        return v;
    }

    private static Vector2[] Star(int points, float outer, float inner, float dy)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            // Tips and notches alternate, so the step is half a tip's spacing: 36 degrees for five
            // points, with the first tip at the top.
            var a = (90f + 180f * i / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) + dy);
        }
        return v;
    }

    private static Vector2[] CrossOutline(float reach, float half) => new[]
    {
        P(half, -reach), P(half, -half), P(reach, -half), P(reach, half), P(half, half), P(half, reach),
        P(-half, reach), P(-half, half), P(-reach, half), P(-reach, -half), P(-half, -half), P(-half, -reach),
    };

    private static Vector2[] Heart()
    {
        // The classic parametric heart, scaled into the square; its centre of the fan sits below the cleft.
        const int n = 40;
        var v = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = MathF.PI + 2f * MathF.PI * i / n; // start at the bottom tip, go counter-clockwise
            var x = 16f * MathF.Pow(MathF.Sin(t), 3);
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // Negating x mirrors a symmetric curve, which changes only its direction: points just
            // after the bottom tip move right, so counter-clockwise. The tip has y = -17, which
            // lands at (-17 + 2.5) * 0.026 = -0.377.
            v[i] = new Vector2(-x * 0.026f, (y + 2.5f) * 0.026f);
        }
        return EnsureCounterClockwise(v);
    }

    private static Vector2[] EnsureCounterClockwise(Vector2[] v)
    {
        if (SignedArea(v) < 0) Array.Reverse(v);
        return v;
    }

    /// <summary>
    /// Shoelace sum: positive for counter-clockwise corners with y up, negative for clockwise, and
    /// 0 for fewer than three points.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> v)
    {
        var a = 0f;
        for (var i = 0; i < v.Count; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % v.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Moves every edge of a counter-clockwise outline outward by <paramref name="width"/> (mitred corners).</summary>
    public static Vector2[] Grow(Vector2[] v, float width)
    {
        var n = v.Length;
        var grown = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = v[(i + n - 1) % n];
            var next = v[(i + 1) % n];
            var n1 = OutwardNormal(prev, v[i]);
            var n2 = OutwardNormal(v[i], next);
            var sum = n1 + n2;
            var denom = 1f + Vector2.Dot(n1, n2);
            // This offset meets both shifted edges: a square corner moves by (width, width). When
            // the edges fold back on each other, denom nears 0 and the division would blow up, so
            // one normal is used alone.
            var offset = denom > 1e-4f ? sum * (width / denom) : n1 * width;
            var limit = width * MiterLimit;
            // A 60-degree corner would move by 2 widths and is cut to 1.5, or 0.09 for the usual
            // outline; a square corner needs only 1.41 and stays whole.
            if (offset.Length() > limit) offset = Vector2.Normalize(offset) * limit;
            grown[i] = v[i] + offset;
        }
        return grown;
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        // The inside lies to the left of a counter-clockwise edge, so turning right points out: a
        // bottom edge running along +x gives (0, -1). Coincident points give zero, leaving Grow
        // the other edge's normal.
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
    }

    /// <summary>
    /// One triangle per edge, with the modulo closing the last edge to the first corner; 28 corners
    /// become 84 entries.
    /// </summary>
    private static Vector2[] Fan(Vector2[] v)
    {
        var t = new Vector2[v.Length * 3];
        for (var i = 0; i < v.Length; i++)
        {
            t[i * 3] = Vector2.Zero;
            t[i * 3 + 1] = v[i];
            t[i * 3 + 2] = v[(i + 1) % v.Length];
        }
        return t;
    }

    /// <summary>
    /// A fan would fill the hole, so the ring is built as a band. Its outline grows both ways:
    /// radii 0.40 and 0.21 become 0.46 and 0.15.
    /// </summary>
    private static SymbolGeometry Ring(float outer, float inner)
    {
        const int n = 28;
        return new SymbolGeometry
        {
            Ink = Annulus(n, outer, inner),
            Outline = Annulus(n, outer + OutlineWidth, inner - OutlineWidth),
        };
    }

    private static Vector2[] Annulus(int n, float outer, float inner)
    {
        var t = new List<Vector2>(n * 6);
        for (var i = 0; i < n; i++)
        {
            var a0 = 2f * MathF.PI * i / n;
            var a1 = 2f * MathF.PI * (i + 1) / n;
            Vector2 o0 = new(outer * MathF.Cos(a0), outer * MathF.Sin(a0)), o1 = new(outer * MathF.Cos(a1), outer * MathF.Sin(a1));
            Vector2 i0 = new(inner * MathF.Cos(a0), inner * MathF.Sin(a0)), i1 = new(inner * MathF.Cos(a1), inner * MathF.Sin(a1));
            // Each segment is a quad split along the diagonal from o0 to i1, giving six entries.
            t.Add(o0); t.Add(o1); t.Add(i1);
            t.Add(o0); t.Add(i1); t.Add(i0);
        }
        return t.ToArray();
    }
}
