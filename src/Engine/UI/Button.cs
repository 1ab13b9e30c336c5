using System;

namespace Engine;

/// <summary>A pressable control.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    public event Action? onClick;

    /// <summary>Interactable itself, under no non-interactable group and not faded out.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && UiLayout.GroupsTakePresses(transform);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick?.Invoke();
    }

    /// <summary>Runs the click as if pressed (tests and keyboard shortcuts).</summary>
    public void Press() => onClick?.Invoke();
}
