using System.Numerics;

namespace Engine;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public int pointerId;
    /// <summary>The object that received the press this release belongs to, if any.</summary>
    public GameObject? pointerPress;
    /// <summary>World point of the hit, for presses that reached the scene.</summary>
    public Vector3 worldPosition;
}
