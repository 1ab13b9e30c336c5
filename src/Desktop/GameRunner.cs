using System;
using Engine;

namespace Desktop;

/// <summary>A played run: the data folder made and locked, a seed chosen, then the run in a window or headless.</summary>
public static class GameRunner
{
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
            return ExitCodes.DataFolderInUse;
        }
        using var _ = folder;
        // A run without a seed gets one of its own, so its replay can start from it.
        var seed = options.Seed ?? System.Random.Shared.Next();
        return new GameRun
        {
            Options = options,
            Assets = assets,
            World = new WorldOptions
            {
                DataDirectory = dataDir,
                Seed = seed,
                LogToConsole = true,
                LogToFile = true,
                ScreenWidth = 1080,
                ScreenHeight = 1920,
            },
            Input = new PlayerInput(assets, options.LevelFile, seed, options.Autoplay, window: !options.Headless),
            Stop = StopRule.AfterFrames(options.Frames),
        }.Run();
    }
}
