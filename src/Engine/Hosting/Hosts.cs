using System;
using System.Numerics;

namespace Engine;

/// <summary>What the host asks of the game each frame, beyond stepping its world.</summary>
public interface IHostedGame
{
    /// <summary>Runs before each frame's step (a pause put off until the screen clears, the built-in player).</summary>
    void BeforeStep();

    /// <summary>While true the world is not stepped: a full-screen ad holds the game still.</summary>
    bool Frozen { get; }
}

/// <summary>
/// The host: owns a world and steps it. The headless host steps with a fixed delta and draws nothing;
/// the desktop host adds a window, drawing, input and sound on top of the same frame.
/// </summary>
public abstract class GameHost : IDisposable
{
    public World World { get; }

    /// <summary>The game the host runs its frames for; none for a bare world.</summary>
    public IHostedGame? HostedGame { get; set; }

    protected GameHost(WorldOptions options) => World = new World(options);

    /// <summary>Builds the scene into the world (before it is woken) and wakes it.</summary>
    public void Boot(Action<World> buildScene)
    {
        buildScene(World);
        World.Start();
    }

    public virtual void Step(float unscaledDelta) => World.Step(unscaledDelta);

    /// <summary>
    /// One frame, the same in the window and headless: the game's before-step, then the world's step unless the
    /// game holds still. True when the world was stepped.
    /// </summary>
    public bool RunFrame(float unscaledDelta)
    {
        HostedGame?.BeforeStep();
        if (HostedGame is { Frozen: true }) return false;
        Step(unscaledDelta);
        return true;
    }

    public virtual void Dispose() => World.Dispose();
}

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

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FixedDelta - 1e-4);
        Steps(frames);
    }

    /// <summary>Steps until the condition holds; false if <paramref name="timeoutSeconds"/> of real time pass first.</summary>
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
