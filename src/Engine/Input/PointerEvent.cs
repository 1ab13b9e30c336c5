using System.Numerics;

namespace Engine;

/// <summary>A pointer press or release at a screen point (pixels, origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 ScreenPosition, int PointerId = 0);
