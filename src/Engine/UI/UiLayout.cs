using System.Collections.Generic;
using System.Numerics;

namespace Engine;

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
