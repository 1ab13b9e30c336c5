using System;
using System.IO;
using Xunit;
using static Desktop.Tests.ReplayRunTests;

namespace Desktop.Tests;

/// <summary>A replay played back in the window, at the pace it was recorded (a class of its own, so it runs beside the others).</summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void A_replay_plays_in_the_window_to_the_board_it_reaches_headless()
    {
        var data = Path.Combine(Dir, "data");
        var run = WindowRun.Run(new[] { "--headless", "--autoplay", "--frames", "700", "--data-dir", data }, needsDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        var file = Assert.Single(Replays(data));
        var shot = Path.Combine(Dir, "played.png");

        var play = WindowRun.Run(new[] { "--replay", file, "--screenshot", shot });

        Assert.True(play.ExitCode == 0, play.Errors);
        Assert.Equal(Hash(run.Output), Hash(play.Output));
        Assert.Contains("700 frames played; the board is as the recording left it", play.Output);
        // The board was drawn: the theme's figures are on screen.
        Assert.True(WindowRun.DistinctColours(WindowRun.ReadPng(shot)) > 8, "nothing drawn");
    }
}
