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

    /// <summary>A one-row level that holds still until tapped, so nothing but the screens under test moves.</summary>
    private LiveWindow StartQuietLevel()
    {
        var level = Path.Combine(_dir, "quiet.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1 0:1" ], "shooters": [ "0:1" ] }
            """);
        var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--seed", "4");
        game.WaitFor("Game state changed to Paused");
        return game;
    }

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
        using var game = StartQuietLevel();
        game.WaitUntilClear(Path.Combine(_dir, "clear.png"));
        game.Key("Escape");
        game.WaitUntilShows(Shot.CardShown, "the settings panel", Path.Combine(_dir, "panel.png"), seconds: 10);

        // Escape on the dialog answers it (Decline) and leaves the panel under it alone.
        game.Click(PrivacyChoices.X, PrivacyChoices.Y);
        var dialog = game.WaitUntilShows(img => RingOver(img, 70, 260) > 100, "the dialog with its focus ring on Decline",
            Path.Combine(_dir, "dialog.png"), seconds: 10);
        Assert.Equal(0, RingOver(dialog, 290, 460));
        game.Key("Escape");
        // At rest, so a panel sliding away would have gone.
        var afterEscape = game.WaitUntilStill(Path.Combine(_dir, "after-escape.png"), seconds: 10,
            and: img => RingOver(img, 70, 460) == 0, what: "the dialog answered by Escape");
        Assert.True(Shot.CardShown(afterEscape), "Escape closed the settings panel under the dialog");

        // Right moves the ring to Accept, Enter accepts; the panel is still up and the level still waits.
        game.Click(PrivacyChoices.X, PrivacyChoices.Y);
        game.WaitUntilShows(img => RingOver(img, 70, 260) > 100, "the dialog again", Path.Combine(_dir, "dialog-again.png"), seconds: 10);
        game.Key("Right");
        game.WaitUntilShows(img => RingOver(img, 290, 460) > 100, "the ring on Accept", Path.Combine(_dir, "accept.png"), seconds: 10);
        game.Key("Return");
        var afterAccept = game.WaitUntilStill(Path.Combine(_dir, "after-accept.png"), seconds: 10,
            and: img => RingOver(img, 70, 460) == 0, what: "the dialog answered by Enter");
        Assert.True(Shot.CardShown(afterAccept), "the panel went with the dialog");
        Assert.Equal(0, game.Count("Game state changed to Gameplay"));
        Assert.Contains("\"AdConsent\": 1", File.ReadAllText(Path.Combine(_dir, "data", "prefs.json")));
    }

    [LiveWindowFact]
    public void The_privacy_policy_button_shows_its_address_on_the_panel()
    {
        using var game = StartQuietLevel();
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
