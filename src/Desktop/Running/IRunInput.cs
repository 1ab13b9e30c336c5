using System;
using Engine;
using Game.Play.Session;
using Services;

namespace Desktop;

/// <summary>
/// Where a run's play comes from: the player (and the built-in player, and a recording of it all), or a replay
/// played back. The one seam recording and playback attach through; the run calls it in this order.
/// </summary>
public interface IRunInput : IDisposable
{
    /// <summary>Whether the window's keys and pointer reach the game (a playback feeds it its recorded input instead).</summary>
    bool FromPlayer { get; }

    /// <summary>The host's world is made, the scene not yet built: start state, a recording's file.</summary>
    void Prepare(World world);

    /// <summary>Swaps services of the desktop set (the recorded or replayed remote configuration).</summary>
    ServiceSet AdaptServices(ServiceSet services);

    /// <summary>The window has opened and bound the built scene (its size may have changed the world's screen).</summary>
    void WindowOpened(World world);

    /// <summary>The scene is built, not yet awake: the input joins its session.</summary>
    void Attach(GameSession session);

    /// <summary>The frames this input has at most (a playback's length).</summary>
    int FrameLimit { get; }

    /// <summary>Nothing more to play.</summary>
    bool Done { get; }

    /// <summary>The next frame's delta, or null for the host's own (measured in the window, fixed headless).</summary>
    float? NextDelta { get; }

    /// <summary>The run ended: the board's hash is told (and compared, for a playback); the exit code.</summary>
    int Finish(World world);
}
