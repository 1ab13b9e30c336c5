using System;
using Engine;
using Game.Play.Session;

namespace Desktop;

/// <summary>A run in the window: opened while the scene is built, drawn every frame, its frame times logged at the end.</summary>
public sealed class WindowRun : RunHost
{
    private readonly DesktopHost _host;
    private readonly Options _options;

    public WindowRun(WorldOptions world, Options options, string assets, bool inputFromPlayer)
    {
        _options = options;
        FrameTuning.BeforeWindow();
        GraphicsProbe.Begin();
        _host = new DesktopHost(world, options, assets) { InputFromReplay = !inputFromPlayer };
    }

    public override GameHost Host => _host;

    public override GameWiring Build(Func<GameWiring> build, IRunInput input)
    {
        var game = OpenWhileBuilding(_host, build);
        input.WindowOpened(_host.World);
        return game;
    }

    public override bool Frame(GameSession session, float? delta, string? screenshot)
    {
        if (!_host.Frame(screenshot, delta)) return false;
        var state = global::GameManager.GameState;
        FrameProfile.Level(state is global::GameState.Complete or global::GameState.Fail, state.ToString());
        return true;
    }

    public override int Finish(int code)
    {
        var (fps, workMs) = _host.FrameStats;
        var measured = GameRunner.Measured(_options);
        GameRunner.Report(_host.World, _options, $"[Desktop] {_host.FramesDrawn} frames drawn; first frame {_host.FirstFrameSeconds * 1000:0} ms after start; {fps:0.0} fps, {workMs:0.00} ms of work a frame.", measured);
        GameRunner.Report(_host.World, _options, FrameProfile.Summary(), measured);
        if (_host.ScreenshotProblem is not { } problem) return code;
        Console.Error.WriteLine($"ChromaLane: --screenshot: {problem}");
        return ExitCodes.ScreenshotFailed;
    }

    /// <summary>
    /// Opens the window while the game scene is built on another thread, then binds the scene to the window.
    /// Opening (the GL driver's start, shaders, the font) and building (assets, services, objects) share nothing, so
    /// running them side by side brings the first frame that much sooner.
    /// </summary>
    internal static GameWiring OpenWhileBuilding(DesktopHost host, Func<GameWiring> build)
    {
        var building = System.Threading.Tasks.Task.Run(build);
        try
        {
            host.Open();
        }
        catch
        {
            // The scene must not be built into a world the host is about to dispose.
            try { building.Wait(); } catch (AggregateException) { }
            throw;
        }
        var game = building.GetAwaiter().GetResult();
        host.Bind();
        host.Window = game;
        return game;
    }

    public override void Dispose() => _host.Dispose();
}
