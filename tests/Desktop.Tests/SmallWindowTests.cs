using System;
using System.Collections.Generic;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>Small windows draw most figures from their coarse copies; those must look whole.</summary>
public sealed class SmallWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-small-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // Four columns of two-coloured shooters in front, a short block far up the lane.
    private const string Level = """
        {
          "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.28,
          "targets": ["0:1 0:2 0:3 0:2", "0:1 0:2 0:3 0:2", "0:1 0:2 0:3 0:2"],
          "shooters": ["0:1 0:2 0:3 0:2", "0:1 0:2 0:3 0:2", "0:1 0:2 0:3 0:2"]
        }
        """;

    [WindowFact]
    public void Shooters_heads_show_no_light_slit_at_small_sizes()
    {
        var level = Path.Combine(_dir, "level.json");
        File.WriteAllText(level, Level);
        foreach (var size in new[] { "405x720", "400x1000" })
        {
            var shot = Path.Combine(_dir, $"{size}.png");
            var r = WindowRun.Run(new[] { "--size", size, "--level", level, "--frames", "150", "--uncapped", "--seed", "5", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot });
            Assert.True(r.ExitCode == 0 && File.Exists(shot), $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            var slits = Slits(WindowRun.ReadPng(shot));
            Assert.True(slits == 0, $"{size}: {slits} light slits run down the figures");
        }
    }

    /// <summary>
    /// Vertical runs of at least four pixels that are pale and lighter than the same strong colour two pixels to
    /// their left and right: the background showing through a crack in a figure. Eyes are wider and shorter. The
    /// white strokes of the Hint button's label stand between the button's pink, which no figure wears.
    /// </summary>
    private static int Slits(ImageResult img)
    {
        var hits = new Dictionary<int, List<int>>();
        for (var y = 0; y < img.Height; y++)
            for (var x = 2; x < img.Width - 2; x++)
            {
                var c = Pixel(img, x, y);
                var l = Pixel(img, x - 2, y);
                var r = Pixel(img, x + 2, y);
                if (Saturation(l) > 90 && Saturation(r) > 90 && (l - r).Length() < 60 && Saturation(c) < 50 && !HintPink(l)
                    && c.X + c.Y + c.Z > l.X + l.Y + l.Z + 60)
                {
                    if (!hits.TryGetValue(x, out var rows)) hits[x] = rows = new List<int>();
                    rows.Add(y);
                }
            }
        var slits = 0;
        foreach (var rows in hits.Values)
        {
            var run = 1;
            for (var i = 1; i < rows.Count; i++)
            {
                run = rows[i] == rows[i - 1] + 1 ? run + 1 : 1;
                if (run == 4) slits++;
            }
        }
        return slits;
    }

    private static System.Numerics.Vector3 Pixel(ImageResult img, int x, int y)
    {
        var i = (y * img.Width + x) * 3;
        return new System.Numerics.Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static bool HintPink(System.Numerics.Vector3 c) => (c - new System.Numerics.Vector3(236, 40, 220)).Length() < 50f;

    private static float Saturation(System.Numerics.Vector3 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z));
}
