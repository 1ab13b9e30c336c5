using System;
using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>Keyboard play in the running window, with real X key presses.</summary>
public sealed class LiveKeysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-keys-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private const string Paused = "Game state changed to Paused";

    [LiveWindowFact]
    public void Number_keys_play_the_columns_R_asks_first_and_Enter_continues_from_the_result_screen()
    {
        // One target; only the shooter in column 2 wears its colour.
        var level = Path.Combine(_dir, "two-columns.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1" ], "shooters": [ "0:2 0:1" ] }
            """);
        using var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--seed", "3");
        game.WaitFor(Paused);
        game.WaitUntilClear(Path.Combine(_dir, "clear.png"));

        game.Key("1", hold: false);
        game.WaitFor("Game state changed to Gameplay", seconds: 10);
        game.Key("r");
        game.WaitUntilShows(Shot.CardShown, "the question R asks before restarting", Path.Combine(_dir, "asked.png"), seconds: 10);
        game.Key("n");
        game.WaitUntilShows(shot => !Shot.CardShown(shot), "the question closed by N", Path.Combine(_dir, "kept.png"), seconds: 10);
        Assert.Equal(1, game.Count(Paused));

        game.Key("2", hold: false);
        game.WaitFor("Game state changed to Complete", seconds: 20);
        game.WaitUntilShows(Shot.CardShown, "the result screen", Path.Combine(_dir, "complete.png"));
        game.Key("Return");
        game.WaitFor(Paused, 2, seconds: 20);
        // N kept the level: no restart went through in between.
        Assert.Equal(1, game.Count("LevelStart_"));
    }

    [LiveWindowFact]
    public void Enter_on_a_lost_large_block_retries_it_and_the_fresh_block_shows_whole()
    {
        // 240 targets in four colours that race to the bank: lost within seconds of the first press. The retry takes
        // the lost block away behind the closed iris and loads a fresh one.
        var rows = new System.Collections.Generic.List<string>();
        for (var r = 0; r < 40; r++) rows.Add("\"" + string.Join(' ', System.Linq.Enumerable.Repeat($"1:{2 + r / 10}", 6)) + "\"");
        var level = Path.Combine(_dir, "racing-block.json");
        File.WriteAllText(level, $$"""
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 3,
              "targets": [ {{string.Join(", ", rows)}} ], "shooters": [ "0:2 0:3 0:4 0:5" ] }
            """);
        using var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--seed", "3");
        game.WaitFor(Paused);
        var before = game.WaitUntilClear(Path.Combine(_dir, "first.png"));

        game.Key("1");
        game.WaitFor("Game state changed to Fail", seconds: 30);
        game.WaitUntilShows(Shot.CardShown, "the result screen", Path.Combine(_dir, "failed.png"));
        game.Key("Return");
        game.WaitFor(Paused, 2, seconds: 20);
        var after = game.WaitUntilClear(Path.Combine(_dir, "retried.png"));

        foreach (var colour in LevelColours.OfFile(level))
        {
            var was = WindowRun.PixelsShowing(before, colour.r, colour.g, colour.b);
            var now = WindowRun.PixelsShowing(after, colour.r, colour.g, colour.b);
            Assert.True(was >= 300, $"{colour}: {was} pixels at the start");
            // The same block in the same place (only the figures' bobbing differs).
            Assert.True(now >= was * 0.8, $"{colour}: {now} pixels after the retry against {was} at the start");
        }
        Assert.DoesNotContain("Exception", game.Log);
    }
}
