using System;
using Engine;
using Game.Play.Session;

namespace Desktop;

/// <summary>A run without a window (--headless): a fixed delta a frame, held to real time only while the services start.</summary>
public sealed class HeadlessRun : RunHost
{
    private readonly HeadlessHost _host;
    private readonly StartUpPacer _pace;

    public HeadlessRun(WorldOptions world)
    {
        _host = new HeadlessHost(world) { ScreenWidth = world.ScreenWidth, ScreenHeight = world.ScreenHeight };
        // Headless play logs game errors and goes on, as the window does.
        _host.World.RethrowExceptions = false;
        _pace = new StartUpPacer(_host.FixedDelta);
    }

    public override GameHost Host => _host;

    public override GameWiring Build(Func<GameWiring> build, IRunInput input) => build();

    public override bool Frame(GameSession session, float? delta, string? screenshot)
    {
        // The same frame as the window's: the game's turn, then a step unless a full-screen ad holds still.
        if (delta is { } given) _host.RunFrame(given);
        // While the hint searches the world runs at a player's 60 frames a second, as it would in the window.
        else if (_host.RunFrame(_host.FixedDelta) && (session.StartingUp || session.HintSearching)) _pace.Wait();
        return true;
    }

    public override void Dispose() => _host.Dispose();
}
