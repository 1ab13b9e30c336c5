/*
 * Picks one mode of running from the parsed options and returns its exit code to the shell. The
 * checks run in a fixed order, and the first one that matches returns: printed texts, playback,
 * editor and tutorial pictures, level tools, then the game itself. Everything after the playback
 * needs the assets folder, which is looked up once and passed on. Bad options are reported on the
 * error stream with the usage code.
 */
using System;
using System.IO;
using Game.Play.Tools;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A terminal that goes away, or a stream closed at start, must never end the game.
        Engine.GameConsole.Install();
        Options options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            Console.Error.WriteLine("Try 'ChromaLane --help' for the list of options.");
            return ExitCodes.Usage;
        }
        // The three text options return before signals or assets are touched, so they work with no
        // assets folder at all. Given together, help wins over version, and version over the
        // manual page.
        if (options.Help)
        {
            Console.Write(CommandLine.HelpText());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        if (options.ManPage)
        {
            Console.Write(CommandLine.ManPage(AppVersion.Version));
            return 0;
        }

        // A run ends on SIGTERM or SIGINT as its window closing would; the level tools keep the default (they stop).
        using var signals = options.ValidateLevels || options.NewLevelFile != null || options.GenerateFile != null || options.RenderTutorials != null ? null : EndSignals.Install();
        // Playback comes before the assets lookup because it falls back to the folder named in the
        // recording's header.
        if (options.ReplayFile != null) return ReplayRunner.Run(options);

        var assets = CommandLine.FindAssets(options.AssetsDir, AppContext.BaseDirectory, Directory.GetCurrentDirectory());
        if (assets == null)
        {
            Console.Error.WriteLine(options.AssetsDir != null
                ? $"ChromaLane: --assets: no folder at '{options.AssetsDir}'"
                : "ChromaLane: cannot find the assets folder (looked beside the program and above the current folder); pass --assets DIR");
            return ExitCodes.Usage;
        }
        if (options.EditFile != null || options.EditNew) return Editor.EditorRunner.Run(options, assets);
        if (options.RenderTutorials != null) return TutorialPictures.RenderAll(assets, options.RenderTutorials, Console.Out, Console.Error);
        // Level tools run before any window opens.
        try
        {
            if (options.NewLevelFile != null) return LevelTools.NewLevel(assets, options.NewLevelFile, Console.Out, Console.Error);
            if (options.GenerateFile != null)
                return LevelTools.Generate(assets, options.GenerateFile, options.Recipe!, options.Seed ?? 1, Console.Out, Console.Error);
            if (options.ValidateLevels)
            {
                // Without a press delay the limits stay null and Validate gets no override.
                var limits = options.PressDelay is { } delay ? new Game.Play.Solver.SearchLimits().WithPressDelay(delay) : null;
                var levels = LevelTools.Validate(assets, Console.Out, limits, levelFile: options.LevelFile, reportFile: options.ReportFile);
                var shaders = ShaderFiles.Validate(assets, Console.Out);
                // Both checks have run by now, and the level result takes precedence: levels 0
                // with 2 shader problems returns LevelTools.Failed, while any nonzero levels code
                // is returned unchanged.
                return levels != 0 ? levels : shaders > 0 ? LevelTools.Failed : 0;
            }
        }
        catch (Game.Assets.AssetException e)
        {
            return GameRun.AssetProblems(assets, e);
        }
        // A missing level file is a usage error (2); one that exists but fails the check below
        // gives BadAssets (1).
        if (options.LevelFile != null && !File.Exists(options.LevelFile))
        {
            Console.Error.WriteLine($"ChromaLane: --level: no file at '{options.LevelFile}'");
            return ExitCodes.Usage;
        }
        // A broken level file is told before any window opens, naming that file.
        if (options.LevelFile != null && !LevelTools.CheckLevelFile(assets, options.LevelFile, Console.Error))
            return ExitCodes.BadAssets;

        return GameRunner.Run(options, assets);
    }
}
