using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The real executable in a 540x960 window on a virtual X screen of its own, while it runs: real mouse and key
/// input through xdotool, screenshots of the window through import, and its log read line by line.
/// Positions are window pixels, which are the canvas's units halved at this size.
/// </summary>
public sealed class LiveWindow : IDisposable
{
    private static readonly string[] Tools = { "Xvfb", "xdotool", "import" };

    public static string? MissingReason
    {
        get
        {
            foreach (var tool in Tools)
                if (!OnPath(tool)) return $"{tool} is not installed (the live window tests need Xvfb, xdotool and imagemagick).";
            return null;
        }
    }

    private static bool OnPath(string tool) => XDisplay.OnPath(tool);

    private readonly XDisplay _screen;
    private readonly Process _game;
    private readonly string _display;
    private readonly string _window;
    private readonly List<string> _lines = new();

    public LiveWindow(params string[] args) : this("540x960", "1280x1024x24", "Chroma Lane", args)
    {
    }

    /// <summary>On a virtual screen of this size ("WxHxDepth"), for windows larger than the default screen holds.</summary>
    public static LiveWindow OnScreen(string screen, params string[] args) => new("540x960", screen, "Chroma Lane", args);

    /// <summary>
    /// The executable in a window of <paramref name="size"/> on a screen of <paramref name="screen"/>, found by a title
    /// matching <paramref name="title"/>. A program whose windows come and go (the level editor's, around a play) names
    /// the one it means at each input with <see cref="FindWindow"/> and the optional window arguments.
    /// </summary>
    public LiveWindow(string size, string screen, string title, IEnumerable<string> args)
    {
        _screen = new XDisplay(screen);
        _display = _screen.Name;

        var gameArgs = new List<string> { WindowRun.Program, "--size", size, "--verbose" };
        gameArgs.AddRange(args);
        var psi = Psi("dotnet", gameArgs, _display);
        _screen.Serve(psi);
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => Add(e.Data);
        _game.ErrorDataReceived += (_, e) => Add(e.Data);
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        _window = FindWindow(title);
    }

    /// <summary>The first window whose title matches the pattern, once there is one.</summary>
    public string FindWindow(string title) => Tool("xdotool", "search", "--sync", "--name", title).Trim().Split('\n')[0];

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

    /// <summary>Runs an X tool (xdotool, import) against this screen; its output. Fails the test if it fails.</summary>
    public string Tool(string file, params string[] args)
    {
        using var p = Start(file, args, _display);
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            Kill(p);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>The virtual screen the game runs on, for a second program to meet it there.</summary>
    public string Display => _display;

    /// <summary>The window's title as the window system has it.</summary>
    public string Title => Tool("xdotool", "getwindowname", _window).Trim();

    /// <summary>Everything the game has logged so far.</summary>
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

    /// <summary>Waits until <paramref name="times"/> log lines hold the text; fails the test with the log if they do not come.</summary>
    public void WaitFor(string text, int times = 1, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (Count(text) < times)
        {
            Assert.False(_game.HasExited && Count(text) < times, $"the game ended before \"{text}\" ×{times}:\n{Log}");
            Assert.True(DateTime.UtcNow < until, $"no \"{text}\" ×{times} within {seconds} s:\n{Log}");
            Thread.Sleep(20);
        }
    }

    /// <summary>A click at a window point; without a hold, press and release go out back to back.</summary>
    public void Click(int x, int y, bool hold = true)
    {
        var args = new List<string> { "mousemove", "--window", _window, x.ToString(), y.ToString(), "mousedown", "1" };
        if (hold) args.AddRange(new[] { "sleep", "0.06" });
        args.AddRange(new[] { "mouseup", "1" });
        Tool("xdotool", args.ToArray());
    }

    /// <summary>A key tap; without a hold, press and release go out back to back.</summary>
    public void Key(string key, bool hold = true)
    {
        // xdotool waits 12 ms after each key unless told not to.
        var args = new List<string> { "keydown", "--window", _window, "--delay", "0", key };
        if (hold) args.AddRange(new[] { "sleep", "0.06" });
        args.AddRange(new[] { "keyup", "--window", _window, "--delay", "0", key });
        Tool("xdotool", args.ToArray());
    }

    /// <summary>What the window (or another, by its id) shows now.</summary>
    public ImageResult Screenshot(string path, string? window = null)
    {
        Tool("import", "-window", window ?? _window, path);
        return WindowRun.ReadPng(path);
    }

    public bool Exited => _game.HasExited;

    /// <summary>
    /// A fixed wait, only for checking that something does not happen (there is nothing to wait for then).
    /// Everything else waits for what it needs: a log line (<see cref="WaitFor"/>) or a picture (<see cref="WaitUntilShows"/>).
    /// </summary>
    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Takes screenshots until one shows what the test waits for, and returns it; fails the test, naming what did not
    /// show and keeping the last picture at <paramref name="path"/>, if none does within <paramref name="seconds"/>.
    /// </summary>
    public ImageResult WaitUntilShows(Func<ImageResult, bool> shows, string what, string path, int seconds = 20, Func<string>? window = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = Screenshot(path, window?.Invoke());
            if (shows(shot)) return shot;
            Assert.False(_game.HasExited, $"the game ended before {what}:\n{Log}");
            Assert.True(DateTime.UtcNow < until, $"{what} did not show within {seconds} s (the last picture is {path}):\n{Log}");
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Waits until neither the splash nor the iris covers any of the window and the picture holds still between two
    /// screenshots (a fade or an opening iris changes it from one to the next): the board at rest, ready for input.
    /// </summary>
    public ImageResult WaitUntilClear(string path, int seconds = 20) =>
        WaitUntilStill(path, seconds, shot => !Shot.Covered(shot), "the board clear of the splash and the iris");

    /// <summary>Waits until the picture holds still between two screenshots (a panel has slid in, a fade has ended).</summary>
    public ImageResult WaitUntilStill(string path, int seconds = 20, Func<ImageResult, bool>? and = null, string what = "the picture at rest")
    {
        double? last = null;
        return WaitUntilShows(shot =>
        {
            var mean = Shot.MeanBrightness(shot);
            var still = last is { } before && Math.Abs(mean - before) < 0.5;
            last = mean;
            return still && (and == null || and(shot));
        }, what, path, seconds);
    }

    /// <summary>Waits for the game to quit by itself (after its --frames); its exit code.</summary>
    public int WaitForExit(int seconds = 60)
    {
        Assert.True(_game.WaitForExit(seconds * 1000), $"the game did not quit within {seconds} s:\n{Log}");
        _game.WaitForExit();
        return _game.ExitCode;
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
            // already gone
        }
    }

    public void Dispose()
    {
        Kill(_game);
        _game.Dispose();
        _screen.Dispose();
    }
}
