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

    /// <summary>
    /// Beside the lane the sky is one straight wash from the window's top to above the banner, through the top
    /// bar's haze and out of it: where the haze covers whole the sky and the board are left undrawn beneath it, and
    /// a cut in the wrong rows (too deep into the haze's fade, or at the bottom instead of the top) shows there as
    /// the plain background colour breaking the wash.
    /// </summary>
    [WindowFact]
    public void The_sky_runs_on_unbroken_through_the_top_bar_haze()
    {
        var cases = new[] { (540, 960), (360, 600), (1280, 720) };
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        System.Threading.Tasks.Parallel.ForEach(cases, c =>
        {
            var (w, h) = c;
            var data = Path.Combine(_temp.Path, $"sky-{w}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"LevelIndex\": 34}");
            var shot = Path.Combine(_temp.Path, $"sky-{w}x{h}.png");
            var r = WindowRun.Run(new[] { "--size", $"{w}x{h}", "--frames", "150", "--uncapped", "--seed", "5", "--data-dir", data, "--screenshot", shot });
            if (r.ExitCode != 0 || !File.Exists(shot))
            {
                problems.Add($"{w}x{h}: exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
                return;
            }
            var img = WindowRun.ReadPng(shot);
            var vp = Viewport.Letterbox(w, h, 1080f / 1920f);
            // Two pixels in from the game's left edge: left of the Hint button and of the lane at every height.
            var x = vp.X + 2;
            var rows = (int)(vp.Height * 0.88f);
            Vector3 At(int y)
            {
                var i = ((vp.Y + y) * img.Width + x) * 3;
                return new Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            }
            // The straight line through the column's top and bottom quarters, each averaged.
            Vector3 Mean(int from, int to)
            {
                var sum = Vector3.Zero;
                for (var y = from; y < to; y++) sum += At(y);
                return sum / (to - from);
            }
            var q = rows / 4;
            var (top, bottom) = (Mean(0, q), Mean(rows - q, rows));
            var (yTop, yBottom) = (q * 0.5f, rows - q * 0.5f);
            var worst = (diff: 0f, y: 0);
            for (var y = 0; y < rows; y++)
            {
                var want = top + (bottom - top) * ((y - yTop) / (yBottom - yTop));
                var d = Vector3.Abs(At(y) - want);
                var m = MathF.Max(d.X, MathF.Max(d.Y, d.Z));
                if (m > worst.diff) worst = (m, y);
            }
            if (worst.diff > 4f) problems.Add($"{w}x{h}: the sky beside the lane leaves its wash by {worst.diff:F0} at row {worst.y} of the game: {At(worst.y)}");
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
