using System;
using System.Collections.Generic;
using Engine;

namespace Desktop;

/// <summary>A played run: the data folder made and locked, a seed chosen, then the run in a window or headless.</summary>
public static class GameRunner
{
    public static int Run(Options options, string assets)
    {
        string dataDir;
        GameFolders folders;
        try
        {
            folders = GameFolders.Resolve(options.DataDir);
            dataDir = DataFolder.Create(folders.Data);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"ChromaLane: {(options.DataDir != null ? "--data-dir" : "data folder")}: {e.Message}");
            return ExitCodes.Usage;
        }
        DataFolder folder;
        try
        {
            folder = DataFolder.Lock(dataDir);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            if (!options.Headless && RunningWindow.Raise(e.Holder)) Console.Error.WriteLine("ChromaLane: its window has been raised.");
            return ExitCodes.DataFolderInUse;
        }
        catch (DataFolderLockException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            return ExitCodes.DataFolderInUse;
        }
        using var _ = folder;
        if (folder.LockProblem != null) Console.Error.WriteLine($"ChromaLane: the data folder is locked without its lock file ({folder.LockProblem}).");
        // What a game killed mid-write left behind; the lock says no other game is writing now.
        GuardedFile.DeleteStaleTemporaries(dataDir);
        var startLines = new List<string> { AppVersion.Line };
        startLines.AddRange(folders.MoveEarlierLayout());
        // A run without a seed gets one of its own, so its replay can start from it.
        var seed = options.Seed ?? System.Random.Shared.Next();
        return new GameRun
        {
            Options = options,
            Assets = assets,
            World = new WorldOptions
            {
                DataDirectory = dataDir,
                StateDirectory = folders.State,
                CacheDirectory = folders.Cache,
                ConfigDirectory = folders.Config,
                FirstLogLines = startLines,
                Seed = seed,
                LogToConsole = true,
                ConsoleMinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
                LogToFile = true,
                ScreenWidth = 1080,
                ScreenHeight = 1920,
            },
            Input = new PlayerInput(options, assets, seed, window: !options.Headless),
            Stop = StopRule.AfterFrames(options.Frames),
        }.Run();
    }

    /// <summary>A run that asked for figures (a frame count, uncapped frames) gets them on standard output.</summary>
    internal static bool Measured(Options options) => options.Frames > 0 || options.Uncapped;

    /// <summary>A line for game.log, and for standard output too when the run asked for it (or --verbose shows it anyway).</summary>
    internal static void Report(World world, Options options, string line, bool asked)
    {
        world.Log.Info(line);
        if (asked && !options.Verbose) GameConsole.WriteLine(line);
    }
}
