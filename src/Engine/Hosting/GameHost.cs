using System;

namespace Engine;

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
        var game = HostedGame;
        game?.BeforeStep();
        if (game is { Frozen: true })
        {
            game.AfterFrame(false);
            return false;
        }
        Step(unscaledDelta);
        game?.AfterFrame(true);
        return true;
    }

    public virtual void Dispose() => World.Dispose();
}
