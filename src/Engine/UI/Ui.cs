using System;
using System.Numerics;

namespace Engine;

// UI model: canvas, rectangles, groups, images, text, slider, toggle, button. Layout and hit testing live here;
// Desktop draws. (Skeleton.)

/// <summary>Root of a UI tree; maps its reference resolution onto the screen.</summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>Canvases draw in ascending order; higher ones are on top and take presses first.</summary>
    public int sortingOrder;
}

/// <summary>A UI element's rectangle within its parent rectangle (reference-resolution units, y up).</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 size => sizeDelta;
}

/// <summary>Alpha and input flags shared by every UI element under it; nested groups multiply.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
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
}

public enum ImageFillMethod
{
    Horizontal,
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
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public sealed class Text : Behaviour
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.Black;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
}

/// <summary>A value between a minimum and a maximum shown as a filled bar.</summary>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
    public Image? fillImage;
    public float normalizedValue => maxValue > minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f) : 0f;
}

/// <summary>An on/off control; flips on click and reports the new value.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool _isOn;

    public bool interactable = true;
    public event Action<bool>? onValueChanged;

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

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) isOn = !isOn;
    }
}

/// <summary>A pressable control.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    public event Action? onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) onClick?.Invoke();
    }

    /// <summary>Runs the click as if pressed (tests and keyboard shortcuts).</summary>
    public void Press() => onClick?.Invoke();
}
