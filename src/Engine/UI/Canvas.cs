/*
 * Fits a fixed reference area onto the screen at one uniform scale, centred, and converts points
 * between canvas units (y up) and pixels (y down). Nothing is cached: each conversion works out
 * scale and rectangle again, so a new screen size counts from the next call. Enabling a canvas
 * enters it in its world's registry, disabling takes it out, and Sorted lists the registered ones
 * in draw order.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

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
        // The smaller ratio keeps the whole area visible: 1080 x 1920 on a 1920 x 1080 screen
        // gives min(1.78, 0.5625) = 0.5625.
        return MathF.Min(screen.X / r.X, screen.Y / r.Y);
    }

    public float scaleFactor => ScaleFactorFor(Screen);

    /// <summary>Where the canvas lies on the screen (pixels, top-left origin).</summary>
    public Rect ScreenRectFor(Vector2 screen)
    {
        var k = ScaleFactorFor(screen);
        var w = referenceResolution.X * k;
        var h = referenceResolution.Y * k;
        // Halving the leftover centres the area; in that example the width is 607.5, so x = 656.25
        // and y = 0.
        return new Rect((screen.X - w) * 0.5f, (screen.Y - h) * 0.5f, w, h);
    }

    public Rect ScreenRect => ScreenRectFor(Screen);

    public Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screen)
    {
        var r = ScreenRectFor(screen);
        var k = ScaleFactorFor(screen);
        // Subtracting from the reference height flips y, so canvas y 0 lands on the rectangle's
        // bottom edge.
        return new Vector2(r.x + canvasPoint.X * k, r.y + (referenceResolution.Y - canvasPoint.Y) * k);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => CanvasToScreen(canvasPoint, Screen);

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var screen = Screen;
        var r = ScreenRectFor(screen);
        var k = ScaleFactorFor(screen);
        // A screen with zero width or height gives scale 0, which must not reach the divisions
        // below.
        if (k <= 0) return Vector2.Zero;
        return new Vector2((screenPoint.X - r.x) / k, referenceResolution.Y - (screenPoint.Y - r.y) / k);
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
        // Enabling again draws a new number, which moves the canvas above others of equal
        // sortingOrder.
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
        // The same list is refilled by the next call, so callers must not keep it or call Sorted
        // while iterating it.
        return _sorted;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.EnableOrder.CompareTo(b.EnableOrder);
}
