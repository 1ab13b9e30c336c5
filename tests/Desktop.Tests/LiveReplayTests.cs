/*
 * Plays a level in a live window with a mouse click and key presses, then feeds the recording it
 * leaves in the data folder to a second, headless run. The two runs are compared by the hash each
 * one logs. The recording's text is checked in between, so a match cannot come from a run whose
 * input was never recorded.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;
using static Desktop.Tests.ReplayRunTests;

namespace Desktop.Tests;

/// <summary>A run played with real X input in the window, then played back headless (a class of its own, so it runs beside the others).</summary>
public sealed class LiveReplayTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [LiveWindowFact]
    public void A_window_run_with_real_clicks_and_keys_plays_back_headless_to_its_hash()
    {
        var data = Path.Combine(Dir, "data");
        var level = _temp.Write("three.json", ThreeColumns);
        int exit;
        string log;
        // The game quits by itself after 900 frames, so all the input below has to fit within
        // them.
        using (var game = new LiveWindow("--data-dir", data, "--level", level, "--seed", "3", "--frames", "900"))
        {
            game.WaitFor("Game state changed to Paused");
            var shooter = Shot.LowestFigure(game.WaitUntilClear(Path.Combine(Dir, "start.png")), R, G, B);
            Assert.True(shooter != null, "no shooter on screen");
            game.Click(shooter.Value.X, shooter.Value.Y);
            game.Key("2");
            game.Key("Escape");
            // Seeing the panel open first keeps the two Escape presses apart.
            game.WaitUntilShows(Shot.CardShown, "the settings", Path.Combine(Dir, "settings.png"));
            game.Key("Escape");
            game.Key("Right");
            game.Key("Return");
            // Waiting for the exit also drains the remaining output, so the log read next is
            // complete.
            exit = game.WaitForExit(90);
            log = game.Log;
        }
        Assert.True(exit == 0, log);
        var hash = Hash(log);
        // Exactly one recording must exist, which is why the playback can take the first.
        var text = File.ReadAllText(Assert.Single(Replays(data)));
        Assert.Contains("\nwindow yes\n", text);
        Assert.Contains("\ndown ", text);
        Assert.Contains("\nkey Digit2\n", text);
        Assert.Contains("\nescape\n", text);
        Assert.Contains("\nat ", text);
        // The window's own frame times, not a fixed step.
        Assert.True(text.Split('\n').Where(l => l.StartsWith("f ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).Distinct().Count() > 3,
            "the window's frames all had one delta");

        var play = WindowRun.Run(new[] { "--replay", Replays(data)[0], "--headless" }, needsDisplay: false);

        Assert.True(play.ExitCode == 0, play.Errors + play.Output);
        Assert.Equal(hash, Hash(play.Output));
    }
}
