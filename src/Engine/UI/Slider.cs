using System;
using System.Numerics;

namespace Engine;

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
