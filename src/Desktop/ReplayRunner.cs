using System;
using System.IO;
using Engine;
using Game.Play.Replay;

namespace Desktop;

/// <summary>
/// --replay: plays a recorded run back, headless as fast as it goes or in the window at the recorded pace, from the
/// start state the file carries, then prints the board hash and says whether it is the one the recording ended with.
/// A playback reads and writes nothing of the player's data folder.
/// </summary>
public static class ReplayRunner
{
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
            return ExitCodes.Usage;
        }
        var header = log.Header;
        var assets = options.AssetsDir ?? header.Assets;
        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"ChromaLane: --replay: {file}: the assets folder it was recorded with ('{assets}') is not there; pass --assets DIR");
            return ExitCodes.Usage;
        }
        assets = Path.GetFullPath(assets);
        if (header.LevelFile != null && !File.Exists(header.LevelFile))
        {
            Console.Error.WriteLine($"ChromaLane: --replay: {file}: the level file it was recorded with ('{header.LevelFile}') is not there");
            return ExitCodes.Usage;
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
            Figures = options.Figures,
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
            return new GameRun
            {
                Options = play,
                Assets = assets,
                World = worldOptions,
                Input = new PlaybackInput(log, file, options.Verbose),
                Stop = StopRule.AfterFrames(options.Frames),
                ServicesDirectory = scratch,
            }.Run();
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
