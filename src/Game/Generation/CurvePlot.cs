using System.IO;
using System.IO.Compression;

namespace Game.Generation;

/// <summary>One level's point on the plotted curve.</summary>
/// <param name="Peak">Marked in the level list's curve rules as a hard peak allowed to climb further.</param>
public sealed record PlotPoint(int Score, bool Won, int CarelessLost, int CarelessPlayed, string Theme, bool Tutorial, bool Peak = false);

/// <summary>
/// Draws the difficulty curve as a PNG: a bar per level (its score, in its theme's colour; a grey stub for a level
/// not won), a red mark over a level every careless player loses and an orange one where one of them does, a blue
/// mark under a level with a tutorial card, a dark bar over a marked peak. Encoded here (zlib from the runtime), so no native library is needed.
/// </summary>
public static class CurvePlot
{
    public const int Height = 360;
    private const int Left = 34, Right = 12, Top = 16, Bottom = 40, Plot = Height - Top - Bottom;

    private static readonly byte[] Paper = { 255, 255, 255 }, Ink = { 40, 40, 40 }, Grid = { 225, 225, 225 }, Lost = { 200, 30, 30 },
        Half = { 240, 150, 20 }, Card = { 30, 90, 220 }, NotWon = { 150, 150, 150 };

    private static readonly Dictionary<string, byte[]> ThemeColours = new(StringComparer.Ordinal)
    {
        ["candy"] = new byte[] { 230, 110, 160 },
        ["meadow"] = new byte[] { 90, 170, 90 },
        ["dusk"] = new byte[] { 120, 120, 210 },
    };

    private static readonly byte[][] Others = { new byte[] { 200, 170, 60 }, new byte[] { 90, 180, 190 } };

    public static byte[] Draw(IReadOnlyList<PlotPoint> points)
    {
        var bar = points.Count > 60 ? 6 : 12;
        var width = Left + Right + Math.Max(1, points.Count) * bar;
        var px = new byte[width * Height * 3];
        Fill(px, width, 0, 0, width, Height, Paper);
        // Score lines every 25, with their numbers.
        for (var s = 0; s <= 100; s += 25)
        {
            var y = Top + Plot - s * Plot / 100;
            Fill(px, width, Left, y, width - Right, y + 1, s == 0 ? Ink : Grid);
            Text(px, width, Left - 4 - 4 * s.ToString(System.Globalization.CultureInfo.InvariantCulture).Length, y - 2, s.ToString(System.Globalization.CultureInfo.InvariantCulture), Ink);
        }
        var themes = new Dictionary<string, byte[]>(ThemeColours, StringComparer.Ordinal);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var x = Left + i * bar;
            if (!themes.TryGetValue(p.Theme, out var colour)) themes[p.Theme] = colour = Others[(themes.Count - ThemeColours.Count) % Others.Length];
            var h = p.Won ? Math.Max(1, Math.Clamp(p.Score, 0, 100) * Plot / 100) : 4;
            Fill(px, width, x + 1, Top + Plot - h, x + bar - 1, Top + Plot, p.Won ? colour : NotWon);
            if (p.CarelessPlayed > 0 && p.CarelessLost > 0)
                Fill(px, width, x + bar / 2 - 2, Top + Plot - h - 7, x + bar / 2 + 2, Top + Plot - h - 3, p.CarelessLost == p.CarelessPlayed ? Lost : Half);
            if (p.Tutorial) Fill(px, width, x + bar / 2 - 2, Top + Plot + 4, x + bar / 2 + 2, Top + Plot + 8, Card);
            if (p.Peak) Fill(px, width, x + 1, Top + Plot - h - 12, x + bar - 1, Top + Plot - h - 10, Ink);
            var n = i + 1;
            if (n == 1 || n % 5 == 0)
            {
                var label = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Fill(px, width, x + bar / 2, Top + Plot, x + bar / 2 + 1, Top + Plot + 3, Ink);
                Text(px, width, x + bar / 2 - 2 * label.Length + 1, Top + Plot + 12, label, Ink);
            }
        }
        return Png(px, width, Height);
    }

    private static void Fill(byte[] px, int width, int x0, int y0, int x1, int y1, byte[] c)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                var o = (y * width + x) * 3;
                px[o] = c[0];
                px[o + 1] = c[1];
                px[o + 2] = c[2];
            }
    }

    // Digits 3 pixels wide and 5 high, a row of three bits per line.
    private static readonly int[][] Digits =
    {
        new[] { 7, 5, 5, 5, 7 }, new[] { 2, 6, 2, 2, 7 }, new[] { 7, 1, 7, 4, 7 }, new[] { 7, 1, 7, 1, 7 }, new[] { 5, 5, 7, 1, 1 },
        new[] { 7, 4, 7, 1, 7 }, new[] { 7, 4, 7, 5, 7 }, new[] { 7, 1, 1, 1, 1 }, new[] { 7, 5, 7, 5, 7 }, new[] { 7, 5, 7, 1, 7 },
    };

    private static void Text(byte[] px, int width, int x, int y, string digits, byte[] c)
    {
        foreach (var ch in digits)
        {
            var glyph = Digits[ch - '0'];
            for (var r = 0; r < 5; r++)
                for (var b = 0; b < 3; b++)
                    if ((glyph[r] >> (2 - b) & 1) != 0) Fill(px, width, x + b, y + r, x + b + 1, y + r + 1, c);
            x += 4;
        }
    }

    /// <summary>An 8-bit RGB PNG: the rows filtered by nothing, zlib-compressed into one IDAT.</summary>
    public static byte[] Png(byte[] rgb, int width, int height)
    {
        var raw = new byte[(width * 3 + 1) * height];
        for (var y = 0; y < height; y++) Array.Copy(rgb, y * width * 3, raw, y * (width * 3 + 1) + 1, width * 3);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var b = new byte[4];
        BigEndian(b, 0, (uint)data.Length);
        s.Write(b);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BigEndian(b, 0, Crc(typed));
        s.Write(b);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
