using System;
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>The window comes back as the player left it, on a screen that is still there.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-place-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly (int, int, int, int)[] TwoScreens = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    [Theory]
    // wholly on the first or second screen: kept
    [InlineData(100, 100, 540, 960, 100, 100, 540, 960)]
    [InlineData(2000, 50, 540, 900, 2000, 50, 540, 900)]
    // hanging off an edge, or larger than the screen it lands on: fitted to that screen
    [InlineData(-400, 200, 540, 960, 0, 120, 540, 960)]
    [InlineData(100, 100, 3840, 2160, 0, 0, 1920, 1080)]
    [InlineData(2100, 100, 3840, 2160, 1920, 0, 1280, 1024)]
    [InlineData(3000, 900, 540, 960, 2660, 64, 540, 960)]
    // on a screen that is gone, or above every screen: centred on the first, no larger than it
    [InlineData(3500, 100, 540, 960, 690, 60, 540, 960)]
    [InlineData(300, -500, 540, 960, 690, 60, 540, 960)]
    [InlineData(4000, 0, 2400, 1400, 0, 0, 1920, 1080)]
    public void A_window_whose_top_strip_is_on_no_screen_comes_back_centred_on_the_first(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement(x, y, w, h, Fullscreen: true).OnScreen(TwoScreens);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), p);
    }

    [Fact]
    public void Stored_and_read_back_and_a_broken_or_unwritable_file_is_reported_not_thrown()
    {
        var warnings = new List<string>();
        var p = new WindowPlacement(10, 20, 600, 800, true);
        Assert.True(p.Save(_dir, (path, e) => warnings.Add(path)));
        Assert.Equal(p, WindowPlacement.Load(_dir, warnings.Add));
        Assert.False(File.Exists(Path.Combine(_dir, WindowPlacement.FileName + ".tmp")));
        Assert.Empty(warnings);

        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), "{ \"X\": 1, ");
        Assert.Null(WindowPlacement.Load(_dir, warnings.Add));
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), "{ \"X\": 1, \"Y\": 1, \"Width\": 5, \"Height\": 5 }");
        Assert.Null(WindowPlacement.Load(_dir, warnings.Add));
        // Out of range, as a window system once reported it: never restored, and never stored.
        File.WriteAllText(Path.Combine(_dir, WindowPlacement.FileName), "{ \"X\": -1, \"Y\": -1, \"Width\": 16384, \"Height\": 16384 }");
        Assert.Null(WindowPlacement.Load(_dir, warnings.Add));
        File.Delete(Path.Combine(_dir, WindowPlacement.FileName));
        Assert.True(new WindowPlacement(-1, -1, 16384, 16384, false).Save(_dir, (path, e) => warnings.Add(path)));
        Assert.False(File.Exists(Path.Combine(_dir, WindowPlacement.FileName)));
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(WindowPlacement.FileName, w));

        // A data "directory" that is a file: the write fails, says where, and leaves nothing half-done.
        var notADir = Path.Combine(_dir, "plain-file");
        File.WriteAllText(notADir, "");
        Assert.False(p.Save(notADir, (path, e) => warnings.Add(path + ": " + e.Message)));
        Assert.Contains(notADir, warnings[^1]);
    }

    [WindowFact]
    public void The_window_comes_back_with_its_size_and_fullscreen_and_on_screen()
    {
        var data = Path.Combine(_dir, "data");
        WindowRun.Result Run(string shot, params string[] more)
        {
            var args = new List<string> { "--data-dir", data, "--frames", "5", "--screenshot", Path.Combine(_dir, shot) };
            args.AddRange(more);
            var r = WindowRun.Run(args);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            return r;
        }
        (int, int) Size(string shot)
        {
            var img = WindowRun.ReadPng(Path.Combine(_dir, shot));
            return (img.Width, img.Height);
        }

        Run("asked.png", "--size", "600x800");
        Run("remembered.png");
        Assert.Equal((600, 800), Size("remembered.png"));

        // Left fullscreen on a screen that is no longer there.
        new WindowPlacement(5000, 4000, 600, 800, true).Save(data, (_, e) => throw e);
        Run("fullscreen.png");
        Assert.Equal((1280, 1024), Size("fullscreen.png"));
        var after = WindowPlacement.Load(data, _ => { })!;
        Assert.Equal((600, 800, true), (after.Width, after.Height, after.Fullscreen));
        Assert.InRange(after.X, 0, 1280 - 600);
        Assert.InRange(after.Y, 0, 1024 - 800);

        // Remembered larger than this screen (from a bigger monitor): fitted to it, and stored so.
        new WindowPlacement(0, 0, 3840, 2160, false).Save(data, (_, e) => throw e);
        Run("large.png");
        var (w, h) = Size("large.png");
        Assert.True(w <= 1280 && h <= 1024, $"the window came back {w}x{h} on a 1280x1024 screen");
        var fitted = WindowPlacement.Load(data, _ => { })!;
        Assert.True(fitted.Width <= 1280 && fitted.Height <= 1024 && fitted.X >= 0 && fitted.Y >= 0, fitted.ToString());
    }
}
