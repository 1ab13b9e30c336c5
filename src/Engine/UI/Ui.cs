using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Engine;

// UI model: canvas, rectangles, groups, images, text, slider, toggle, button. Layout and hit testing live here;
// Desktop draws.
//
// Two coordinate systems, mapped in one place (Canvas.CanvasToScreen):
// - canvas units: the reference resolution (1080 x 1920, portrait), origin at the canvas's bottom-left, y up;
//   every RectTransform value is in these units;
// - screen: pixels, origin at the screen's top-left corner, y down (the Engine's one screen convention).
// The canvas is scaled uniformly by min(screenW / refW, screenH / refH) and centred, leaving bars at the sides
// or at the top and bottom when the aspects differ.

/// <summary>An axis-aligned rectangle: x, y is its minimum corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>Root of a UI tree; maps its reference resolution onto the screen.</summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>Canvases draw in ascending order; higher ones are on top and take presses first.</summary>
    public int sortingOrder;

    internal int EnableOrder;

    protected internal override void OnEnable() => UiRegistry.Of(gameObject.World).Add(this);
    protected internal override void OnDisable() => UiRegistry.Of(gameObject.World).Remove(this);

    private Vector2 Screen => new(gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);

    /// <summary>Pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        var r = referenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        return MathF.Min(screen.X / r.X, screen.Y / r.Y);
    }

    public float scaleFactor => ScaleFactorFor(Screen);

    /// <summary>Where the canvas lies on the screen (pixels, top-left origin).</summary>
    public Rect ScreenRectFor(Vector2 screen)
    {
        var k = ScaleFactorFor(screen);
        var w = referenceResolution.X * k;
        var h = referenceResolution.Y * k;
        return new Rect((screen.X - w) * 0.5f, (screen.Y - h) * 0.5f, w, h);
    }

    public Rect ScreenRect => ScreenRectFor(Screen);

    public Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screen)
    {
        var r = ScreenRectFor(screen);
        var k = ScaleFactorFor(screen);
        return new Vector2(r.x + canvasPoint.X * k, r.y + (referenceResolution.Y - canvasPoint.Y) * k);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => CanvasToScreen(canvasPoint, Screen);

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var screen = Screen;
        var r = ScreenRectFor(screen);
        var k = ScaleFactorFor(screen);
        if (k <= 0) return Vector2.Zero;
        return new Vector2((screenPoint.X - r.x) / k, referenceResolution.Y - (screenPoint.Y - r.y) / k);
    }
}

/// <summary>
/// A UI element's rectangle within its parent rectangle (canvas units, y up). The anchors pick a region of
/// the parent (0..1 each way), <see cref="sizeDelta"/> adds to that region's size, and the <see cref="pivot"/>
/// point sits at <see cref="anchoredPosition"/> from the anchor point. The object's Transform.localScale
/// scales the element (and its children) about its pivot; the Transform's position and rotation are not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 size => sizeDelta;

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>This element's rectangle given its parent's (same units).</summary>
    public Rect LayoutIn(Rect parent)
    {
        var aMin = parent.min + anchorMin * parent.size;
        var aMax = parent.min + anchorMax * parent.size;
        var size = aMax - aMin + sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * pivot;
        var pivotPos = anchorRef + anchoredPosition;
        var min = pivotPos - pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle's size after layout (canvas units, before any scale).</summary>
    public Vector2 rectSize => UiLayout.Resolve(transform).layout.size;

    /// <summary>The drawn rectangle in canvas units (scales included).</summary>
    public Rect GetCanvasRect() => UiLayout.Resolve(transform).canvasRect;

    /// <summary>The drawn rectangle in screen pixels (origin top-left, y down), scales included.</summary>
    public Rect GetScreenRect()
    {
        var r = UiLayout.Resolve(transform);
        if (r.canvas == null) return r.canvasRect;
        return UiLayout.CanvasRectToScreen(r.canvas, r.canvasRect);
    }

    /// <summary>The canvas this element lies under, if any.</summary>
    public Canvas? canvas => UiLayout.Resolve(transform).canvas;
}

/// <summary>Alpha and input flags shared by every UI element under it; nested groups multiply.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>False disables every control under the group.</summary>
    public bool interactable = true;
    /// <summary>False lets presses pass through the whole subtree.</summary>
    public bool blocksRaycasts = true;
}

