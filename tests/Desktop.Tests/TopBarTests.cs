using System;
using System.IO;
using System.Linq;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>The top bar (the level pill and the progress bar) stays clear of the block's far rows on tall levels.</summary>
public sealed class TopBarTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    // The band from the window's top to just under the progress bar, between the Hint button and the gear, in
    // canvas units (1080x1920, from the top).
    private const float Left = 250f, Right = 890f, Bottom = 290f;

    [WindowFact]
    public void No_figure_shows_in_the_top_bar_on_tall_levels_at_any_window_shape()
    {
        // Twelve runs of the game, four at a time: each has its own virtual screen and data folder.
        var cases = new[] { 9, 14, 23, 35 }.SelectMany(level => new[] { (540, 960), (360, 600), (1280, 720) }.Select(size => (level, size))).ToList();
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        System.Threading.Tasks.Parallel.ForEach(cases, new System.Threading.Tasks.ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            var (level, (w, h)) = c;
            var colours = LevelColours.OfLevel(level - 1).Select(col => new Vector3(col.r, col.g, col.b)).ToArray();
            var data = Path.Combine(_temp.Path, $"data-{level}-{w}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"LevelIndex\": {level - 1}}}");
            var shot = Path.Combine(_temp.Path, $"level{level}-{w}x{h}.png");
            var r = WindowRun.Run(new[] { "--size", $"{w}x{h}", "--frames", "150", "--uncapped", "--seed", "5", "--data-dir", data, "--screenshot", shot });
            if (r.ExitCode != 0 || !File.Exists(shot))
            {
                problems.Add($"level {level} at {w}x{h}: exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
                return;
            }
            var figures = FigurePixels(WindowRun.ReadPng(shot), Viewport.Letterbox(w, h, 1080f / 1920f), colours);
            if (figures > 12) problems.Add($"level {level} at {w}x{h}: {figures} pixels of the block's colours in the top bar");
        });
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>Pixels in the top bar's band that wear one of the level's target colours (lit a little lighter or darker).</summary>
    private static int FigurePixels(ImageResult img, Viewport vp, Vector3[] colours)
    {
        var k = vp.Height / 1920f;
        var n = 0;
        for (var y = vp.Y; y < vp.Y + (int)(Bottom * k); y++)
            for (var x = vp.X + (int)(Left * k); x < vp.X + (int)(Right * k); x++)
            {
                var i = (y * img.Width + x) * 3;
                var p = new Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
                var len = p.Length();
                if (len < 8f) continue;
                foreach (var c in colours)
                    if (len / c.Length() is > 0.35f and < 1.4f && Vector3.Dot(p / len, Vector3.Normalize(c)) > 0.996f)
                    {
                        n++;
                        break;
                    }
            }
        return n;
    }
}
