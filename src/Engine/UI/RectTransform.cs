using System.Numerics;

namespace Engine;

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
