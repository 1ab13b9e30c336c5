using System;
using System.Diagnostics;
using System.IO;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop.Editor;

/// <summary>
/// Plays the edited level in the real game, in a window of its own, as --level would: same scene, rules, hint and
/// sound. Escape, closing that window, or a moment after the level's end comes back. Nothing is saved for it: the
/// level is a copy in a temporary folder, and progress goes to a data folder that is thrown away afterwards.
/// </summary>
public static class EditorPlay
{
    /// <summary>How long the result screen shows before the editor comes back.</summary>
    private const double AfterEnd = 2.0;

    /// <returns>Null, or why the level could not be played.</returns>
    public static string? Run(Options editorOptions, string assets, string levelText, string levelName)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"chroma-lane-play-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var file = Path.Combine(folder, levelName);
        GuardedFile.WriteAtomic(file, System.Text.Encoding.UTF8.GetBytes(levelText));
        var options = new Options
        {
            AssetsDir = assets,
            LevelFile = file,
            Seed = editorOptions.Seed,
            SoundLog = editorOptions.SoundLog,
        };
        var world = new WorldOptions
        {
            DataDirectory = data,
            Seed = options.Seed ?? System.Random.Shared.Next(),
            LogToConsole = true,
            LogToFile = false,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
        };
        try
        {
            using var host = new DesktopHost(world, options, assets);
            var game = WindowRun.OpenWhileBuilding(host, () => GameWiring.Build(host, options, assets));
            game.Session.Start(host);
            Console.WriteLine($"[Editor] playing {levelName}");
            Stopwatch? ended = null;
            while (true)
            {
                // Looked at before the game's frame, which would take Escape for its settings panel.
                if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.Escape)) break;
                if (!host.Frame()) break;
                if (ended == null && GameManager.GameState is GameState.Complete or GameState.Fail)
                {
                    Console.WriteLine($"[Editor] the level was {(GameManager.GameState == GameState.Complete ? "won" : "lost")}");
                    ended = Stopwatch.StartNew();
                }
                if (ended != null && ended.Elapsed.TotalSeconds > AfterEnd) break;
            }
            return null;
        }
        catch (Exception e) when (e is Game.Assets.AssetException or InvalidDataException)
        {
            return "the level could not be played: " + e.Message;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
