using System;
using System.IO;
using Engine;
using Game.Assets;
using Game.Play.Replay;
namespace Desktop;

/// <summary>
/// --replay: plays a recorded run back, headless as fast as it goes or in the window at the recorded pace, from the
/// start state the file carries, then prints the board hash and says whether it is the one the recording ended with.
/// A playback reads and writes nothing of the player's data folder.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Exit code when the playback ends in another state than the recording did.</summary>
    public const int DiffersExitCode = 7;

    public static int Run(Options options)
    {
        var file = options.ReplayFile!;
        ReplayLog log;
        try
        {
            log = ReplayFile.Read(file);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"ChromaLane: --replay: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        var header = log.Header;
        var assets = options.AssetsDir ?? header.Assets;
        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"ChromaLane: --replay: {file}: the assets folder it was recorded with ('{assets}') is not there; pass --assets DIR");
            return CommandLine.UsageExitCode;
        }
        assets = Path.GetFullPath(assets);
        if (header.LevelFile != null && !File.Exists(header.LevelFile))
        {
            Console.Error.WriteLine($"ChromaLane: --replay: {file}: the level file it was recorded with ('{header.LevelFile}') is not there");
            return CommandLine.UsageExitCode;
        }
        if (header.LevelFile != null && header.LevelFileHash != null && RunRecording.FileHash(header.LevelFile) != header.LevelFileHash)
            Console.Error.WriteLine($"ChromaLane: --replay: warning: {header.LevelFile} has changed since the recording; the playback may go another way.");
        if (header.Build != RunRecording.BuildVersion)
            Console.Error.WriteLine($"ChromaLane: --replay: warning: recorded by build {header.Build}, this is {RunRecording.BuildVersion}; the playback may go another way.");

        var play = new Options
        {
            AssetsDir = assets,
            LevelFile = header.LevelFile,
            Width = Math.Clamp(header.ScreenWidth, 180, 16384),
            Height = Math.Clamp(header.ScreenHeight, 320, 16384),
            SizeGiven = true,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Uncapped = options.Uncapped,
            Headless = options.Headless,
            SoundLog = options.SoundLog,
            Verbose = options.Verbose,
        };
        // The services write their files somewhere of the playback's own, thrown away after.
        var scratch = Path.Combine(Path.GetTempPath(), $"chroma-lane-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scratch);
        var worldOptions = new WorldOptions
        {
            Seed = header.Seed,
            LogToConsole = true,
            ConsoleMinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
            ScreenWidth = header.ScreenWidth,
            ScreenHeight = header.ScreenHeight,
        };
        try
        {
            var remote = new ReplayedRemoteConfig(log);
            var player = new ReplayPlayer(log, remote);
            return options.Headless ? Headless(play, assets, worldOptions, player, remote, scratch, file) : Window(play, assets, worldOptions, player, remote, scratch, file);
        }
        catch (NoDisplayException e)
        {
            if (!e.InLog) Console.Error.WriteLine($"ChromaLane: {e.Message}");
            return GameRunner.NoDisplayExitCode;
        }
        catch (Exception e) when (e is AssetException or InvalidDataException)
        {
            Console.Error.WriteLine($"ChromaLane: the assets in {assets} have problems:");
            Console.Error.WriteLine(e.Message);
            return GameRunner.BadAssetsExitCode;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int Headless(Options play, string assets, WorldOptions worldOptions, ReplayPlayer player, ReplayedRemoteConfig remote, string scratch, string file)
    {
        using var host = new HeadlessHost(worldOptions) { ScreenWidth = worldOptions.ScreenWidth, ScreenHeight = worldOptions.ScreenHeight };
        host.World.RethrowExceptions = false;
        player.ApplyStartState(host.World);
        var game = GameWiring.Build(host, play, assets, s => s with { RemoteConfig = remote }, scratch);
        player.Attach(game.Session);
        game.Session.Start(host);
        var limit = play.Frames > 0 ? play.Frames : int.MaxValue;
        while (!player.Done && player.Frame < limit && !EndSignals.Requested) host.RunFrame(player.NextDelta);
        return End(host.World, player, file, play.Verbose);
    }

    private static int Window(Options play, string assets, WorldOptions worldOptions, ReplayPlayer player, ReplayedRemoteConfig remote, string scratch, string file)
    {
        using var host = new DesktopHost(worldOptions, play, assets) { InputFromReplay = true };
        player.ApplyStartState(host.World);
        var game = GameRunner.OpenWhileBuilding(host, () => GameWiring.Build(host, play, assets, s => s with { RemoteConfig = remote }, scratch));
        // The world sees the screen the recording saw, whatever size the window came up at.
        player.ApplyStartState(host.World);
        player.Attach(game.Session);
        game.Session.Start(host);
        var limit = play.Frames > 0 ? Math.Min(play.Frames, log(player)) : log(player);
        while (!player.Done && player.Frame < limit)
        {
            var last = player.Frame == limit - 1;
            if (!host.Frame(last ? play.Screenshot : null, player.NextDelta)) break;
        }
        if (host.ScreenshotProblem is { } problem)
        {
            Console.Error.WriteLine($"ChromaLane: --screenshot: {problem}");
            return GameRunner.ScreenshotFailedExitCode;
        }
        return End(host.World, player, file, play.Verbose);

        static int log(ReplayPlayer p) => p.Log.FrameCount;
    }

    private static int End(World world, ReplayPlayer player, string file, bool verbose)
    {
        // A playback is asked for its result: the hash and the verdict are printed whatever the log shows.
        void Result(string line) => GameRunner.Report(world, new Options { Verbose = verbose }, line, asked: true);
        var hash = RunRecording.Finish(world, null);
        if (!verbose) GameConsole.WriteLine($"board hash {hash}");
        var recorded = player.Log.EndHash;
        if (!player.Done)
        {
            Result($"[Replay] stopped after {player.Frame} of {player.Log.FrameCount} frames");
            return 0;
        }
        if (recorded == null)
        {
            Result($"[Replay] {player.Frame} frames played; the recording has no end to compare with (its run did not finish)");
            return 0;
        }
        if (recorded == hash)
        {
            Result($"[Replay] {player.Frame} frames played; the board is as the recording left it");
            return 0;
        }
        Console.Error.WriteLine($"ChromaLane: --replay: {file}: the playback ended with board hash {hash}, the recording with {recorded}"
                                + (player.Divergence != null ? $"; it first went another way at {player.Divergence}" : ""));
        return DiffersExitCode;
    }
}
