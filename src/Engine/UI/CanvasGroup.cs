namespace Engine;

/// <summary>Alpha and input flags shared by every UI element under it; nested groups multiply.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>False disables every control under the group.</summary>
    public bool interactable = true;
    /// <summary>False lets presses pass through the whole subtree.</summary>
    public bool blocksRaycasts = true;
}
