using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

/// <summary>
/// Widths of text in a TrueType font, read from the font file's own tables (character map and horizontal
/// metrics), so that layout and the check of designers' texts can run without a window. Lines break the way the
/// window draws them: at newlines and, where a line is too wide, between words.
/// </summary>
public sealed class TextMetrics
{
    /// <summary>Height of one line as a share of the font size (the window draws lines this far apart).</summary>
    public const float LineSpacing = 1.15f;

    // Advance of each character in font units, and the units per em; unknown characters take the fallback.
    private readonly Dictionary<int, int> _advances;
    private readonly float _unitsPerEm;
    private readonly int _fallback;

    private TextMetrics(Dictionary<int, int> advances, float unitsPerEm, int fallback)
    {
        _advances = advances;
        _unitsPerEm = unitsPerEm;
        _fallback = fallback;
    }

    /// <summary>An estimate for when no font can be read: every character 0.6 em wide.</summary>
    public static TextMetrics Estimate { get; } = new(new Dictionary<int, int>(), 1000f, 600);

    /// <summary>The metrics of a TrueType file; <see cref="Estimate"/> when it is missing or cannot be read.</summary>
    public static TextMetrics FromFile(string? path)
    {
        try
        {
            if (path == null) return Estimate;
            var data = GuardedFile.ReadAllBytes(path, FontCheck.MaxFileBytes);
            return FontCheck.Problem(data) == null ? Parse(data) : Estimate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            return Estimate;
        }
    }

    public float Measure(string text, float size)
    {
        var units = 0L;
        foreach (var c in text) units += _advances.TryGetValue(c, out var a) ? a : _fallback;
        return units * size / _unitsPerEm;
    }

    private Func<string, float, float>? _measure;

    /// <summary>Splits text into lines at newlines and, where a line is wider than maxWidth, between words.</summary>
    public void Wrap(string text, float size, float maxWidth, List<string> lines) =>
        Wrap(text, size, maxWidth, lines, _measure ??= Measure);

    /// <summary>The line breaking every text shares, whatever measures it (these metrics or a window's font).</summary>
    public static void Wrap(string text, float size, float maxWidth, List<string> lines, Func<string, float, float> measure)
    {
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph, size) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate, size) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
    }

    /// <summary>The height the wrapped text takes (lines × line height) and the width of its widest line.</summary>
    public (float width, float height, int lines) Block(string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        Wrap(text, size, maxWidth, lines);
        var widest = 0f;
        foreach (var l in lines) widest = Math.Max(widest, Measure(l, size));
        return (widest, lines.Count * size * LineSpacing, lines.Count);
    }

    // ---------------- the font file ----------------

    private static TextMetrics Parse(byte[] d)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = U16(d, 4);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(d, at, 4)] = (int)U32(d, at + 8);
        }
        foreach (var needed in new[] { "head", "hhea", "hmtx", "cmap" })
            if (!tables.ContainsKey(needed)) throw new InvalidDataException("no " + needed + " table");

        var unitsPerEm = U16(d, tables["head"] + 18);
        var metrics = U16(d, tables["hhea"] + 34);
        var hmtx = tables["hmtx"];
        int Advance(int glyph) => U16(d, hmtx + 4 * Math.Min(glyph, metrics - 1));

        var advances = new Dictionary<int, int>();
        var cmap = tables["cmap"];
        var subtables = U16(d, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(d, cmap + 4 + 8 * i);
            var encoding = U16(d, cmap + 6 + 8 * i);
            var sub = cmap + (int)U32(d, cmap + 8 + 8 * i);
            // The Windows Unicode (basic plane) map in format 4 is what every common font carries.
            if (platform != 3 || encoding != 1 || U16(d, sub) != 4) continue;
            var segments = U16(d, sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var offsets = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
                var delta = (short)U16(d, deltas + 2 * s);
                var rangeOffset = U16(d, offsets + 2 * s);
                // Only the characters a text of the game can hold: the basic plane up to the private use area.
                for (var c = start; c <= end && c < 0xE000; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        var at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = U16(d, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) advances[c] = Advance(glyph);
                }
            }
            break;
        }
        if (advances.Count == 0) throw new InvalidDataException("no Unicode character map");
        return new TextMetrics(advances, unitsPerEm, Advance(0));
    }

    private static int U16(byte[] d, int at) => (d[at] << 8) | d[at + 1];
    private static uint U32(byte[] d, int at) => (uint)((d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3]);
}
