/*
 * Holds a colour as four unbounded floats and offers blending, comparison and conversion.
 * Arithmetic works on the raw channels, so values outside 0..1 survive until ToColor32 clamps
 * them. Alpha counts like any other channel in both blending and distance.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>A float colour as materials hold it (channels nominally 0..1).</summary>
public readonly record struct Color(float r, float g, float b, float a)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    /// <summary>
    /// t is not clamped: going from 0 to 1 with t = 2 gives 2.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Sum of squared channel differences.</summary>
    public static float SqrDistance(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da;
    }

    /// <summary>The host's colour equality: squared distance below 9.99999944e-11.</summary>
    public static bool Approximately(Color a, Color b) => SqrDistance(a, b) < 9.99999944e-11f;

    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamps before the cast so that out-of-range channels saturate: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public Vector4 ToVector4() => new(r, g, b, a);

    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
