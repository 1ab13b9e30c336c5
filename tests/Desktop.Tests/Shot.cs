using System;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>What a screenshot of the game shows, read from its pixels.</summary>
public static class Shot
{
    /// <summary>Mean brightness (0 to 255) of the whole picture: the iris or a dimmed panel pull it far down.</summary>
    public static double MeanBrightness(ImageResult img)
    {
        long sum = 0;
        for (var i = 0; i + 2 < img.Data.Length; i += 3) sum += img.Data[i] + img.Data[i + 1] + img.Data[i + 2];
        return sum / (img.Data.Length / 3.0) / 3.0;
    }

    // The splash's fill and the iris's cover, as the game draws them.
    private static readonly (int R, int G, int B)[] Covers = { (54, 60, 104), (41, 46, 77) };

    /// <summary>
    /// Whether the splash or the iris still covers part of the window: the iris opens from the middle, so a corner
    /// is the last place it leaves, and the splash fills all of it.
    /// </summary>
    public static bool Covered(ImageResult img)
    {
        foreach (var (x, y) in new[] { (4, 4), (img.Width - 5, 4) })
        {
            var i = (y * img.Width + x) * 3;
            foreach (var c in Covers)
                if (Math.Abs(img.Data[i] - c.R) <= 8 && Math.Abs(img.Data[i + 1] - c.G) <= 8 && Math.Abs(img.Data[i + 2] - c.B) <= 8)
                    return true;
        }
        return false;
    }

    /// <summary>Whether the interstitial is up: its yellow badge at the card's top left, beside its text (the canvas's 152x380 of 1080x1920).</summary>
    public static bool AdShown(ImageResult img)
    {
        var i = (img.Height * 380 / 1920 * img.Width + img.Width * 152 / 1080) * 3;
        return Math.Abs(img.Data[i] - 255) <= 12 && Math.Abs(img.Data[i + 1] - 191) <= 12 && img.Data[i + 2] <= 40;
    }

    /// <summary>Pixels of pure black: lit, fogged surfaces never reach it, the colour symbols' flat ink does.</summary>
    public static int PureInk(ImageResult img)
    {
        var d = img.Data;
        var n = 0;
        for (var i = 0; i + 2 < d.Length; i += 3)
            if (d[i] < 6 && d[i + 1] < 6 && d[i + 2] < 6) n++;
        return n;
    }

    /// <summary>
    /// Whether a panel card (the settings, results or tutorial card, all drawn in the same warm white) covers the
    /// middle of the window.
    /// </summary>
    public static bool CardShown(ImageResult img)
    {
        int card = 0, all = 0;
        for (var y = img.Height / 3; y < img.Height * 2 / 3; y += 2)
            for (var x = img.Width / 5; x < img.Width * 4 / 5; x += 2)
            {
                var i = (y * img.Width + x) * 3;
                all++;
                if (Math.Abs(img.Data[i] - 255) <= 3 && Math.Abs(img.Data[i + 1] - 252) <= 3 && Math.Abs(img.Data[i + 2] - 247) <= 3) card++;
            }
        // The settings card's switches and buttons cover much of its middle: a third in the card's colour is a card.
        return card > all / 3;
    }

    /// <summary>The middle of the lowest figure of this colour (the front row of shooters sits lowest), or null.</summary>
    public static (int X, int Y)? LowestFigure(ImageResult img, byte r, byte g, byte b)
    {
        var target = new System.Numerics.Vector3(r, g, b);
        var dir = System.Numerics.Vector3.Normalize(target);
        bool Shows(int x, int y)
        {
            var i = (y * img.Width + x) * 3;
            var p = new System.Numerics.Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            var len = p.Length();
            return len > 8f && len / target.Length() is > 0.35f and < 1.4f && System.Numerics.Vector3.Dot(p / len, dir) > 0.996f;
        }
        var lowest = -1;
        for (var y = img.Height - 1; y >= 0 && lowest < 0; y--)
            for (var x = 0; x < img.Width; x++)
                if (Shows(x, y))
                {
                    lowest = y;
                    break;
                }
        if (lowest < 0) return null;
        // The figure standing on that lowest point: its pixels within a figure's height above it, near its column.
        int first = -1;
        for (var x = 0; x < img.Width && first < 0; x++)
            if (Shows(x, lowest)) first = x;
        long sx = 0, sy = 0, n = 0;
        for (var y = Math.Max(0, lowest - 40); y <= lowest; y++)
            for (var x = Math.Max(0, first - 25); x < Math.Min(img.Width, first + 25); x++)
                if (Shows(x, y))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
        return n == 0 ? null : ((int)(sx / n), (int)(sy / n));
    }
}
