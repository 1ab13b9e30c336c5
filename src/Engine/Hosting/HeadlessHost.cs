using System;
using System.Numerics;

namespace Engine;

/// <summary>A host without a window: fixed delta, virtual screen, injected pointer input.</summary>
public sealed class HeadlessHost : GameHost
{
    public float FixedDelta { get; set; } = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null) : base(options ?? new WorldOptions())
    {
        World.RethrowExceptions = true;
    }

    public int ScreenWidth
    {
        get => World.ScreenWidth;
        set => World.ScreenWidth = value;
    }

    public int ScreenHeight
    {
        get => World.ScreenHeight;
        set => World.ScreenHeight = value;
    }

    public void Step() => RunFrame(FixedDelta);

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of the host's unscaled clock (frames of <see cref="FixedDelta"/>) have passed.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FixedDelta - 1e-4);
        Steps(frames);
    }

    /// <summary>
    /// Steps until the condition holds; false if <paramref name="timeoutSeconds"/> pass first, counted on the host's
    /// unscaled clock (frames of <see cref="FixedDelta"/>), not the wall clock: a slow machine takes longer, same answer.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 60f)
    {
        var maxFrames = (int)Math.Ceiling(timeoutSeconds / FixedDelta);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(Vector2 screen, int pointerId = 0) => World.Input.Enqueue(new PointerEvent(PointerPhase.Down, screen, pointerId));
    public void PointerUp(Vector2 screen, int pointerId = 0) => World.Input.Enqueue(new PointerEvent(PointerPhase.Up, screen, pointerId));

    /// <summary>A press and release at one point, delivered in the next frame.</summary>
    public void Click(Vector2 screen, int pointerId = 0)
    {
        PointerDown(screen, pointerId);
        PointerUp(screen, pointerId);
    }
}
