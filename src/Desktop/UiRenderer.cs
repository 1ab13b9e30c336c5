using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RRect = Raylib_cs.Rectangle;

namespace Desktop;

/// <summary>Draws the canvases as the Engine lays them out: panels, images and fills, text and UI particles, back to front.</summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontAtlas _font;
    private readonly Dictionary<Sprite, (Raylib_cs.Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiElement> _elements = new();
    private readonly List<string> _lines = new();
    private readonly List<RColor> _veils = new();

    /// <summary>
    /// The plain fills of the last <see cref="Draw"/> that lay over the whole canvas (a panel's dimming layer, the
    /// splash), back to front: a window wider or taller than the game lays them over its margins too.
    /// </summary>
    public IReadOnlyList<RColor> Veils => _veils;

    /// <summary>How many of <see cref="Veils"/> lie under what ran between the canvases (the iris): the rest lie above it.</summary>
    public int VeilsBelowBetween { get; private set; }

    public UiRenderer(FontAtlas font) => _font = font;

    /// <summary>
    /// True from Prepare until the next Draw, which then skips its own layout pass.
    /// </summary>
    private bool _collected;

    /// <summary>
    /// Lays the canvases out for this frame's <see cref="Draw"/> and says whether one of them hides the whole
    /// screen (an opaque plain fill over all of it, as the splash): then nothing drawn beneath can show.
    /// </summary>
    public bool Prepare(World world, int width, int height)
    {
        UiLayout.Collect(world, _elements);
        _collected = true;
        _width = width;
        _height = height;
        CoveredTopRows = 0;
        foreach (var e in _elements)
            if (Hides(e, width, height)) return true;
        foreach (var e in _elements)
        {
            var r = e.screenRect;
            // Most elements fail on their place alone, before their picture is looked up.
            if (e.alpha < 0.999f || r.x > 0f || r.y > 0f || r.x + r.width < width || r.height <= 0f) continue;
            if (e.gameObject.GetComponent<Image>() is { } image && CoversTop(e, image))
            {
                CoveredTopRows = _cover.Rows;
                break;
            }
        }
        return false;
    }

    /// <summary>
    /// The rows at the top of the canvas that the last <see cref="Prepare"/> found an opaque picture across the
    /// whole width covering: nothing drawn there beneath the canvases can show. Asked outside any texture mode.
    /// </summary>
    public int CoveredTopRows { get; private set; }

    private readonly TopCover _cover = new();

    /// <summary>
    /// The top bar's haze: a picture across the whole width from the top, opaque in its upper part. The rows it
    /// covers whole (found by drawing it alone once and reading it back) are left out of the sky and the board's
    /// pass, which a software renderer would otherwise fill only to have the haze fill them again.
    /// </summary>
    private bool CoversTop(in UiElement e, Image image)
    {
        if (!image.enabled || image.filled || image.color.a < 0.999f) return false;
        if (image.sprite is not { width: > 0, height: > 0 } sprite || sprite.pixels.Length < sprite.width * sprite.height * 4) return false;
        var r = e.screenRect;
        var rect = new RRect(r.x, r.y, r.width, r.height);
        var tint = ToRaylib(image.color, e.alpha);
        if (!_cover.Matches(sprite, tint, rect, _width, _height)) _cover.Measure(Texture(sprite), sprite, tint, rect, _width, _height);
        return _cover.Rows > 0;
    }

    /// <summary>The rows from the top that one picture at one place and size covers whole.</summary>
    private sealed class TopCover
    {
        private Sprite? _sprite;
        private int _version, _width, _height;
        private RColor _tint;
        private RRect _rect;
        public int Rows { get; private set; }

        public bool Matches(Sprite sprite, RColor tint, RRect rect, int width, int height) =>
            ReferenceEquals(sprite, _sprite) && sprite.version == _version && tint.Equals(_tint) && width == _width && height == _height
            && rect.X == _rect.X && rect.Y == _rect.Y && rect.Width == _rect.Width && rect.Height == _rect.Height;

        /// <summary>Draws the picture alone into a target of the canvas's size as the canvas draws it, and reads back its rows.</summary>
        public void Measure(Raylib_cs.Texture2D tex, Sprite sprite, RColor tint, RRect rect, int width, int height)
        {
            _sprite = sprite;
            _version = sprite.version;
            _tint = tint;
            _rect = rect;
            _width = width;
            _height = height;
            Rows = 0;
            var target = RL.LoadRenderTexture(width, height);
            RL.BeginTextureMode(target);
            RL.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.DisableColorBlend();
            RL.DrawTexturePro(tex, new RRect(0, 0, sprite.width, sprite.height), rect, Vector2.Zero, 0f, tint);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.EnableColorBlend();
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            RL.UnloadRenderTexture(target);
            try
            {
                if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8 || image.Width != width || image.Height != height) return;
                var px = new ReadOnlySpan<byte>(image.Data, width * height * 4);
                var bottom = Math.Min(height, (int)MathF.Floor(rect.Y + rect.Height));
                for (var row = 0; row < bottom; row++)
                {
                    // Render textures are stored upside down.
                    var line = px.Slice((height - 1 - row) * width * 4, width * 4);
                    var opaque = true;
                    for (var x = 3; x < line.Length && opaque; x += 4) opaque = line[x] == 255;
                    if (!opaque) break;
                    Rows = row + 1;
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    private int _width, _height;

    private bool IsVeil(in UiElement e, Image image)
    {
        var r = e.screenRect;
        // Within a pixel: the canvas's aspect rounds to whole pixels of the viewport.
        return r.x <= 1f && r.y <= 1f && r.x + r.width >= _width - 1f && r.y + r.height >= _height - 1f && !image.filled
               && image.sprite is not { width: > 0, height: > 0 } && image.cornerRadius * Math.Min(e.pixelScale.X, e.pixelScale.Y) <= 0.5f;
    }

    /// <summary>
    /// Leans towards false: a missed cover only costs drawing, while a wrong true would leave out a
    /// scene that shows. The half-pixel corner allowance matches the radius below which DrawImage
    /// draws square corners.
    /// </summary>
    private static bool Hides(in UiElement e, int width, int height)
    {
        if (e.alpha < 0.999f) return false;
        var r = e.screenRect;
        if (r.x > 0f || r.y > 0f || r.x + r.width < width || r.y + r.height < height) return false;
        var image = e.gameObject.GetComponent<Image>();
        // Only a plain fill is known to be opaque everywhere: a sprite may have holes, a rounded one has corners.
        return image != null && image.enabled && image.color.a >= 0.999f && !image.filled
               && image.sprite is not { width: > 0, height: > 0 } && image.cornerRadius * Math.Min(e.pixelScale.X, e.pixelScale.Y) <= 0.5f;
    }

    /// <summary>Draws every canvas; <paramref name="between"/> runs just before <paramref name="drawBefore"/>'s element (else last).</summary>
    public void Draw(World world, GameObject? drawBefore = null, Action? between = null)
    {
        if (!_collected) UiLayout.Collect(world, _elements);
        _collected = false;
        _veils.Clear();
        VeilsBelowBetween = -1;
        foreach (var e in _elements)
        {
            if (between != null && e.gameObject == drawBefore)
            {
                VeilsBelowBetween = _veils.Count;
                between();
                between = null;
            }
            if (e.alpha <= 0.002f) continue;
            var go = e.gameObject;
            var r = new RRect(e.screenRect.x, e.screenRect.y, e.screenRect.width, e.screenRect.height);
            var image = go.GetComponent<Image>();
            if (image != null && image.enabled)
            {
                DrawImage(image, r, e.pixelScale, e.alpha);
                if (IsVeil(e, image)) _veils.Add(ToRaylib(image.color, e.alpha));
            }
            var text = go.GetComponent<Text>();
            if (text != null && text.enabled) DrawText(text, r, e.pixelScale, e.alpha);
            var particles = go.GetComponent<ParticleSystem>();
            if (particles != null && particles.enabled && particles.space == ParticleSpace.Canvas)
            {
                var pivot = e.rectTransform.pivot;
                var at = new Vector2(r.X + pivot.X * r.Width, r.Y + (1f - pivot.Y) * r.Height);
                DrawParticles(particles, at, e.pixelScale, e.alpha);
            }
        }
        if (VeilsBelowBetween < 0) VeilsBelowBetween = _veils.Count;
        between?.Invoke();
        CoveredTopRows = 0;
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128, and clamping before the cast
    /// keeps colours above 1 from overflowing the byte.
    /// </summary>
    private static RColor ToRaylib(Engine.Color c, float alpha) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * alpha * 255f + 0.5f, 0, 255));

    private void DrawImage(Image image, RRect r, Vector2 pixelScale, float alpha)
    {
        var color = ToRaylib(image.color, alpha);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var fill = image.FilledFraction;
        if (fill <= 0f) return;

        // Comes before the sprite branch, so a radial fill is a plain sector in the image's colour
        // even if a sprite is set.
        if (image.filled && image.fillMethod == ImageFillMethod.Radial360)
        {
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            var radius = Math.Min(r.Width, r.Height) * 0.5f;
            // Radial fills start at the top and run clockwise (raylib's angles turn clockwise on screen).
            RL.DrawCircleSector(centre, radius, -90f, -90f + image.FillSweepDegrees, 64, color);
            return;
        }

        // Pixels are four bytes each; a shorter array would make the upload read past its end, so
        // such a sprite is drawn as a plain fill.
        if (image.sprite is { width: > 0, height: > 0 } sprite && sprite.pixels.Length >= sprite.width * sprite.height * 4)
        {
            var tex = Texture(sprite);
            // Source and target are cut by the same fraction, so a partial fill uncovers the
            // picture from the left instead of squeezing it.
            var src = new RRect(0, 0, sprite.width * fill, sprite.height);
            var dst = new RRect(r.X, r.Y, r.Width * fill, r.Height);
            RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }

        var w = r.Width * fill;
        var radiusPx = image.cornerRadius * Math.Min(pixelScale.X, pixelScale.Y);
        var rect = new RRect(r.X, r.Y, w, r.Height);
        var shortest = Math.Min(w, r.Height);
        // raylib takes roundness as a share of half the shorter side: radius 10 on a side of 40
        // gives 0.5. A nearly empty bar 12 wide would give 1.67 and is clamped to 1.
        if (radiusPx > 0.5f && shortest >= 1f)
            RL.DrawRectangleRounded(rect, Math.Clamp(radiusPx / (shortest * 0.5f), 0f, 1f), 12, color);
        else
            RL.DrawRectangleRec(rect, color);
    }

    private Raylib_cs.Texture2D Texture(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry.version == sprite.version) return entry.tex;
            RL.UnloadTexture(entry.tex);
        }
        Raylib_cs.Texture2D tex;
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
        // Pictures are never tiled: an edge repeating the opposite one would bleed into it under the filter.
        RL.SetTextureWrap(tex, Raylib_cs.TextureWrap.Clamp);
        _textures[sprite] = (tex, sprite.version);
        return tex;
    }

    private void DrawText(Text text, RRect r, Vector2 pixelScale, float alpha)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var color = ToRaylib(text.color, alpha);
        if (color.A == 0) return;
        var px = text.fontSize * Math.Min(pixelScale.X, pixelScale.Y);
        if (px < 2f) return;
        _lines.Clear();
        _font.Wrap(text.text, px, r.Width, _lines);
        var lineHeight = px * 1.15f;
        var total = lineHeight * _lines.Count;
        // The alignment value is read as row * 3 + column, so 5 means middle right; reordering the
        // enum would break this.
        var a = (int)text.alignment;
        var col = a % 3; // 0 left, 1 centre, 2 right
        var row = a / 3; // 0 upper, 1 middle, 2 lower
        // Text taller than its rectangle is not clipped: centred, it spills equally above and
        // below, and lower-aligned text spills out of the top.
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
            // The extra 15% of line height is split around the glyphs: at 20 pixels, 1.5 goes
            // above. Only the drawn position is rounded, so y gathers no rounding error from line
            // to line.
            _font.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - px) * 0.5f)), px, color);
            y += lineHeight;
        }
    }

    private static void DrawParticles(ParticleSystem ps, Vector2 pivot, Vector2 pixelScale, float alpha)
    {
        var list = ps.LiveParticles;
        for (var i = 0; i < list.Length; i++)
        {
            var p = list[i];
            var px = p.size * pixelScale.X;
            if (px < 0.5f) continue;
            // Particle y points up, so it is subtracted to suit the screen.
            var at = new Vector2(pivot.X + p.position.X * pixelScale.X, pivot.Y - p.position.Y * pixelScale.Y);
            var color = ToRaylib(p.color, alpha);
            if (color.A == 0) continue;
            // The origin is half the size, so the piece is centred on its position and turns about
            // its middle: 10 pixels wide, it is 6 high with origin (5, 3).
            RL.DrawRectanglePro(new RRect(at.X, at.Y, px, px * 0.6f), new Vector2(px * 0.5f, px * 0.3f), p.rotation, color);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) RL.UnloadTexture(t.tex);
        // Emptying the table keeps a second Dispose from unloading the same textures again.
        _textures.Clear();
    }
}
