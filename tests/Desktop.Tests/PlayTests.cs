using System;
using System.IO;
using System.Text.Json;
using Xunit;

namespace Desktop.Tests;

/// <summary>The whole game played by the built-in player: headless, and in a window checked through screenshots.</summary>
public sealed class PlayTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private static int StoredLevelIndex(string dataDir)
    {
        var path = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(path)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("LevelIndex", out var v) ? v.GetInt32() : 0;
    }

    private static string LastStateChange(string output)
    {
        var last = "";
        foreach (var line in output.Split('\n'))
            if (line.Contains("Game state changed to ")) last = line[(line.IndexOf("changed to ", StringComparison.Ordinal) + 11)..].Trim();
        return last;
    }

    private WindowRun.Result Play(int frames, string shot, params string[] more)
    {
        // Uncapped: each frame is a fixed 60th of a second of game time, so a frame count means the same moment
        // of play however busy the machine is.
        var args = new System.Collections.Generic.List<string>
        {
            "--autoplay", "--uncapped", "--frames", frames.ToString(), "--seed", "5", "--data-dir", Path.Combine(_dir, "data"),
            "--screenshot", Path.Combine(_dir, shot),
        };
        args.AddRange(more);
        var r = WindowRun.Run(args);
        Assert.True(r.ExitCode == 0 && File.Exists(Path.Combine(_dir, shot)), $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        return r;
    }

    [Fact]
    public void Headless_autoplay_completes_levels_and_stores_the_progress()
    {
        var data = Path.Combine(_dir, "data");
        var r = WindowRun.Run(new[] { "--headless", "--autoplay", "--frames", "20000", "--seed", "3", "--data-dir", data }, needsDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(StoredLevelIndex(data) >= 2, $"LevelIndex is {StoredLevelIndex(data)}\n{r.Output}");
    }

    /// <summary>A small level a player pressing 1.5 s late can win, but only by holding back the shooter that cannot hit yet.</summary>
    private const string HintLevel = """
        { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.15,
          "targets": [ "0:2 0:2 0:2", "0:1 0:1 0:1" ], "shooters": [ "0:2 0:1 0:1 0:1" ] }
        """;

    private static string AutoplaySummary(string output)
    {
        foreach (var line in output.Split('\n'))
            if (line.Contains("[Autoplay] ", StringComparison.Ordinal)) return line;
        return "";
    }

    [Fact]
    public void Headless_the_built_in_player_follows_the_hint_to_the_win_at_a_slow_players_pace()
    {
        var level = _temp.Write("hint.json", HintLevel);
        var r = WindowRun.Run(new[] { "--headless", "--level", level, "--autoplay", "hint", "--press-delay", "1.5", "--frames", "3600", "--seed", "3",
            "--data-dir", Path.Combine(_dir, "data") }, needsDisplay: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var summary = AutoplaySummary(r.Output);
        Assert.Contains("following the hint 1.5 s after its ring", summary);
        Assert.Matches(@"[1-9]\d* levels won, 0 lost", summary);
    }

    [WindowFact]
    public void In_the_window_the_built_in_player_follows_the_hint_to_the_win()
    {
        var level = _temp.Write("hint.json", HintLevel);
        // At the window's own pace: the hint searches while frames are drawn in real time.
        var r = WindowRun.Run(new[] { "--level", level, "--autoplay", "hint", "--press-delay", "0.5", "--frames", "1500", "--seed", "3",
            "--data-dir", Path.Combine(_dir, "data"), "--screenshot", Path.Combine(_dir, "won.png") });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        // The block is slow: the hint searches in real time beside frames drawn in real time, and a machine running a
        // whole test suite at once can take seconds over an answer; the point is following it, not racing the block.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(AutoplaySummary(r.Output), @"[1-9]\d* levels won, 0 lost"), r.Output);
    }

    [WindowFact]
    public void During_play_the_first_levels_colours_are_on_screen()
    {
        var r = Play(170, "play.png");
        Assert.Equal("Gameplay", LastStateChange(r.Output));
        var img = WindowRun.ReadPng(Path.Combine(_dir, "play.png"));
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(WindowRun.DistinctColours(img) >= 8, "the board looks blank");

        // Lit and shaded, each target colour of the first level still shows as itself somewhere.
        foreach (var colour in LevelColours.FirstLevel())
            Assert.True(WindowRun.PixelsShowing(img, colour.r, colour.g, colour.b) >= 30, $"{colour} is not on screen");
    }

    [WindowFact]
    public void A_large_block_loaded_under_the_splash_shows_whole_once_the_splash_has_gone()
    {
        // The board's pass may be left out under the splash while the block is taken up a part a frame; the
        // first frames without the splash must show all of it.
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "bench", "levels", "scale-6x160.json");
        var r = Play(100, "large.png", "--level", file);
        Assert.Matches(@"the board's pass left out in \d+ covered frames", r.Output);
        var img = WindowRun.ReadPng(Path.Combine(_dir, "large.png"));
        foreach (var colour in LevelColours.OfFile(file))
            Assert.True(WindowRun.PixelsShowing(img, colour.r, colour.g, colour.b) >= 300, $"{colour} is not on screen");
    }

    [WindowFact]
    public void The_closed_iris_hides_the_whole_board()
    {
        // Level 1 is won around frame 220 and continued from about frame 370; the iris is closed from 401 to 407.
        Play(404, "closed.png");
        var img = WindowRun.ReadPng(Path.Combine(_dir, "closed.png"));
        var d = img.Data;
        var (r, g, b) = (d[0], d[1], d[2]);
        // Above the ad banner every pixel is the iris's colour, the middle too (a closed iris left it half open).
        for (var y = 0; y < img.Height * 9 / 10; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var i = (y * img.Width + x) * 3;
                Assert.True((d[i], d[i + 1], d[i + 2]) == (r, g, b), $"({x},{y}) shows {d[i]},{d[i + 1]},{d[i + 2]} through the closed iris");
            }
    }

    [WindowFact]
    public void The_complete_screen_shows_after_the_first_level()
    {
        // The level is won around frame 220; the built-in player reads the result for 2.5 s before continuing.
        var r = Play(300, "complete.png");
        Assert.Equal("Complete", LastStateChange(r.Output));
        var img = WindowRun.ReadPng(Path.Combine(_dir, "complete.png"));
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(WindowRun.DistinctColours(img) >= 6, "the complete screen looks blank");
    }
}
