using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests.Editor;

/// <summary>
/// The real executable's level editor on a virtual X screen of its own (the shared <see cref="XDisplay"/>): real
/// clicks and keys through xdotool, screenshots through import, its log line by line. The editor's window comes and
/// goes (a play opens the game's own window), so each input looks the current window up by its title; everything
/// waits for what it needs (a log line, a picture), never a fixed time, except to check that nothing happens.
/// </summary>
public sealed class EditorLive : IDisposable
{
    public const int Width = 1280, Height = 900;

    private readonly XDisplay _screen;
    private readonly Process _app;
    private readonly string _display;
    private readonly List<string> _lines = new();

    public EditorLive(string levelFile, params string[] args)
    {
        _screen = new XDisplay("1600x1200x24");
        _display = _screen.Name;
        var appArgs = new List<string> { WindowRun.Program, "--edit", levelFile, "--assets", RepoAssets.Directory, "--size", $"{Width}x{Height}" };
        appArgs.AddRange(args);
        var psi = Psi("dotnet", appArgs, _display);
        _screen.Serve(psi);
        _app = Process.Start(psi)!;
        _app.OutputDataReceived += (_, e) => Add(e.Data);
        _app.ErrorDataReceived += (_, e) => Add(e.Data);
        _app.BeginOutputReadLine();
        _app.BeginErrorReadLine();
        WaitFor("[Editor] first frame");
        // The cells are drawn flat until the game's scene, built beside the opening window, is up.
        WaitFor("[Editor] scene drawn");
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
    }

    private static ProcessStartInfo Psi(string file, IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    private static Process Start(string file, IEnumerable<string> args, string? display) => Process.Start(Psi(file, args, display))!;

    private string Tool(string file, params string[] args)
    {
        using var p = Start(file, args, _display);
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            Kill(p);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}\n{Log}");
        return output.Result;
    }

    /// <summary>The editor's window, or with <paramref name="game"/> the game's window a play opened.</summary>
    public string Window(bool game = false) =>
        Tool("xdotool", "search", "--sync", "--name", game ? @"^Chroma Lane( [0-9]|$)" : "level editor").Trim().Split('\n')[0];

    public string Log
    {
        get
        {
            lock (_lines) return string.Join('\n', _lines);
        }
    }

    public int Count(string text)
    {
        lock (_lines) return _lines.FindAll(l => l.Contains(text, StringComparison.Ordinal)).Count;
    }

    public void WaitFor(string text, int times = 1, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (Count(text) < times)
        {
            Assert.False(_app.HasExited && Count(text) < times, $"the editor ended before \"{text}\" ×{times}:\n{Log}");
            Assert.True(DateTime.UtcNow < until, $"no \"{text}\" ×{times} within {seconds} s:\n{Log}");
            Thread.Sleep(20);
        }
    }

    /// <summary>A press and release with a person's short hold, a few pixels off where the test aims.</summary>
    public void Click(int x, int y, int button = 1, bool game = false)
    {
        var w = Window(game);
        Tool("xdotool", "mousemove", "--window", w, (x + 2).ToString(), (y - 1).ToString(), "sleep", "0.05", "mousedown", button.ToString(), "sleep", "0.08",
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
        Tool("xdotool", args.ToArray());
    }

    /// <summary>A key (xdotool's names, "ctrl+z" too) held for a moment.</summary>
    public void Key(string key, bool game = false)
    {
        var w = Window(game);
        // The release goes to whatever has the keyboard: a key that closes the window (play, quit) leaves no window to send it to.
        Tool("xdotool", "keydown", "--window", w, "--delay", "0", key, "sleep", "0.08", "keyup", "--delay", "0", key);
    }

    /// <summary>Keys one after another with a short hold each and a moment between, as a quick hand presses them.</summary>
    public void Keys(params string[] keys)
    {
        var args = new List<string>();
        foreach (var key in keys)
            args.AddRange(new[] { "keydown", "--window", Window(), "--delay", "0", key, "sleep", "0.08", "keyup", "--delay", "0", key, "sleep", "0.05" });
        Tool("xdotool", args.ToArray());
    }

    public ImageResult Screenshot(string path, bool game = false)
    {
        Tool("import", "-window", Window(game), path);
        return WindowRun.ReadPng(path);
    }

    /// <summary>A fixed wait, only to check that something does not happen (there is nothing to wait for then).</summary>
    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Takes screenshots until one shows what the test waits for; fails naming it, the last picture kept at <paramref name="path"/>.</summary>
    public ImageResult WaitUntilShows(Func<ImageResult, bool> shows, string what, string path, int seconds = 30, bool game = false)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = Screenshot(path, game);
            if (shows(shot)) return shot;
            Assert.False(_app.HasExited, $"the editor ended before {what}:\n{Log}");
            Assert.True(DateTime.UtcNow < until, $"{what} did not show within {seconds} s (the last picture is {path}):\n{Log}");
            Thread.Sleep(30);
        }
    }

    public bool Exited => _app.HasExited;

    public int WaitForExit(int seconds = 30)
    {
        Assert.True(_app.WaitForExit(seconds * 1000), $"the editor did not quit within {seconds} s:\n{Log}");
        _app.WaitForExit();
        return _app.ExitCode;
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill(_app);
        _app.Dispose();
        _screen.Dispose();
    }
}
