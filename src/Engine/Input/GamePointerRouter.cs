using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// The game's routing. A press goes to the top-most UI element under the pointer that stops presses (see
/// <see cref="UiLayout.IsRaycastTarget"/>; canvas groups that do not block raycasts make their subtree
/// transparent). A press no UI element takes is cast from <see cref="Camera.main"/> into the scene; the first
/// solid collider hit takes it. Either way the receiver is the nearest object, from the one hit up through its
/// parents, with a pointer handler: it gets OnPointerDown, and on release OnPointerUp and, when the release
/// lands on the same receiver, OnPointerClick.
/// </summary>
public sealed class GamePointerRouter : IPointerRouter
{
    private readonly World _world;
    private readonly Dictionary<int, PointerEventData> _pressed = new();
    private readonly List<Component> _scratch = new();
    // Handlers read the press's data while they are told of it; each release's is kept for the next press.
    private readonly Stack<PointerEventData> _spare = new();

    public GamePointerRouter(World world) => _world = world;

    /// <summary>What took the last press, for tests and diagnostics.</summary>
    public GameObject? LastPressTarget { get; private set; }
    /// <summary>Whether the last press was taken by the UI (true) or went to the scene (false).</summary>
    public bool LastPressHitUi { get; private set; }

    public void Route(in PointerEvent e)
    {
        if (e.Phase == PointerPhase.Down) Down(e);
        else Up(e);
    }

    private void Down(in PointerEvent e)
    {
        var receiver = FindReceiver(e.ScreenPosition, out var world, out var ui);
        LastPressTarget = receiver;
        LastPressHitUi = ui;
        var data = _spare.Count > 0 ? _spare.Pop() : new PointerEventData();
        data.position = e.ScreenPosition;
        data.pointerId = e.PointerId;
        data.pointerPress = receiver;
        data.worldPosition = world;
        _pressed[e.PointerId] = data;
        if (receiver != null) Deliver<IPointerDownHandler>(receiver, data);
    }

    private void Up(in PointerEvent e)
    {
        if (!_pressed.Remove(e.PointerId, out var data)) return;
        data.position = e.ScreenPosition;
        var press = data.pointerPress;
        if (press != null && press.IsAlive)
        {
            Deliver<IPointerUpHandler>(press, data);
            var release = FindReceiver(e.ScreenPosition, out _, out _);
            if (release == press && press.IsAlive) Deliver<IPointerClickHandler>(press, data);
        }
        data.pointerPress = null;
        _spare.Push(data);
    }

    /// <summary>The object that takes a press at this point, or null when nothing with a handler is there.</summary>
    public GameObject? FindReceiver(Vector2 screen, out Vector3 worldPoint, out bool hitUi)
    {
        worldPoint = default;
        if (UiLayout.Raycast(_world, screen, out var el))
        {
            hitUi = true;
            return HandlerOwner(el.gameObject);
        }
        hitUi = false;
        var cam = Camera.main;
        if (cam == null || !cam.isActiveAndEnabled || cam.gameObject.World != _world) return null;
        var ray = cam.ScreenPointToRay(screen, _world.ScreenWidth, _world.ScreenHeight);
        if (!_world.Physics.Raycast(ray, out var hit, cam.farClipPlane)) return null;
        worldPoint = hit.point;
        return HandlerOwner(hit.collider.gameObject);
    }

    private static GameObject? HandlerOwner(GameObject start)
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerClickHandler) && Receives(c)) return t.gameObject;
            }
        }
        return null;
    }

    private static bool Receives(Component c) =>
        c.IsAlive && (c is Behaviour b ? b.isActiveAndEnabled : c.gameObject.activeInHierarchy);

    private void Deliver<T>(GameObject target, PointerEventData data) where T : class
    {
        _scratch.Clear();
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++) _scratch.Add(comps[i]);
        foreach (var c in _scratch)
        {
            if (c is not T handler || !Receives(c)) continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler d when typeof(T) == typeof(IPointerDownHandler): d.OnPointerDown(data); break;
                    case IPointerUpHandler u when typeof(T) == typeof(IPointerUpHandler): u.OnPointerUp(data); break;
                    case IPointerClickHandler k when typeof(T) == typeof(IPointerClickHandler): k.OnPointerClick(data); break;
                }
            }
            catch (Exception ex)
            {
                if (_world.RethrowExceptions) throw; // the input step reports it
                _world.Log.Error($"Exception in {c} pointer handler: {ex}");
            }
        }
    }
}
