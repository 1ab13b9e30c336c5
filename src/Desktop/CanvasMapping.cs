using System;
using System.Numerics;
using RRect = Raylib_cs.Rectangle;

namespace Desktop;

/// <summary>Maps canvas reference units (y up) to viewport pixels (y down): screen = offset + scale * point, y mirrored.</summary>
public readonly record struct CanvasMapping(float OffsetX, float OffsetY, float ScaleX, float ScaleY)
{
    /// <summary>The whole reference resolution fitted into a viewport, centred.</summary>
    public static CanvasMapping Fit(Vector2 reference, int width, int height)
    {
        var k = Math.Min(width / reference.X, height / reference.Y);
        var ox = (width - reference.X * k) * 0.5f;
        var bottom = height - (height - reference.Y * k) * 0.5f;
        return new CanvasMapping(ox, bottom, k, k);
    }

    public Vector2 ToScreen(Vector2 p) => new(OffsetX + ScaleX * p.X, OffsetY - ScaleY * p.Y);

    /// <summary>This mapping with an extra scale about a reference point (a pressed button's bounce).</summary>
    public CanvasMapping ScaledAbout(Vector2 pivot, Vector2 scale) =>
        new(OffsetX + ScaleX * (pivot.X - scale.X * pivot.X), OffsetY - ScaleY * (pivot.Y - scale.Y * pivot.Y), ScaleX * scale.X, ScaleY * scale.Y);

    /// <summary>A reference-unit rectangle (min corner, size) as a screen rectangle.</summary>
    public RRect ToScreen(Vector2 min, Vector2 size)
    {
        var a = ToScreen(new Vector2(min.X, min.Y + size.Y));
        return new RRect(a.X, a.Y, size.X * ScaleX, size.Y * ScaleY);
    }
}