/// <summary>A picture, read from a PNG or generated.</summary>
public sealed class Sprite
{
    public string name = "Sprite";
    public int width;
    public int height;
    /// <summary>RGBA8 pixels, row by row from the top.</summary>
    public byte[] pixels = Array.Empty<byte>();
    /// <summary>Where the picture came from, if a file.</summary>
    public string? path;
    /// <summary>Bumped when <see cref="pixels"/> change, so a drawing host can upload them again.</summary>
    public int version;

    /// <summary>Decodes a PNG (or another common image format) file.</summary>
    public static Sprite Load(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        var s = Load(stream, Path.GetFileNameWithoutExtension(filePath));
        s.path = filePath;
        return s;
    }

    public static Sprite Load(Stream stream, string name = "Sprite")
    {
        StbImageSharp.ImageResult img;
        try
        {
            img = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not IOException)
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }
        return new Sprite { name = name, width = img.Width, height = img.Height, pixels = img.Data };
    }

    /// <summary>A generated picture; <paramref name="rgba"/> holds width × height × 4 bytes.</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, string name = "Sprite")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Sprite size must be positive.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new Sprite { name = name, width = width, height = height, pixels = rgba };
    }

    /// <summary>A flat-coloured picture.</summary>
    public static Sprite Solid(int width, int height, Color32 color, string name = "Solid")
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = color.r;
            px[i + 1] = color.g;
            px[i + 2] = color.b;
            px[i + 3] = color.a;
        }
        return FromPixels(width, height, px, name);
    }

    /// <summary>A soft round dot (white, alpha falling to the edge): particles and glows.</summary>
    public static Sprite SoftCircle(int size, string name = "SoftCircle")
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
            var a = MathUtil.Clamp01(1f - d);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(255f * MathF.Sqrt(a));
        }
        return FromPixels(size, size, px, name);
    }

    public Color32 GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}

public enum ImageFillMethod
{
    /// <summary>Fills from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Fills a full turn clockwise from the top.</summary>
    Radial360,
}

/// <summary>A picture or flat colour, optionally filled only in part.</summary>
public sealed class Image : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool filled;
    public ImageFillMethod fillMethod = ImageFillMethod.Horizontal;
    public float fillAmount = 1f;
    /// <summary>Corner radius in reference units (0: square corners).</summary>
    public float cornerRadius;
    /// <summary>Whether presses stop here.</summary>
    public bool raycastTarget = true;

    /// <summary>The share of the picture shown: 1 unless filled, else the fill amount clamped to [0, 1].</summary>
    public float FilledFraction => filled ? MathUtil.Clamp01(fillAmount) : 1f;

    /// <summary>For a radial fill, the swept angle in degrees clockwise from the top.</summary>
    public float FillSweepDegrees => 360f * FilledFraction;

    /// <summary>The shown part of a horizontal fill (the whole rectangle otherwise), in the same units as <paramref name="rect"/>.</summary>
    public Rect FilledRect(Rect rect) =>
        filled && fillMethod == ImageFillMethod.Horizontal ? rect with { width = rect.width * FilledFraction } : rect;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label; <see cref="fontSize"/> is in canvas units.</summary>
public sealed class Text : Behaviour
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.Black;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Whether presses stop here (off by default so labels never hide what is under them).</summary>
    public bool raycastTarget;
}

/// <summary>A value between a minimum and a maximum shown as a filled bar.</summary>
/// <remarks>Each frame (and when the UI is collected for drawing) the fill follows the value: a filled
/// <see cref="fillImage"/> gets the normalized value as its fill amount; a <see cref="fillRect"/> is stretched
/// from its parent's left edge to the value.</remarks>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
    public Image? fillImage;
    public RectTransform? fillRect;
    public float normalizedValue => maxValue > minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f) : 0f;

    protected internal override void Update() => SyncFill();

    public void SyncFill()
    {
        var v = normalizedValue;
        if (fillImage != null && fillImage.filled) fillImage.fillAmount = v;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(v, fillRect.anchorMax.Y);
        }
    }
}

/// <summary>An on/off control; flips on click and reports the new value.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool _isOn;

    public bool interactable = true;
    public event Action<bool>? onValueChanged;
    /// <summary>Shown while on (the check mark or knob), if any.</summary>
    public GameObject? graphic;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <summary>Interactable itself, under no non-interactable group and not faded out.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && UiLayout.GroupsTakePresses(transform);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}

