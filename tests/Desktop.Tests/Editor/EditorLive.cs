using System;
using System.Collections.Generic;
using StbImageSharp;

namespace Desktop.Tests.Editor;

/// <summary>
/// The real executable's level editor in the shared <see cref="LiveWindow"/> harness (its own virtual X screen, the
/// log line by line, waits on a log line or a picture): what the editor adds is that its window comes and goes (a play
/// opens the game's own window), so each input looks the current window up by its title, and a drag.
/// </summary>
public sealed class EditorLive : IDisposable
{
    public const int Width = 1280, Height = 900;
    private const string EditorTitle = "level editor";
    private const string GameTitle = @"^Chroma Lane( [0-9]|$)";

    private readonly LiveWindow _live;

    public EditorLive(string levelFile, params string[] args)
    {
        var all = new List<string> { "--edit", levelFile, "--assets", RepoAssets.Directory };
        all.AddRange(args);
        _live = new LiveWindow($"{Width}x{Height}", "1600x1200x24", EditorTitle, all);
        WaitFor("[Editor] first frame");
        // The cells are drawn flat until the game's scene, built beside the opening window, is up.
        WaitFor("[Editor] scene drawn");
    }

    /// <summary>The editor's window, or with <paramref name="game"/> the game's window a play opened.</summary>
    public string Window(bool game = false) => _live.FindWindow(game ? GameTitle : EditorTitle);

    public string Log => _live.Log;

    public int Count(string text) => _live.Count(text);

    public void WaitFor(string text, int times = 1, int seconds = 60) => _live.WaitFor(text, times, seconds);

    /// <summary>A press and release with a person's short hold, a few pixels off where the test aims.</summary>
    public void Click(int x, int y, int button = 1, bool game = false)
    {
        var w = Window(game);
        _live.Tool("xdotool", "mousemove", "--window", w, (x + 2).ToString(), (y - 1).ToString(), "sleep", "0.05", "mousedown", button.ToString(), "sleep", "0.08",
            "mouseup", button.ToString());
    }

    /// <summary>A drag from one point to another with the button held, as a hand moves.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int button = 1)
    {
        var w = Window();
        var args = new List<string> { "mousemove", "--window", w, from.X.ToString(), from.Y.ToString(), "sleep", "0.05", "mousedown", button.ToString() };
        for (var i = 1; i <= 6; i++)
            args.AddRange(new[] { "sleep", "0.04", "mousemove", "--window", w, (from.X + (to.X - from.X) * i / 6).ToString(), (from.Y + (to.Y - from.Y) * i / 6).ToString() });
        args.AddRange(new[] { "sleep", "0.08", "mouseup", button.ToString() });
        _live.Tool("xdotool", args.ToArray());
    }

    /// <summary>A key (xdotool's names, "ctrl+z" too) held for a moment.</summary>
    public void Key(string key, bool game = false)
    {
        var w = Window(game);
        // The release goes to whatever has the keyboard: a key that closes the window (play, quit) leaves no window to send it to.
        _live.Tool("xdotool", "keydown", "--window", w, "--delay", "0", key, "sleep", "0.08", "keyup", "--delay", "0", key);
    }

    /// <summary>A chord pressed and released at once, quicker than a frame (as a slow frame sees a quick hand).</summary>
    public void Tap(string chord) => _live.Tool("xdotool", "key", "--window", Window(), "--delay", "0", chord);

    /// <summary>Keys one after another with a short hold each and a moment between, as a quick hand presses them.</summary>
    public void Keys(params string[] keys)
    {
        var args = new List<string>();
        foreach (var key in keys)
            args.AddRange(new[] { "keydown", "--window", Window(), "--delay", "0", key, "sleep", "0.08", "keyup", "--delay", "0", key, "sleep", "0.05" });
        _live.Tool("xdotool", args.ToArray());
    }

    public ImageResult Screenshot(string path, bool game = false) => _live.Screenshot(path, Window(game));

    /// <summary>A fixed wait, only to check that something does not happen (there is nothing to wait for then).</summary>
    public static void Pause(double seconds) => LiveWindow.Pause(seconds);

    /// <summary>Takes screenshots until one shows what the test waits for; fails naming it, the last picture kept at <paramref name="path"/>.</summary>
    public ImageResult WaitUntilShows(Func<ImageResult, bool> shows, string what, string path, int seconds = 30, bool game = false) =>
        _live.WaitUntilShows(shows, what, path, seconds, () => Window(game));

    public bool Exited => _live.Exited;

    public int WaitForExit(int seconds = 30) => _live.WaitForExit(seconds);

    public void Dispose() => _live.Dispose();
}
