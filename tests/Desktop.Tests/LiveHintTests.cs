using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>The hint in the running window, asked for with a real H key press.</summary>
public sealed class LiveHintTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-hint-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Pixels of the hint ring's pink in the lower part of the window, where the shooters stand (the Hint button
    /// is at the top), and the mean x of them (-1 with none).
    /// </summary>
    private static (int Count, double X) RingPixels(ImageResult img)
    {
        var ring = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(236, 40, 220));
        long sx = 0;
        var n = 0;
        for (var y = img.Height * 2 / 5; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var i = (y * img.Width + x) * 3;
                var p = new System.Numerics.Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
                var len = p.Length();
                if (len <= 60f || System.Numerics.Vector3.Dot(p / len, ring) <= 0.995f) continue;
                sx += x;
                n++;
            }
        return (n, n == 0 ? -1 : sx / (double)n);
    }

    [LiveWindowFact]
    public void H_rings_the_one_shooter_that_can_hit()
    {
        // Only column 2's shooter wears the block's colour.
        var level = Path.Combine(_dir, "hint.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1 0:1" ], "shooters": [ "0:2 0:3 0:1 0:4" ] }
            """);
        using var game = new LiveWindow("--data-dir", Path.Combine(_dir, "data"), "--level", level, "--seed", "3");
        game.WaitFor("Game state changed to Paused");
        var (before, _) = RingPixels(game.WaitUntilClear(Path.Combine(_dir, "before.png")));

        game.Key("h");
        game.WaitFor("Hint_", seconds: 10);
        var shot = game.WaitUntilShows(s => RingPixels(s).Count > before + 150, $"a ring after H (against {before} ring-pink pixels before)",
            Path.Combine(_dir, "ringed.png"), seconds: 10);
        var (_, cx) = RingPixels(shot);
        // Under the third column's shooter: the ring's pixels lie right of the middle, left of the last column.
        Assert.InRange(cx, shot.Width * 0.5, shot.Width * 0.75);
    }
}