/// <summary>A pressable control.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    public event Action? onClick;

    /// <summary>Interactable itself, under no non-interactable group and not faded out.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && UiLayout.GroupsTakePresses(transform);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick?.Invoke();
    }

    /// <summary>Runs the click as if pressed (tests and keyboard shortcuts).</summary>
    public void Press() => onClick?.Invoke();
}

/// <summary>One UI element as laid out for a frame: what Desktop draws and what presses test.</summary>
public readonly struct UiElement
{
    public GameObject gameObject { get; init; }
    public RectTransform rectTransform { get; init; }
    public Canvas canvas { get; init; }
    /// <summary>Screen pixels, origin top-left, y down; the element's and its parents' scales applied.</summary>
    public Rect screenRect { get; init; }
    /// <summary>Screen pixels per canvas unit for this element (canvas scale × accumulated local scale).</summary>
    public Vector2 pixelScale { get; init; }
    /// <summary>Product of the alphas of the canvas groups above and on the element.</summary>
    public float alpha { get; init; }
    public bool interactable { get; init; }
    public bool blocksRaycasts { get; init; }
}

/// <summary>Lays out the running world's canvases and finds what lies under a screen point.</summary>
public static class UiLayout
{
    internal struct Resolved
    {
        public Rect layout;       // in the frame of the parent's children
        public Rect canvasRect;   // drawn, scales applied, canvas units
        public Vector2 o, s;      // frame -> canvas map (parents' scales)
        public Canvas? canvas;
    }

    internal static Resolved Resolve(Transform t)
    {
        var cv = t.gameObject.GetComponent<Canvas>();
        if (cv != null)
        {
            var full = new Rect(0, 0, cv.referenceResolution.X, cv.referenceResolution.Y);
            return new Resolved { layout = full, canvasRect = full, o = Vector2.Zero, s = Vector2.One, canvas = cv };
        }
        Resolved parent;
        if (t.parent == null)
        {
            var full = new Rect(0, 0, 1080, 1920);
            parent = new Resolved { layout = full, canvasRect = full, o = Vector2.Zero, s = Vector2.One };
        }
        else parent = Resolve(t.parent);

        // The parent's own scale (about its pivot) applies to everything under it.
        var (po, ps) = ParentChildMap(t.parent, parent);
        var rt = t.gameObject.GetComponent<RectTransform>();
        var layout = rt != null ? rt.LayoutIn(parent.layout) : parent.layout;
        var pivot = rt?.pivot ?? new Vector2(0.5f);
        var k = new Vector2(t.localScale.X, t.localScale.Y);
        var q = layout.min + pivot * layout.size;
        var min = po + ps * (q + k * (layout.min - q));
        var max = po + ps * (q + k * (layout.max - q));
        return new Resolved { layout = layout, canvasRect = Rect.MinMax(Vector2.Min(min, max), Vector2.Max(min, max)), o = po, s = ps, canvas = parent.canvas };
    }

    private static (Vector2 o, Vector2 s) ParentChildMap(Transform? parentT, in Resolved parent)
    {
        if (parentT == null || parentT.gameObject.GetComponent<Canvas>() != null) return (parent.o, parent.s);
        var prt = parentT.gameObject.GetComponent<RectTransform>();
        var pivot = prt?.pivot ?? new Vector2(0.5f);
        var k = new Vector2(parentT.localScale.X, parentT.localScale.Y);
        var q = parent.layout.min + pivot * parent.layout.size;
        // x -> o + s * (q + k (x - q))
        return (parent.o + parent.s * (q - k * q), parent.s * k);
    }

