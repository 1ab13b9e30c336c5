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
        LiveWindow.Pause(1.2); // the iris opens

        game.Key("1", hold: false);
        game.WaitFor("Game state changed to Gameplay", seconds: 10);
        game.Key("r");
        LiveWindow.Pause(0.5);
        Assert.True(Shot.CardShown(game.Screenshot(Path.Combine(_dir, "asked.png"))), "R did not ask before restarting");
        game.Key("n");
        LiveWindow.Pause(0.5);
        Assert.False(Shot.CardShown(game.Screenshot(Path.Combine(_dir, "kept.png"))), "N did not close the question");
        Assert.Equal(1, game.Count(Paused));

        game.Key("2", hold: false);
        game.WaitFor("Game state changed to Complete", seconds: 20);
        LiveWindow.Pause(0.6);
        game.Key("Return");
        game.WaitFor(Paused, 2, seconds: 20);
    }
}
