/*
 * Runs the level editor from the command line: it settles which file to edit, opens one
 * LevelEditor, then loops, wrapping it in an EditorWindow and pumping frames until the window asks
 * to quit or play, or is closed. The level and its undo history stay in the editor object, while
 * cursor, brush and message pass from one window to the next through the memory record. Bad paths
 * return a usage code before a window opens.
 */
using System;
using System.IO;
using Game.Editor;

namespace Desktop.Editor;

/// <summary>
/// --edit FILE: the level editor. The edited level and its history live here for the whole run; the window comes
/// and goes around it (to play the level in the game's own window, or to ask before a close loses changes).
/// </summary>
public static class EditorRunner
{
    /// <summary>levels/new-level.json in the data folder, or new-level-2.json and so on: a file that is not there yet.</summary>
    private static string? NewLevelInDataFolder(Options options)
    {
        var folder = Path.Combine(CommandLine.DataDirectory(options.DataDir), "levels");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ChromaLane: --edit-new: the folder '{folder}' cannot be made: {e.Message}");
            return null;
        }
        var path = Path.Combine(folder, "new-level.json");
        // Counting starts at 2: with new-level.json and new-level-2.json present, the loop stops
        // at new-level-3.json. This picks a free name without creating the file.
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"new-level-{n}.json");
        return path;
    }

    public static int Run(Options options, string assets)
    {
        var path = options.EditFile ?? NewLevelInDataFolder(options);
        // Null means the levels folder could not be made; the reason is already printed.
        if (path == null) return ExitCodes.Usage;
        // A bare name such as a.json has no directory part, so the path is made absolute before
        // its folder is taken.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"ChromaLane: --edit: there is no folder '{folder}' to keep '{Path.GetFileName(path)}' in");
            return ExitCodes.Usage;
        }
        if (Directory.Exists(path))
        {
            Console.Error.WriteLine($"ChromaLane: --edit: '{path}' is a folder, not a level file");
            return ExitCodes.Usage;
        }
        LevelEditor editor;
        try
        {
            editor = LevelEditor.Open(assets, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ChromaLane: --edit: '{path}' cannot be read: {e.Message}");
            return ExitCodes.Usage;
        }
        Console.WriteLine($"[Editor] editing {editor.FilePath}{(editor.IsNew ? " (a new level)" : "")}: {editor.Problems.Count} problems");
        if (editor.OpenedBroken != null) Console.WriteLine("[Editor] " + editor.OpenedBroken);

        EditorWindowMemory? memory = null;
        var askOnOpen = false;
        var frames = 0;
        try
        {
            while (true)
            {
                // The using closes the window on each way out of this pass: the returns, the
                // continue and an exception.
                using var window = new EditorWindow(editor, assets, options, memory);
                if (askOnOpen) window.AskToQuit();
                askOnOpen = false;
                var closed = false;
                while (!window.QuitRequested && !window.PlayRequested)
                {
                    if (!window.Frame()) { closed = true; break; }
                    // Counted across windows, so the frame limit holds for the run and does not
                    // start again after a reopen.
                    frames++;
                    if (options.Frames > 0 && frames >= options.Frames)
                    {
                        if (options.Screenshot != null) window.Screenshot(options.Screenshot);
                        return 0;
                    }
                }
                // Stopped before Remember, so the message carried to the next window already tells
                // of the cancelled proof or draft.
                window.StopProof();
                memory = window.Remember();
                if (window.QuitRequested) return 0;
                if (closed)
                {
                    // The window system closes the window under us; with changes unsaved it opens again and asks.
                    if (!editor.Dirty) return 0;
                    askOnOpen = true;
                    continue;
                }
                window.PlayRequested = false;
                // Closed by hand because EditorPlay opens a window of its own; the using's second
                // Dispose then returns at once.
                window.Dispose();
                Console.WriteLine("[Editor] play");
                var problem = EditorPlay.Run(options, assets, editor.Text, Path.GetFileName(editor.FilePath));
                Console.WriteLine("[Editor] back from play" + (problem == null ? "" : ": " + problem));
                memory = memory with { Message = problem ?? "back from play: the edits and their history are as they were" };
            }
        }
        catch (NoDisplayException e)
        {
            // Reached from the window's constructor, on the first opening and on a reopening
            // alike.
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            return ExitCodes.NoDisplay;
        }
    }
}
