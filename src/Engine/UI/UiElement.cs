using System.Numerics;

namespace Engine;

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
