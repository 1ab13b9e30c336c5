using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>The bundled font, rasterised once at a large size and scaled down with bilinear filtering.</summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Big enough for the largest text the game shows on a full-HD portrait screen.</summary>
    public const int LoadSize = 96;

    /// <summary>Raylib's own glyph padding for fonts it loads from TTF.</summary>
    private const int GlyphPadding = 4;

    private readonly Raylib_cs.Font _font;
    private readonly bool _owned;

    /// <summary>The glyphs rasterised and packed into one image: no GPU needed, so it runs while the window opens.</summary>
    public sealed class Glyphs
    {
        internal Raylib_cs.GlyphInfo* Info;
        internal Raylib_cs.Rectangle* Recs;
        internal int Count;
        internal Raylib_cs.Image Atlas;
    }

    /// <summary>Null when the file is missing or holds no usable font (the window then uses raylib's own);
    /// <paramref name="problem"/> then says why.</summary>
    public static Glyphs? Rasterise(string? ttfPath, out string? problem)
    {
        problem = null;
        if (ttfPath == null) return null;
        byte[] data;
        try
        {
            data = Engine.GuardedFile.ReadAllBytes(ttfPath, Engine.FontCheck.MaxFileBytes);
        }
        catch (System.IO.FileNotFoundException)
        {
            problem = $"No font at '{ttfPath}'";
            return null;
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            problem = $"The font '{ttfPath}' could not be read ({e.Message})";
            return null;
        }
        // The rasteriser trusts the file's tables and crashes on one that runs past the file's end.
        if (Engine.FontCheck.Problem(data) is { } bad)
        {
            problem = $"The font '{ttfPath}' could not be read: it is damaged ({bad})";
            return null;
        }
        var codepoints = Codepoints();
        var glyphs = new Glyphs { Count = codepoints.Length };
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs.Info = RL.LoadFontData(bytes, data.Length, LoadSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs.Info == null)
        {
            problem = $"The font '{ttfPath}' holds no glyphs the game can draw";
            return null;
        }
        Raylib_cs.Rectangle* recs;
        glyphs.Atlas = RL.GenImageFontAtlas(glyphs.Info, &recs, glyphs.Count, LoadSize, GlyphPadding, 0);
        glyphs.Recs = recs;
        return glyphs;
    }

    /// <summary>Uploads the atlas; needs the window's GL context.</summary>
    public FontAtlas(Glyphs? glyphs)
    {
        if (glyphs != null)
        {
            _font = new Raylib_cs.Font
            {
                BaseSize = LoadSize,
                GlyphCount = glyphs.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs.Info,
                Recs = glyphs.Recs,
                Texture = RL.LoadTextureFromImage(glyphs.Atlas),
            };
            RL.UnloadImage(glyphs.Atlas);
            _owned = true;
        }
        if (!_owned) _font = RL.GetFontDefault();
        RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Every character the game's texts use: printable ASCII, Latin-1 letters and the few symbols shown.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2192, 0x2191, 0x2193,
            0x2713, 0x2715, 0x2605, 0x2606, 0x266A, 0x25B6, 0x2699, 0x20AC,
        });
        list.Sort();
        for (var i = list.Count - 1; i > 0; i--) if (list[i] == list[i - 1]) list.RemoveAt(i);
        return list.ToArray();
    }

    public float Measure(string text, float size) => RL.MeasureTextEx(_font, text, size, 0f).X;

    public void Draw(string text, Vector2 at, float size, Raylib_cs.Color color) => RL.DrawTextEx(_font, text, at, size, 0f, color);

    private Func<string, float, float>? _measure;

    /// <summary>Splits text into lines at newlines and, where a line is wider than maxWidth, between words.</summary>
    public void Wrap(string text, float size, float maxWidth, List<string> lines) =>
        Engine.TextMetrics.Wrap(text, size, maxWidth, lines, _measure ??= Measure);

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(_font);
    }
}
