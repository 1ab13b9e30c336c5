namespace Game.Accessibility;

/// <summary>
/// Simulates colour-vision deficiencies and checks that a palette stays readable under each of them.
/// </summary>
/// <remarks>
/// Simulation: the Machado, Oliveira and Fernandes (2009) matrices at severity 1.0 (full dichromacy), applied to
/// linear RGB: sRGB decode, matrix, clamp to the gamut, encode. Difference: CIEDE2000 on CIELAB with a D65 white.
/// </remarks>
public static class ColorVision
{
    /// <summary>
    /// The smallest CIEDE2000 difference counted as "told apart at a glance". A difference of about 2 is just
    /// noticeable between two large patches side by side; our figures are small, lit, moving and seldom next to
    /// each other, so the margin is five times that. At 10 a palette built for colour-blind viewers (the suggested
    /// one, whose closest pair is about 10.9 under tritanopia) passes, while a typical red and green (#E53935 against
    /// #43A047 is about 5.2 under deuteranopia) fail.
    /// </summary>
    public const double DistinguishableDeltaE = 10.0;

    /// <summary>Every vision a palette is checked against, normal vision first.</summary>
    public static readonly IReadOnlyList<VisionDeficiency> CheckedVisions = new[]
    {
        VisionDeficiency.None, VisionDeficiency.Protanopia, VisionDeficiency.Deuteranopia, VisionDeficiency.Tritanopia,
    };

    // Row-major 3×3 matrices on linear RGB.
    private static readonly double[] Protan =
    {
        0.152286, 1.052583, -0.204868,
        0.114503, 0.786281, 0.099216,
        -0.003882, -0.048116, 1.051998,
    };

    private static readonly double[] Deutan =
    {
        0.367322, 0.860646, -0.227968,
        0.280085, 0.672501, 0.047413,
        -0.011820, 0.042940, 0.968881,
    };

    private static readonly double[] Tritan =
    {
        1.255528, -0.076749, -0.178779,
        -0.078411, 0.930809, 0.147602,
        0.004733, 0.691367, 0.303900,
    };

    public static string Describe(VisionDeficiency vision) => vision switch
    {
        VisionDeficiency.None => "normal vision",
        VisionDeficiency.Protanopia => "protanopia",
        VisionDeficiency.Deuteranopia => "deuteranopia",
        VisionDeficiency.Tritanopia => "tritanopia",
        _ => throw new ArgumentOutOfRangeException(nameof(vision), vision, null),
    };

    /// <summary>How a colour looks under a deficiency, as an 8-bit colour (alpha kept).</summary>
    public static Color32 Simulate(Color32 color, VisionDeficiency vision)
    {
        var (r, g, b) = SimulateLinear(color, vision);
        return new Color32(Encode(r), Encode(g), Encode(b), color.a);
    }

    /// <summary>CIELAB of a colour as seen under a deficiency (alpha ignored).</summary>
    public static LabColor ToLab(Color32 color, VisionDeficiency vision = VisionDeficiency.None)
    {
        var (r, g, b) = SimulateLinear(color, vision);
        return LinearToLab(r, g, b);
    }

    /// <summary>The CIEDE2000 difference between two colours as seen under a deficiency.</summary>
    public static double Difference(Color32 first, Color32 second, VisionDeficiency vision = VisionDeficiency.None) =>
        DeltaE2000(ToLab(first, vision), ToLab(second, vision));

