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
