namespace Engine;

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
