using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rect = Raylib_cs.Rectangle;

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
    public Rect ToScreen(Vector2 min, Vector2 size)
    {
        var a = ToScreen(new Vector2(min.X, min.Y + size.Y));
        return new Rect(a.X, a.Y, size.X * ScaleX, size.Y * ScaleY);
    }
}

/// <summary>Draws the canvases: panels, images and fills, sliders, text and UI particles, in tree order.</summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontAtlas _font;
    private readonly Dictionary<Sprite, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Image, float> _sliderFills = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> _canvases = new();
    private readonly List<string> _lines = new();

    public UiRenderer(FontAtlas font) => _font = font;

    public void Draw(World world, int width, int height)
    {
        _canvases.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsAlive || !go.activeInHierarchy) continue;
            var c = go.GetComponent<Canvas>();
            if (c == null || !c.enabled) continue;
            if (go.transform.parent != null && go.transform.parent.gameObject.GetComponentInParent<Canvas>() != null) continue;
            _canvases.Add(c);
        }
        // Stable: equal sorting orders keep creation order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > x.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = x;
        }
        _sliderFills.Clear();
        foreach (var canvas in _canvases)
        {
            var reference = canvas.referenceResolution;
            var map = CanvasMapping.Fit(reference, width, height);
            DrawNode(canvas.gameObject, Vector2.Zero, reference, map, 1f);
        }
    }

    private void DrawNode(GameObject go, Vector2 parentMin, Vector2 parentSize, CanvasMapping map, float alpha)
    {
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        Vector2 min, size;
        if (rt == null || go.GetComponent<Canvas>() != null && go.transform.parent == null)
        {
            min = parentMin;
            size = parentSize;
        }
        else
        {
            var a0 = parentMin + parentSize * rt.anchorMin;
            var a1 = parentMin + parentSize * rt.anchorMax;
            size = a1 - a0 + rt.sizeDelta;
            var pivotAt = a0 + (a1 - a0) * rt.pivot + rt.anchoredPosition;
            min = pivotAt - size * rt.pivot;
            var s = go.transform.localScale;
            if (s.X != 1f || s.Y != 1f) map = map.ScaledAbout(pivotAt, new Vector2(s.X, s.Y));
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        var slider = go.GetComponent<Slider>();
        if (slider != null && slider.enabled && slider.fillImage != null) _sliderFills[slider.fillImage] = slider.normalizedValue;

        var screen = map.ToScreen(min, size);
        var image = go.GetComponent<Image>();
        if (image != null && image.enabled) DrawImage(image, screen, map, alpha);
        var text = go.GetComponent<Text>();
        if (text != null && text.enabled) DrawText(text, screen, map, alpha);
        var particles = go.GetComponent<ParticleSystem>();
        if (particles != null && particles.enabled && particles.space == ParticleSpace.Canvas)
            DrawParticles(particles, min + size * 0.5f, map, alpha);

        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++) DrawNode(kids[i].gameObject, min, size, map, alpha);
    }

    private static RColor ToRaylib(Engine.Color c, float alpha) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * alpha * 255f + 0.5f, 0, 255));

    private void DrawImage(Image image, Rect r, CanvasMapping map, float alpha)
    {
        var color = ToRaylib(image.color, alpha);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var fill = 1f;
        var radial = false;
        if (image.filled)
        {
            fill = Math.Clamp(image.fillAmount, 0f, 1f);
            radial = image.fillMethod == ImageFillMethod.Radial360;
        }
        else if (_sliderFills.TryGetValue(image, out var v))
        {
            fill = v;
        }
        if (fill <= 0f) return;

        if (radial)
        {
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            var radius = Math.Min(r.Width, r.Height) * 0.5f;
            // Radial fills start at the top and run clockwise.
            RL.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, 48, color);
            return;
        }

        if (image.sprite is { width: > 0, height: > 0 } sprite && sprite.pixels.Length >= sprite.width * sprite.height * 4)
        {
            var tex = Texture(sprite);
            var src = new Rect(0, 0, sprite.width * fill, sprite.height);
            var dst = new Rect(r.X, r.Y, r.Width * fill, r.Height);
            RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }

        var w = r.Width * fill;
        var radiusPx = image.cornerRadius * Math.Min(map.ScaleX, map.ScaleY);
        if (radiusPx > 0.5f)
        {
            var rect = new Rect(r.X, r.Y, w, r.Height);
            var shortest = Math.Min(w, r.Height);
            if (shortest < 1f) return;
            var roundness = Math.Clamp(radiusPx / (shortest * 0.5f), 0f, 1f);
            RL.DrawRectangleRounded(rect, roundness, 10, color);
        }
        else
        {
            RL.DrawRectangleRec(new Rect(r.X, r.Y, w, r.Height), color);
        }
    }

    private Raylib_cs.Texture2D Texture(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var tex)) return tex;
        fixed (byte* data = sprite.pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = data,
                Width = sprite.width,
                Height = sprite.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        _textures[sprite] = tex;
        return tex;
    }

    private void DrawText(Text text, Rect r, CanvasMapping map, float alpha)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var color = ToRaylib(text.color, alpha);
        if (color.A == 0) return;
        var px = text.fontSize * Math.Min(map.ScaleX, map.ScaleY);
        if (px < 2f) return;
        _lines.Clear();
        _font.Wrap(text.text, px, r.Width, _lines);
        var lineHeight = px * 1.15f;
        var total = lineHeight * _lines.Count;
        var a = (int)text.alignment;
        var col = a % 3; // 0 left, 1 centre, 2 right
        var row = a / 3; // 0 upper, 1 middle, 2 lower
        var y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        foreach (var line in _lines)
        {
            var w = _font.Measure(line, px);
            var x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.X + r.Width - w,
            };
            _font.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - px) * 0.5f)), px, color);
            y += lineHeight;
        }
    }

    private static void DrawParticles(ParticleSystem ps, Vector2 centre, CanvasMapping map, float alpha)
    {
        var list = ps.Particles;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var t = p.lifetime > 0 ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;
            var size = p.size > 0 ? p.size : ps.startSize + (ps.endSize - ps.startSize) * t;
            var px = size * map.ScaleX;
            if (px < 0.5f) continue;
            var at = map.ToScreen(centre + new Vector2(p.position.X, p.position.Y));
            var color = ToRaylib(p.color, alpha * (1f - t * t));
            RL.DrawRectanglePro(new Rect(at.X, at.Y, px, px * 0.6f), new Vector2(px * 0.5f, px * 0.3f), p.age * 360f + i * 37f, color);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
    }
}
