using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>The privacy entries of the settings panel in the running window, with real X input.</summary>
public sealed class PrivacyLiveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-privacy-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly (int X, int Y) PrivacyPolicy = (270, 607);
    // Where the panel's notice sits under the two privacy buttons (window pixels).
    private const int NoticeTop = 735, NoticeBottom = 772, NoticeLeft = 70, NoticeRight = 470;

    /// <summary>Pixels of the notice's ink in the strip under the privacy buttons.</summary>
    private static int InkUnderTheButtons(ImageResult img)
    {
        var n = 0;
        for (var y = NoticeTop; y < NoticeBottom; y++)
            for (var x = NoticeLeft; x < NoticeRight; x++)
            {
                var i = (y * img.Width + x) * 3;
                // The card is near white; the notice's ink is a dark slate.
                if (img.Data[i] < 170 && img.Data[i + 1] < 170 && img.Data[i + 2] < 200) n++;
            }
        return n;
    }

    private static readonly (int X, int Y) PrivacyChoices = (270, 680);

    /// <summary>Pixels of the keys' yellow focus ring along the top edge of a dialog button (window pixels).</summary>
    private static int RingOver(ImageResult img, int left, int right)
    {
        var n = 0;
        for (var y = 603; y < 618; y++)
            for (var x = left; x < right; x++)
            {
                var i = (y * img.Width + x) * 3;
                if (img.Data[i] > 200 && img.Data[i + 1] is > 150 and < 225 && img.Data[i + 2] < 90) n++;
            }
        return n;
    }

    [LiveWindowFact]
    public void The_privacy_dialog_over_the_settings_panel_is_answered_with_keys_and_the_panel_stays()
    {
        var level = Path.Combine(_dir, "quiet.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1 0:1" ], "shooters": [ "0:1" ] }
            """);
        using var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--seed", "4");
        game.WaitFor("Game state changed to Paused");
        LiveWindow.Pause(1.2);
        game.Key("Escape");
        LiveWindow.Pause(0.8);
        Assert.True(Shot.CardShown(game.Screenshot(Path.Combine(_dir, "panel.png"))), "the settings panel did not open");

        // Escape on the dialog answers it (Decline) and leaves the panel under it alone.
        game.Click(PrivacyChoices.X, PrivacyChoices.Y);
        LiveWindow.Pause(0.6);
        var dialog = game.Screenshot(Path.Combine(_dir, "dialog.png"));
        Assert.True(RingOver(dialog, 70, 260) > 100, "no focus ring on Decline");
        Assert.Equal(0, RingOver(dialog, 290, 460));
        game.Key("Escape");
        LiveWindow.Pause(0.6);
        var afterEscape = game.Screenshot(Path.Combine(_dir, "after-escape.png"));
        Assert.True(Shot.CardShown(afterEscape), "Escape closed the settings panel under the dialog");
        Assert.Equal(0, RingOver(afterEscape, 70, 460));

        // Right moves the ring to Accept, Enter accepts; the panel is still up and the level still waits.
        game.Click(PrivacyChoices.X, PrivacyChoices.Y);
        LiveWindow.Pause(0.6);
        game.Key("Right");
        LiveWindow.Pause(0.4);
        var moved = game.Screenshot(Path.Combine(_dir, "accept.png"));
        Assert.True(RingOver(moved, 290, 460) > 100, "the ring did not move to Accept");
        game.Key("Return");
        LiveWindow.Pause(0.6);
        Assert.True(Shot.CardShown(game.Screenshot(Path.Combine(_dir, "after-accept.png"))), "the panel went with the dialog");
        Assert.Equal(0, game.Count("Game state changed to Gameplay"));
        Assert.Contains("\"AdConsent\": 1", File.ReadAllText(Path.Combine(_dir, "data", "prefs.json")));
    }

    [LiveWindowFact]
    public void The_privacy_policy_button_shows_its_address_on_the_panel()
    {
        var level = Path.Combine(_dir, "quiet.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1 0:1" ], "shooters": [ "0:1" ] }
            """);
        using var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--seed", "4");
        game.WaitFor("Game state changed to Paused");
        game.WaitUntilClear(Path.Combine(_dir, "clear.png"));
        game.Key("Escape");
        game.WaitUntilShows(Shot.CardShown, "the settings panel", Path.Combine(_dir, "opening.png"), seconds: 10);
        // Once the panel has slid in and holds still.
        var before = game.WaitUntilStill(Path.Combine(_dir, "panel.png"));
        Assert.True(Shot.CardShown(before), "the settings panel did not stay open");
        Assert.Equal(0, InkUnderTheButtons(before));

        game.Click(PrivacyPolicy.X, PrivacyPolicy.Y);
        // Where no browser opens (as on a machine without a desktop), the game says so and keeps the address up.
        game.WaitUntilShows(shot => InkUnderTheButtons(shot) > 300, "a notice under the privacy buttons", Path.Combine(_dir, "notice.png"), seconds: 10);
        if (game.Count("[Application] Could not open") > 0)
            Assert.Contains("https://", game.Log);
    }
}
