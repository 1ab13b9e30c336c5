using System;
using Engine;
using Game.Play.Session;

namespace Desktop;

/// <summary>Where a run's frames are shown: in a window (<see cref="WindowRun"/>) or nowhere (<see cref="HeadlessRun"/>).</summary>
public abstract class RunHost : IDisposable
{
    public abstract GameHost Host { get; }

    /// <summary>Builds the game into the host's world (a window opens meanwhile) and tells the input what opening changed.</summary>
    public abstract GameWiring Build(Func<GameWiring> build, IRunInput input);

    /// <summary>One frame at <paramref name="delta"/> (null: the host's own); false once the window has closed.</summary>
    public abstract bool Frame(GameSession session, float? delta, string? screenshot);

    /// <summary>The run ended with <paramref name="code"/>; the code the program exits with.</summary>
    public virtual int Finish(int code) => code;

    public abstract void Dispose();
}
