using System.Numerics;

namespace Engine;

/// <summary>A UI element's rectangle within its parent rectangle.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
}

/// <summary>Alpha and input flags shared by every UI element under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>A picture or flat colour, optionally filled only in part.</summary>
public sealed class Image : Behaviour
{
    public Color color = Color.White;
    public float fillAmount = 1f;
}

/// <summary>A value between a minimum and a maximum shown as a filled bar.</summary>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
}
