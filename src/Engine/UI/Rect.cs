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
