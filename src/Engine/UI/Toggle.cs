using System;

namespace Engine;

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
