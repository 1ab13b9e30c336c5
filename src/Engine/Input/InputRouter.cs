using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Queues pointer events from the host and routes them in frame step 2.</summary>
public sealed class InputRouter
{
    private readonly World _world;
    private readonly List<PointerEvent> _pending = new();
    private readonly List<PointerEvent> _processing = new();

    public InputRouter(World world)
    {
        _world = world;
        Router = new GamePointerRouter(world);
    }

    /// <summary>The routing in force (UI first, then the scene; see <see cref="GamePointerRouter"/>); null drops events.</summary>
    public IPointerRouter? Router { get; set; }

    public void Enqueue(in PointerEvent e)
    {
        _pending.Add(e);
        _observer?.Pointer(e);
    }

    private IInputObserver? _observer;

    /// <summary>Told of every pointer event and key queued from now on; null for none.</summary>
    public IInputObserver? Observer
    {
        get => _observer;
        set
        {
            _observer = value;
            Actions.Observer = value;
        }
    }

    /// <summary>The player's actions from keys and gamepad buttons.</summary>
    public ActionQueue Actions { get; } = new();

    /// <summary>The pointer's screen point while it is over the game; null when there is no pointer (headless) or it is away.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>The cursor the game asks for under the pointer: what the game answers, for the window to show.</summary>
    public CursorShape Cursor { get; set; }

    internal void Process()
    {
        if (_pending.Count == 0) return;
        _processing.Clear();
        _processing.AddRange(_pending);
        _pending.Clear();
        for (var i = 0; i < _processing.Count; i++)
        {
            var router = Router;
            if (router == null) continue;
            // Guarded as World.Guard does, without a closure for every press and release.
            try { router.Route(_processing[i]); }
            catch (System.Exception ex)
            {
                _world.Log.Error($"Exception in pointer routing: {ex}");
                if (_world.RethrowExceptions) throw;
            }
        }
    }
}