    /// <summary>
    /// Every pair of palette colours closer than <paramref name="threshold"/> under any checked vision, in palette
    /// order, one entry per pair and vision. Empty when the palette is readable by everyone.
    /// </summary>
    public static IReadOnlyList<PaletteConflict> CheckPalette(IReadOnlyList<(int id, Color32 color)> palette, double threshold = DistinguishableDeltaE)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var conflicts = new List<PaletteConflict>();
        var labs = new LabColor[CheckedVisions.Count][];
        for (var v = 0; v < labs.Length; v++)
        {
            labs[v] = new LabColor[palette.Count];
            for (var i = 0; i < palette.Count; i++) labs[v][i] = ToLab(palette[i].color, CheckedVisions[v]);
        }
        for (var i = 0; i < palette.Count; i++)
            for (var j = i + 1; j < palette.Count; j++)
                for (var v = 0; v < labs.Length; v++)
                {
                    var d = DeltaE2000(labs[v][i], labs[v][j]);
                    if (d < threshold) conflicts.Add(new PaletteConflict(palette[i].id, palette[j].id, CheckedVisions[v], d, threshold));
                }
        return conflicts;
    }

    /// <summary>Black or white, whichever contrasts more with <paramref name="fill"/>: the ink for a symbol drawn on it.</summary>
    public static Color32 ContrastInk(Color32 fill)
    {
        // Relative luminance; contrast against black is (Y + 0.05) / 0.05, against white 1.05 / (Y + 0.05).
        var y = 0.2126 * Decode(fill.r) + 0.7152 * Decode(fill.g) + 0.0722 * Decode(fill.b);
        return (y + 0.05) * (y + 0.05) > 0.05 * 1.05 ? Color32.Black : Color32.White;
    }

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000(LabColor first, LabColor second)
    {
        const double Pow25To7 = 6103515625.0; // 25^7
        double l1 = first.L, a1 = first.A, b1 = first.B;
        double l2 = second.L, a2 = second.A, b2 = second.B;

        var cBar = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        var cBar7 = Math.Pow(cBar, 7);
        var g = 0.5 * (1 - Math.Sqrt(cBar7 / (cBar7 + Pow25To7)));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        var h1p = HueDegrees(b1, a1p);
        var h2p = HueDegrees(b2, a2p);

        var dLp = l2 - l1;
        var dCp = c2p - c1p;
        double dhp;
        if (c1p * c2p == 0) dhp = 0;
        else
        {
            dhp = h2p - h1p;
            if (dhp > 180) dhp -= 360;
            else if (dhp < -180) dhp += 360;
        }
        var dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dhp / 2));

        var lBarP = (l1 + l2) / 2;
        var cBarP = (c1p + c2p) / 2;
        double hBarP;
        if (c1p * c2p == 0) hBarP = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) hBarP = (h1p + h2p) / 2;
        else if (h1p + h2p < 360) hBarP = (h1p + h2p + 360) / 2;
        else hBarP = (h1p + h2p - 360) / 2;

        var t = 1
                - 0.17 * Math.Cos(Radians(hBarP - 30))
                + 0.24 * Math.Cos(Radians(2 * hBarP))
                + 0.32 * Math.Cos(Radians(3 * hBarP + 6))
                - 0.20 * Math.Cos(Radians(4 * hBarP - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBarP - 275) / 25, 2));
        var cBarP7 = Math.Pow(cBarP, 7);
        var rc = 2 * Math.Sqrt(cBarP7 / (cBarP7 + Pow25To7));
        var lOff = (lBarP - 50) * (lBarP - 50);
        var sl = 1 + 0.015 * lOff / Math.Sqrt(20 + lOff);
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;

        var lTerm = dLp / sl;
        var cTerm = dCp / sc;
        var hTerm = dHp / sh;
        return Math.Sqrt(lTerm * lTerm + cTerm * cTerm + hTerm * hTerm + rt * cTerm * hTerm);
    }

    private static double HueDegrees(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        var h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    private static (double r, double g, double b) SimulateLinear(Color32 color, VisionDeficiency vision)
    {
        double r = Decode(color.r), g = Decode(color.g), b = Decode(color.b);
        var m = vision switch
        {
            VisionDeficiency.None => null,
            VisionDeficiency.Protanopia => Protan,
            VisionDeficiency.Deuteranopia => Deutan,
            VisionDeficiency.Tritanopia => Tritan,
            _ => throw new ArgumentOutOfRangeException(nameof(vision), vision, null),
        };
        if (m == null) return (r, g, b);
        return (
            Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1),
            Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1),
            Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1));
    }

    private static double Decode(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static byte Encode(double linear)
    {
        var c = linear <= 0.0031308 ? linear * 12.92 : 1.055 * Math.Pow(linear, 1 / 2.4) - 0.055;
        return (byte)Math.Clamp(Math.Round(c * 255), 0, 255);
    }

    private static LabColor LinearToLab(double r, double g, double b)
    {
        // sRGB primaries to XYZ, then relative to the D65 white.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new LabColor(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    }
}
