using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum PointerPhase
{
    Down,
    Up,
}

/// <summary>A pointer press or release at a screen point (pixels, origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 ScreenPosition, int PointerId = 0);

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

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Decides who receives a pointer event. The UI and physics models provide the game's routing.</summary>
public interface IPointerRouter
{
    void Route(in PointerEvent e);
}

/// <summary>Queues pointer events from the host and routes them in frame step 2.</summary>
public sealed class InputRouter
{
    private readonly World _world;
    private readonly List<PointerEvent> _pending = new();
    private readonly List<PointerEvent> _processing = new();

    public InputRouter(World world) => _world = world;

    /// <summary>The routing in force; null drops events.</summary>
    public IPointerRouter? Router { get; set; }

    public void Enqueue(in PointerEvent e) => _pending.Add(e);

    internal void Process()
    {
        if (_pending.Count == 0) return;
        _processing.Clear();
        _processing.AddRange(_pending);
        _pending.Clear();
        foreach (var e in _processing)
        {
            var router = Router;
            if (router == null) continue;
            _world.Guard(() => router.Route(e), "pointer routing");
        }
    }
}
