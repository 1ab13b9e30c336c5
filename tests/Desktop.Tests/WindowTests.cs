/*
 * Runs the game for a fixed number of frames and judges it by its exit code, its screenshot and
 * its printed statistics. Both tests go through one helper, which fails early with the game's own
 * output when the run went wrong. Files live in a temporary folder that is removed after the test.
 */
using System;
using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>The real executable in a real (or virtual) window, checked through its screenshots.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private WindowRun.Result Shot(string name, params string[] more)
    {
        // The fixed seed is passed on each run, and the data folder is a fresh one, so saved
        // settings from elsewhere play no part.
        var args = new System.Collections.Generic.List<string> { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--screenshot", Path.Combine(_dir, name) };
        args.AddRange(more);
        var r = WindowRun.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(Path.Combine(_dir, name)), $"no screenshot\n{r.Output}\n{r.Errors}");
        return r;
    }

    [WindowFact]
    public void The_splash_fills_a_window_of_the_asked_size()
    {
        Shot("splash.png", "--frames", "3", "--size", "450x800");
        var img = WindowRun.ReadPng(Path.Combine(_dir, "splash.png"));
        Assert.Equal((450, 800), (img.Width, img.Height));
        // Colours are counted at 4 bits a channel and only from 20 pixels up, so a few stray
        // pixels cannot make a blank picture pass.
        Assert.True(WindowRun.DistinctColours(img) >= 3, "the splash looks blank");
    }

    [WindowFact]
    public void The_lane_and_the_turret_bases_are_built_once_not_every_frame()
    {
        var r = Shot("play.png", "--frames", "240", "--uncapped", "--autoplay");
        // The counts come from a line the game prints to standard output; if its wording changes,
        // this pattern must change with it.
        var m = System.Text.RegularExpressions.Regex.Match(r.Output, @"static geometry: (\d+) vertices, built (\d+) times");
        Assert.True(m.Success, r.Output);
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, m.Value);
        // Once for the scene, at most once more when the camera is fitted to the level: never per frame.
        Assert.InRange(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 2);
    }
}
