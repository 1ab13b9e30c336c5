/*
 * Walks a font file's table directory, then its tables and glyph outlines, and returns the first
 * fault found as a phrase, or null. Problem wraps Check, which verifies the directory before the
 * tables it points to and passes the character maps to CheckCmap and each non-empty 'glyf' outline
 * to CheckGlyph. Nothing is kept between calls. TextMetrics.FromFile asks here before parsing and
 * falls back to its estimate on any non-null answer.
 */
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Checks a TrueType or OpenType file against itself before a rasteriser reads it: the rasteriser trusts every
/// offset and length in the file, so a truncated font (an interrupted install) or one with a few bytes changed
/// would have it read past the end and crash the game. Every table it reads must lie inside the file, and the
/// glyphs' outlines inside their table.
/// </summary>
public static class FontCheck
{
    /// <summary>Larger than any font the game ships; a bigger file is not read.</summary>
    public const int MaxFileBytes = 32 << 20;

    /// <summary>Null when the font can be handed to a rasteriser; else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        // Not every read below has its own bounds test: indexing outside a span throws
        // IndexOutOfRangeException and a bad Slice throws ArgumentOutOfRangeException, so both
        // become an ordinary answer.
        try
        {
            return Check(data);
        }
        catch (IndexOutOfRangeException)
        {
            return "a table runs past the end of the file";
        }
        catch (ArgumentOutOfRangeException)
        {
            return "a table runs past the end of the file";
        }
    }

    private static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return $"it is {data.Length} bytes, too short for a font";
        // Held as a long because the file supplies an unsigned 32-bit offset; adding 12 cannot
        // wrap, and the casts to int come only after the comparison with data.Length.
        long font = 0;
        var tag = U32(data, 0);
        if (tag == 0x74746366 /* ttcf */)
        {
            // A collection starts with its own header: the font count is at byte 8 and the first
            // font's offset at 12. Only that first font is examined.
            if (U32(data, 8) == 0) return "the font collection holds no font";
            font = U32(data, 12);
            if (font + 12 > data.Length) return "the collection's first font starts past the end of the file";
            tag = U32(data, (int)font);
        }
        if (tag is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return "it does not start as a TrueType or OpenType font";
        var count = U16(data, (int)font + 4);
        if (count == 0) return "it lists no tables";
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need 172 bytes
        // from the font's start.
        if (font + 12 + 16L * count > data.Length) return "its table directory runs past the end of the file";
        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (var i = 0; i < count; i++)
        {
            var at = (int)font + 12 + 16 * i;
            var name = U32(data, at);
            // Table offsets count from the start of the file, even inside a collection, so font is
            // not added. The sum is taken in longs, and passing the test below makes both int
            // casts lossless.
            long offset = U32(data, at + 8), length = U32(data, at + 12);
            if (offset + length > data.Length) return $"its table '{Tag(name)}' runs past the end of the file ({offset} + {length} > {data.Length} bytes)";
            tables[name] = ((int)offset, (int)length);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(TagOf(required))) return $"it has no '{required}' table";
        var head = tables[TagOf("head")];
        // 54 bytes cover the fields read next, at 18 and 50.
        if (head.Length < 54) return "its 'head' table is too short";
        var locFormat = (short)U16(data, head.Offset + 50);
        if (locFormat is not (0 or 1)) return "its 'head' table names an unknown glyph index format";
        if (U16(data, head.Offset + 18) == 0) return "its 'head' table gives no units per em";
        var maxp = tables[TagOf("maxp")];
        if (maxp.Length < 6) return "its 'maxp' table is too short";
        var glyphs = U16(data, maxp.Offset + 4);
        if (glyphs == 0) return "it holds no glyphs";
        var hhea = tables[TagOf("hhea")];
        if (hhea.Length < 36) return "its 'hhea' table is too short";
        var metrics = U16(data, hhea.Offset + 34);
        // There may be fewer metrics than glyphs, the later glyphs sharing the last advance, but
        // at least one is needed: TextMetrics indexes with metrics - 1.
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table counts the glyph metrics wrongly";
        if (tables[TagOf("hmtx")].Length < 4L * metrics) return "its 'hmtx' table is shorter than its glyphs need";
        if (CheckCmap(data, tables[TagOf("cmap")]) is { } cmap) return cmap;
        // A font with this table needs no 'loca' or 'glyf', so the checks end here.
        if (tables.ContainsKey(TagOf("CFF "))) return null;
        if (!tables.TryGetValue(TagOf("loca"), out var loca) || !tables.TryGetValue(TagOf("glyf"), out var glyf))
            return "it has neither outlines ('glyf' and 'loca') nor a 'CFF ' table";
        var entry = locFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, since glyph g spans entry g to entry g + 1.
        if (loca.Length < (long)(glyphs + 1) * entry) return "its 'loca' table is shorter than its glyphs need";
        long previous = 0;
        // Entry g closes glyph g - 1. Short entries hold half the offset: 0, 10, 10 give glyph 0
        // bytes 0 to 20 and leave glyph 1 empty, which is legal and skips CheckGlyph.
        for (var g = 0; g <= glyphs; g++)
        {
            long at = locFormat == 0 ? U16(data, loca.Offset + 2 * g) * 2L : U32(data, loca.Offset + 4 * g);
            if (at < previous || at > glyf.Length) return $"its glyph {g - 1} lies outside the 'glyf' table";
            if (g > 0 && at > previous && CheckGlyph(data.Slice(glyf.Offset + (int)previous, (int)(at - previous)), glyphs) is { } bad)
                return $"its glyph {g - 1} {bad}";
            previous = at;
        }
        return null;
    }

    private static string? CheckCmap(ReadOnlySpan<byte> data, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is too short";
        var count = U16(data, cmap.Offset + 2);
        if (4 + 8L * count > cmap.Length) return "its 'cmap' table lists more maps than it holds";
        for (var i = 0; i < count; i++)
        {
            // Skips the record's first 4 bytes; the offset counts from the start of 'cmap', not of
            // the file.
            long at = U32(data, cmap.Offset + 4 + 8 * i + 4);
            if (at + 4 > cmap.Length) return "a character map lies outside the 'cmap' table";
            var format = U16(data, cmap.Offset + (int)at);
            // The older formats keep a 16-bit length at byte 2, the wider ones a 32-bit length at
            // byte 4.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(data, cmap.Offset + (int)at + 2),
                8 or 10 or 12 or 13 => at + 8 <= cmap.Length ? U32(data, cmap.Offset + (int)at + 4) : long.MaxValue,
                _ => 0,
            };
            if (at + length > cmap.Length) return "a character map runs past the end of the 'cmap' table";
            if (format == 4 && length >= 14)
            {
                // The file stores twice the segment count. Each segment takes 8 bytes across four
                // arrays, beside 16 fixed bytes, so 10 segments need 96.
                var segments = U16(data, cmap.Offset + (int)at + 6) / 2;
                if (16 + 8L * segments > length) return "a character map counts more ranges than it holds";
            }
            if (format == 12 && length >= 16)
            {
                long groups = U32(data, cmap.Offset + (int)at + 12);
                if (16 + 12 * groups > length) return "a character map counts more ranges than it holds";
            }
        }
        return null;
    }

    /// <summary>One glyph's outline: every count it gives must fit in its own bytes.</summary>
    private static string? CheckGlyph(ReadOnlySpan<byte> g, int glyphs)
    {
        if (g.Length < 10) return "is too short";
        // Read as signed: a negative count marks a composite glyph, handled after this block.
        var contours = (short)U16(g, 0);
        if (contours >= 0)
        {
            var at = 10 + 2 * contours;
            if (at + 2 > g.Length) return "has more contours than bytes";
            // The last contour's end index, just before at, gives the point count: an end of 7
            // means 8 points. The loop below keeps the ends from decreasing, so the last is the
            // highest.
            var points = contours == 0 ? 0 : U16(g, at - 2) + 1;
            for (var c = 1; c < contours; c++)
                if (U16(g, 10 + 2 * c) < U16(g, 10 + 2 * (c - 1))) return "has contours out of order";
            // Steps over the instruction length and the instructions; a length leading past the
            // glyph is caught by the tests that follow.
            at += 2 + U16(g, at);
            long xBytes = 0, yBytes = 0;
            for (var p = 0; p < points;)
            {
                if (at >= g.Length) return "has fewer point flags than points";
                var flag = g[at++];
                var repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (at >= g.Length) return "has fewer point flags than points";
                    // Bit 8 says the next byte counts further points with the same flag.
                    repeat += g[at++];
                }
                // A coordinate takes one byte if short, none if its "same" bit is set, otherwise
                // two. Flag 10 with repeat byte 3 covers 4 points: 4 bytes of x and 8 of y.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            return at + xBytes + yBytes > g.Length ? "has fewer coordinates than points" : null;
        }
        // A composite: each part names another glyph and its placement.
        var i = 10;
        while (true)
        {
            if (i + 4 > g.Length) return "has a part cut short";
            var flags = U16(g, i);
            if (U16(g, i + 2) >= glyphs) return "is made of a glyph the font does not hold";
            // After flags and glyph index come two offsets, as words or bytes, then a scale of 0,
            // 2, 4 or 8 bytes. Flags 0x29 make a 10-byte part with another after it. Each pass
            // advances at least 6 bytes, so the loop ends.
            i += 4 + ((flags & 1) != 0 ? 4 : 2);
            i += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (i > g.Length) return "has a part cut short";
            if ((flags & 0x20) == 0) return null;
        }
    }

    /// <summary>
    /// Packs four characters in file order, first one highest, to match U32; the space in "CFF "
    /// counts.
    /// </summary>
    private static uint TagOf(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    private static string Tag(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            var b = (char)(tag >> (24 - 8 * i) & 0xFF);
            // The name comes from the file, so unprintable bytes are shown as '?' in the message.
            c[i] = b is >= ' ' and <= '~' ? b : '?';
        }
        return new string(c);
    }

    /// <summary>
    /// Font numbers are big-endian: bytes 0x01 0x02 give 258.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => (ushort)(d[at] << 8 | d[at + 1]);

    private static uint U32(ReadOnlySpan<byte> d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}
