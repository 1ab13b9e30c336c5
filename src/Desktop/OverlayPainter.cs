using System;
using System.Collections.Generic;
using System.Numerics;
using RColor = Raylib_cs.Color;
using Rect = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>A few drawing calls in canvas reference units (1080x1920, y down from the top) for what sits above the game.</summary>
public sealed class OverlayPainter : IDisposable
{
    private readonly FontAtlas _font;
    private readonly List<string> _lines = new();
    private CanvasMapping _map;
    private float _height = 1920f;

    public OverlayPainter(FontAtlas font) => _font = font;

    public OverlayPainter Begin(int width, int height)
    {
        _map = CanvasMapping.Fit(new Vector2(1080, 1920), width, height);
        _measuring = false;
        return this;
    }

    private bool _measuring;
    private int _areaWidth, _areaHeight, _coveredBottom;

    /// <summary>
    /// Runs <paramref name="draw"/> without drawing, to learn how many rows at the bottom its opaque fills cover
    /// across the whole width (the ad banner): nothing drawn there before the overlay can show.
    /// </summary>
    public int CoveredBottomRows(int width, int height, Action<OverlayPainter> draw)
    {
        Begin(width, height);
        _measuring = true;
        _areaWidth = width;
        _areaHeight = height;
        _coveredBottom = 0;
        try
        {
            draw(this);
        }
        finally
        {
            _measuring = false;
        }
        return _coveredBottom;
    }

    private void Covers(Rect r, RColor c, float radius)
    {
        if (c.A != 255 || radius > 0.5f || r.X > 0f || r.X + r.Width < _areaWidth || r.Y + r.Height < _areaHeight) return;
        // A row whose middle the fill's top edge passes may be left to the pixels beneath: one row spare.
        var first = Math.Max(0, (int)MathF.Ceiling(r.Y) + 1);
        _coveredBottom = Math.Max(_coveredBottom, _areaHeight - first);
    }

    /// <summary>Where a box in canvas units lands in the viewport, for hit tests of what the overlay draws.</summary>
    public Rect ScreenRect(float x, float y, float w, float h) => ToScreen(x, y, w, h);

    /// <summary>
    /// Flips y for the mapping: a box at y 0, 100 high, is passed on with y 1820.
    /// </summary>
    private Rect ToScreen(float x, float y, float w, float h) => _map.ToScreen(new Vector2(x, _height - y - h), new Vector2(w, h));

    public void Fill(float x, float y, float w, float h, Engine.Color color, float cornerRadius = 0f)
    {
        var r = ToScreen(x, y, w, h);
        var c = ToRaylib(color);
        var radius = cornerRadius * _map.ScaleX;
        if (_measuring)
        {
            Covers(r, c, radius);
            return;
        }
        if (radius > 0.5f && Math.Min(r.Width, r.Height) > 1f)
            RL.DrawRectangleRounded(r, Math.Clamp(radius / (Math.Min(r.Width, r.Height) * 0.5f), 0f, 1f), 10, c);
        else RL.DrawRectangleRec(r, c);
    }

    public void Text(string text, float x, float y, float w, float h, float fontSize, Engine.Color color)
    {
        if (_measuring) return;
        var r = ToScreen(x, y, w, h);
        var px = fontSize * _map.ScaleX;
        _lines.Clear();
        _font.Wrap(text, px, r.Width, _lines);
        var lineHeight = px * 1.15f;
        var top = r.Y + (r.Height - lineHeight * _lines.Count) * 0.5f;
        foreach (var line in _lines)
        {
            var lw = _font.Measure(line, px);
            _font.Draw(line, new Vector2(MathF.Round(r.X + (r.Width - lw) * 0.5f), MathF.Round(top)), px, ToRaylib(color));
            top += lineHeight;
        }
    }

    private static RColor ToRaylib(Engine.Color c) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * 255f, 0, 255));

    public void Dispose() { }
}
