using System;
using System.IO;
using System.Text.Json;
using Xunit;

namespace Desktop.Tests;

/// <summary>The player's path through the running window, with real X input.</summary>
public sealed class LiveInputTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    // Window points of the controls (the canvas at half size).
    private static readonly (int X, int Y) Gear = (485, 75);
    private static readonly (int X, int Y) SettingsClose = (455, 190);
    private static readonly (int X, int Y) SoundSwitch = (395, 280);
    private static readonly (int X, int Y) Restart = (270, 527);
    private static readonly (int X, int Y) PrivacyChoices = (270, 680);
    private static readonly (int X, int Y) Continue = (270, 562);
    private static readonly (int X, int Y) AdClose = (270, 740);

    // The first colour of the level's theme, which every figure of the level below wears.
    private const byte R = 0xD9, G = 0x54, B = 0x11;

    private const string Paused = "Game state changed to Paused";

    /// <summary>Starts the game on a level of one target and two shooters, with an interstitial due at the first continue.</summary>
    private LiveWindow Start()
    {
        var level = Path.Combine(_dir, "one-tap.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1" ], "shooters": [ "0:1 0:1" ] }
            """);
        var config = Path.Combine(_dir, "remote.json");
        File.WriteAllText(config, """{ "ad_config": "{\"first_interstitial_level\": 0, \"interstitial_interval\": 1}" }""");
        var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--remote-config", config, "--seed", "3");
        game.WaitFor(Paused);
        game.WaitUntilClear(Path.Combine(_dir, "clear.png"));
        return game;
    }

    private (int X, int Y) Shooter(LiveWindow game, string name)
    {
        // A panel's dimming layer fades out over a few frames after it closes: the figure's colour shows once it has.
        var shot = game.WaitUntilShows(s => Shot.LowestFigure(s, R, G, B) != null, "a shooter on screen", Path.Combine(_dir, name), seconds: 10);
        return Shot.LowestFigure(shot, R, G, B)!.Value;
    }

    /// <summary>
    /// Returns -1 when the file or the key is missing, so a value never stored cannot pass for a
    /// stored 0.
    /// </summary>
    private int StoredInt(string key)
    {
        var path = Path.Combine(_dir, "data", "prefs.json");
        if (!File.Exists(path)) return -1;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : -1;
    }

    [LiveWindowFact]
    public void Escape_under_the_closing_iris_and_under_an_ad_leaves_a_clear_screen_with_no_hidden_panel()
    {
        using var game = Start();
        var shooter = Shooter(game, "start.png");
        game.Click(shooter.X, shooter.Y);
        game.WaitFor("Game state changed to Complete");
        game.WaitUntilShows(Shot.CardShown, "the result screen", Path.Combine(_dir, "complete.png"));

        // Continue, then at once Escape and the gear while the iris closes.
        game.Click(Continue.X, Continue.Y);
        game.Key("Escape");
        game.Click(Gear.X, Gear.Y);
        game.WaitFor("Interstitial: show", seconds: 20);
        game.WaitFor(Paused, 2);
        game.WaitUntilShows(Shot.AdShown, "the interstitial", Path.Combine(_dir, "ad.png"));
        game.Key("Escape");
        game.Click(AdClose.X, AdClose.Y);
        game.WaitUntilShows(shot => !Shot.AdShown(shot), "the level without the interstitial", Path.Combine(_dir, "closed.png"));

        var after = game.WaitUntilClear(Path.Combine(_dir, "after.png"));
        Assert.True(Shot.MeanBrightness(after) > 120, $"the screen is still dark (mean {Shot.MeanBrightness(after):0})");
        Assert.False(Shot.CardShown(after), "a panel is open over the next level");

        // Where the settings panel's buttons would be, nothing of it answers (a wait for nothing to happen).
        game.Click(PrivacyChoices.X, PrivacyChoices.Y);
        game.Click(Restart.X, Restart.Y);
        LiveWindow.Pause(0.5);
        Assert.Equal(0, game.Count("GDPR: show"));
        Assert.Equal(2, game.Count(Paused));
    }

    [LiveWindowFact]
    public void Presses_released_within_one_frame_count_exactly_once()
    {
        using var game = Start();

        game.Key("Escape", hold: false);
        game.WaitUntilShows(Shot.CardShown, "the settings after a quick Escape", Path.Combine(_dir, "escape-open.png"), seconds: 10);
        game.Key("Escape", hold: false);
        game.WaitUntilShows(shot => !Shot.CardShown(shot), "the settings closed by a quick Escape", Path.Combine(_dir, "escape-closed.png"), seconds: 10);

        game.Click(Gear.X, Gear.Y, hold: false);
        game.WaitUntilShows(Shot.CardShown, "the settings after a quick click on the gear", Path.Combine(_dir, "gear-open.png"), seconds: 10);
        // Once: a second flip would have stored sound on again (a wait for nothing more to happen; checked again at the end).
        game.Click(SoundSwitch.X, SoundSwitch.Y, hold: false);
        LiveWindow.Pause(0.5);
        Assert.Equal(0, StoredInt("Audio"));
        game.Click(SettingsClose.X, SettingsClose.Y, hold: false);
        game.WaitUntilClear(Path.Combine(_dir, "settings-closed.png"), seconds: 10);

        var shooter = Shooter(game, "closed.png");
        game.Click(shooter.X, shooter.Y, hold: false);
        game.WaitFor("Game state changed to Gameplay", seconds: 10);
        Assert.Equal(0, StoredInt("Audio"));
    }
}