    public static Rect CanvasRectToScreen(Canvas canvas, Rect r)
    {
        var a = canvas.CanvasToScreen(new Vector2(r.xMin, r.yMax));
        var b = canvas.CanvasToScreen(new Vector2(r.xMax, r.yMin));
        return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Product of the alphas of the enabled canvas groups on the object and above it.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        var a = 1f;
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled) a *= MathUtil.Clamp01(g.alpha);
        }
        return a;
    }

    /// <summary>False when a canvas group on the object or above it is not interactable.</summary>
    public static bool GroupsInteractable(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether controls here may take a press: every canvas group on the object and above it is interactable,
    /// and they are not faded out (a control the player cannot see takes nothing).
    /// </summary>
    public static bool GroupsTakePresses(Transform t) => GroupsInteractable(t) && EffectiveAlpha(t) > 0f;

    /// <summary>False when a canvas group on the object or above it lets presses through.</summary>
    public static bool GroupsBlockRaycasts(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>
    /// Every active element of every enabled canvas of the world, back to front: canvases by sorting order
    /// (ties in the order they were enabled), then depth-first in hierarchy order (later siblings on top).
    /// </summary>
    public static void Collect(World world, List<UiElement> into)
    {
        into.Clear();
        var reg = UiRegistry.Of(world);
        var canvases = reg.Sorted();
        var screen = new Vector2(world.ScreenWidth, world.ScreenHeight);
        foreach (var cv in canvases)
        {
            if (!cv.isActiveAndEnabled) continue;
            var full = new Rect(0, 0, cv.referenceResolution.X, cv.referenceResolution.Y);
            var root = new Resolved { layout = full, canvasRect = full, o = Vector2.Zero, s = Vector2.One, canvas = cv };
            var k = cv.ScaleFactorFor(screen);
            var rootT = cv.transform;
            for (var i = 0; i < rootT.childCount; i++)
                Walk(rootT.GetChild(i), rootT, root, cv, k, 1f, true, true, into);
        }
    }

    private static void Walk(Transform t, Transform parentT, Resolved parent, Canvas cv, float k, float alpha, bool interactable, bool blocks, List<UiElement> into)
    {
        if (!t.gameObject.activeSelf || !t.gameObject.IsAlive) return;
        var g = t.gameObject.GetComponent<CanvasGroup>();
        if (g != null && g.enabled)
        {
            alpha *= MathUtil.Clamp01(g.alpha);
            interactable &= g.interactable;
            blocks &= g.blocksRaycasts;
        }
        t.gameObject.GetComponent<Slider>()?.SyncFill();

        var (po, ps) = ParentChildMap(parentT, parent);
        var rt = t.gameObject.GetComponent<RectTransform>();
        var layout = rt != null ? rt.LayoutIn(parent.layout) : parent.layout;
        var pivot = rt?.pivot ?? new Vector2(0.5f);
        var sc = new Vector2(t.localScale.X, t.localScale.Y);
        var q = layout.min + pivot * layout.size;
        var min = po + ps * (q + sc * (layout.min - q));
        var max = po + ps * (q + sc * (layout.max - q));
        var canvasRect = Rect.MinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        var self = new Resolved { layout = layout, canvasRect = canvasRect, o = po, s = ps, canvas = cv };
        if (rt != null)
        {
            into.Add(new UiElement
            {
                gameObject = t.gameObject,
                rectTransform = rt,
                canvas = cv,
                screenRect = CanvasRectToScreen(cv, canvasRect),
                pixelScale = Vector2.Abs(ps * sc) * k,
                alpha = alpha,
                interactable = interactable,
                blocksRaycasts = blocks,
            });
        }
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), t, self, cv, k, alpha, interactable, blocks, into);
    }

    /// <summary>Whether the element stops presses: a raycast-target image or label, or a control.</summary>
    public static bool IsRaycastTarget(in UiElement e)
    {
        if (!e.blocksRaycasts) return false;
        var go = e.gameObject;
        var img = go.GetComponent<Image>();
        if (img != null && img.enabled && img.raycastTarget) return true;
        var txt = go.GetComponent<Text>();
        if (txt != null && txt.enabled && txt.raycastTarget) return true;
        var btn = go.GetComponent<Button>();
        if (btn != null && btn.enabled) return true;
        var tog = go.GetComponent<Toggle>();
        return tog != null && tog.enabled;
    }

    /// <summary>The top-most element under a screen point that stops presses.</summary>
    public static bool Raycast(World world, Vector2 screenPoint, out UiElement hit)
    {
        var list = UiRegistry.Of(world).Scratch;
        Collect(world, list);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!IsRaycastTarget(e) || !e.screenRect.Contains(screenPoint)) continue;
            hit = e;
            return true;
        }
        hit = default;
        return false;
    }
}

internal sealed class UiRegistry
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private int _order;

    public readonly List<UiElement> Scratch = new();

    public static UiRegistry Of(World world) => PerWorld<UiRegistry>.Of(world);

    public void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableOrder = _order++;
        _canvases.Add(c);
    }

    public void Remove(Canvas c) => _canvases.Remove(c);

    public List<Canvas> Sorted()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            // Insertion keeps ties in enable order and allocates nothing.
            var i = _sorted.Count;
            while (i > 0 && Compare(_sorted[i - 1], c) > 0) i--;
            _sorted.Insert(i, c);
        }
        return _sorted;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.EnableOrder.CompareTo(b.EnableOrder);
}
