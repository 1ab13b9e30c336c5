using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Engine;
using Game.Assets;

namespace Desktop;

/// <summary>Builds the world and the game scene, then runs it in a window or headless.</summary>
public static class GameRunner
{
    /// <summary>Exit code for an assets folder the game cannot start from.</summary>
    public const int BadAssetsExitCode = 1;
    /// <summary>Exit code when another running game holds the data folder.</summary>
    public const int DataFolderInUseExitCode = 3;
    /// <summary>Exit code when the stored values exist but cannot be read (their progress is kept, not replaced).</summary>
    public const int StoredValuesUnreadableExitCode = 4;
    /// <summary>Exit code when no window can be opened (no display).</summary>
    public const int NoDisplayExitCode = 5;
    /// <summary>Exit code when the screenshot asked for could not be written.</summary>
    public const int ScreenshotFailedExitCode = 6;

    public static int Run(Options options, string assets)
    {
        string dataDir;
        try
        {
            dataDir = DataFolder.Create(CommandLine.DataDirectory(options.DataDir));
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"ChromaLane: {(options.DataDir != null ? "--data-dir" : "data folder")}: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        DataFolder folder;
        try
        {
            folder = DataFolder.Lock(dataDir);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            return DataFolderInUseExitCode;
        }
        using var _ = folder;
        // A run without a seed gets one of its own, so its replay can start from it.
        var seed = options.Seed ?? System.Random.Shared.Next();
        var worldOptions = new WorldOptions
        {
            DataDirectory = dataDir,
            Seed = seed,
            LogToConsole = true,
            LogToFile = true,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
        };
        try
        {
            return options.Headless ? RunHeadless(options, assets, worldOptions, seed) : RunWindow(options, assets, worldOptions, seed);
        }
        catch (StoredValuesUnreadableException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            Console.Error.WriteLine("ChromaLane: the file is left as it is so the progress it holds is not lost; make it readable and start again.");
            return StoredValuesUnreadableExitCode;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            return NoDisplayExitCode;
        }
        catch (Exception e) when (e is AssetException or InvalidDataException)
        {
            Console.Error.WriteLine($"ChromaLane: the assets in {assets} have problems:");
            Console.Error.WriteLine(e.Message);
            return BadAssetsExitCode;
        }
    }

    private static int RunWindow(Options options, string assets, WorldOptions worldOptions, int seed)
    {
        Warmup.Start();
        using var host = new DesktopHost(worldOptions, options, assets);
        using var recording = RunRecording.Create(host.World, assets, options.LevelFile, window: true);
        var game = OpenWhileBuilding(host, () => GameWiring.Build(host, options, assets, recording == null ? null : recording.Adapt));
        recording?.Begin(game.Session, seed);
        game.Session.Start(host);
        var frames = 0;
        while (true)
        {
            frames++;
            var last = options.Frames > 0 && frames >= options.Frames;
            if (!host.Frame(last ? options.Screenshot : null)) break;
            if (last) break;
        }
        RunRecording.Finish(host.World, recording);
        var (fps, workMs) = host.FrameStats;
        host.World.Log.Info($"[Desktop] {host.FramesDrawn} frames drawn; first frame {host.FirstFrameSeconds * 1000:0} ms after start; {fps:0.0} fps, {workMs:0.00} ms of work a frame.");
        host.World.Log.Info(FrameProfile.Summary());
        if (game.Session.Autoplayer is { } autoplayer) host.World.Log.Info($"[Autoplay] {autoplayer.Summary}");
        if (host.ScreenshotProblem is { } problem)
        {
            Console.Error.WriteLine($"ChromaLane: --screenshot: {problem}");
            return ScreenshotFailedExitCode;
        }
        return 0;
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

    private static int RunHeadless(Options options, string assets, WorldOptions worldOptions, int seed)
    {
        using var host = new HeadlessHost(worldOptions) { ScreenWidth = 1080, ScreenHeight = 1920 };
        // Headless play logs game errors and goes on, as the window does.
        host.World.RethrowExceptions = false;
        using var recording = RunRecording.Create(host.World, assets, options.LevelFile, window: false);
        var session = GameWiring.Build(host, options, assets, recording == null ? null : recording.Adapt).Session;
        recording?.Begin(session, seed);
        session.Start(host);
        var autoplayer = session.Autoplayer;
        var frames = options.Frames > 0 ? options.Frames : int.MaxValue;
        var pace = new StartUpPacer(host.FixedDelta);
        // The same frame as the window's: the built-in player, then a step unless a full-screen ad holds still.
        // While the hint searches the world runs at a player's 60 frames a second, as it would in the window.
        for (var i = 0; i < frames; i++)
            if (host.RunFrame(host.FixedDelta) && (session.StartingUp || session.HintSearching)) pace.Wait();
        if (autoplayer != null) host.World.Log.Info($"[Autoplay] {autoplayer.Summary}");
        RunRecording.Finish(host.World, recording);
        return 0;
    }
}

/// <summary>
/// Holds headless frames to real time while the services start: their answers come in real time, so racing through
/// frames then would only spend the run's frame budget on the splash. Once a level is up, frames run flat out again.
/// </summary>
internal sealed class StartUpPacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _frameSeconds;
    private double _next;

    public StartUpPacer(float frameSeconds) => _frameSeconds = frameSeconds;

    public void Wait()
    {
        var now = _clock.Elapsed.TotalSeconds;
        // A schedule that fell behind (a slow frame) restarts from now rather than racing to catch up.
        _next = Math.Max(_next + _frameSeconds, now);
        var ahead = _next - now;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
