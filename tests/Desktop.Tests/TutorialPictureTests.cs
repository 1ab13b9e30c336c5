using System;
using System.IO;
using System.Linq;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The tutorial cards' pictures are made from the game's own figures by --render-tutorials, and the card in the
/// window shows them.
/// </summary>
public sealed class TutorialPictureTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private static string Assets => RepoAssets.Directory;

    /// <summary>Mean difference per channel, and the share of pixels off by more than a rounding's worth.</summary>
    private static (double Mean, double Off) Difference(ImageResult a, ImageResult b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0, off = 0;
        for (var i = 0; i < a.Data.Length; i += 3)
        {
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Data[i + c] - b.Data[i + c]));
            sum += Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
            if (d > 24) off++;
        }
        var pixels = a.Data.Length / 3;
        return (sum / (double)a.Data.Length, off / (double)pixels);
    }

    [Fact]
    public void Each_picture_is_staged_in_the_theme_of_the_first_level_that_shows_its_card()
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        System.Text.Json.JsonElement Read(string file) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "levels", file)), options).RootElement;
        var themes = new System.Collections.Generic.Dictionary<string, string>();
        foreach (var file in Read("levels.json").GetProperty("levels").EnumerateArray().Select(e => e.GetString()!))
        {
            var level = Read(file);
            if (level.TryGetProperty("tutorial", out var t)) themes.TryAdd(t.GetString()!, level.GetProperty("theme").GetString()!);
        }
        Assert.All(TutorialPictures.Stages, stage => Assert.True(themes.TryGetValue(stage.Tutorial, out var theme) && theme == stage.Theme,
            $"{stage.Tutorial}: staged in {stage.Theme}, first shown on a level in {(themes.TryGetValue(stage.Tutorial, out var t) ? t : "none")}"));
    }

    [WindowFact]
    public void Every_shipped_tutorial_picture_is_what_the_figures_make_now()
    {
        var made = Path.Combine(_dir, "made");
        var r = WindowRun.Run(new[] { "--render-tutorials", made, "--assets", Assets });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        // Every card has its two pictures the command makes, under the names its file gives.
        var tutorials = Directory.GetFiles(Path.Combine(Assets, "tutorials"), "*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        var pictures = tutorials.SelectMany(t => new[] { TutorialPictures.FileName(t!, false), TutorialPictures.FileName(t!, true) }).Order().ToArray();
        Assert.Equal(pictures, Directory.GetFiles(made, "*.png").Select(Path.GetFileName).Order().ToArray());
        foreach (var name in tutorials)
        {
            var text = File.ReadAllText(Path.Combine(Assets, "tutorials", name + ".json"));
            Assert.Contains($"\"sprite\": \"tutorials/{name}.png\"", text);
            Assert.Contains($"\"symbolsSprite\": \"tutorials/{name}-symbols.png\"", text);
            // The symbols' flat black ink is on the one and not the other (lit surfaces never reach pure black).
            int plain = Shot.PureInk(WindowRun.ReadPng(Path.Combine(made, name + ".png"))), marked = Shot.PureInk(WindowRun.ReadPng(Path.Combine(made, name + "-symbols.png")));
            Assert.True(marked > plain + 200, $"{name}: {marked} black pixels with symbols, {plain} without");
        }
        foreach (var name in pictures)
        {
            var shipped = WindowRun.ReadPng(Path.Combine(Assets, "tutorials", name));
            var now = WindowRun.ReadPng(Path.Combine(made, name));
            // Another GL may round a few edges otherwise; a changed figure or stage moves far more than this.
            var (mean, off) = Difference(shipped, now);
            Assert.True(mean < 1.5 && off < 0.01,
                $"{name} is not what --render-tutorials makes now (mean difference {mean:F2}, {off:P1} of pixels off): run it into assets/tutorials");
            // Figures on the lane, not a flat square: many colours, and the theme's sky around them.
            Assert.True(WindowRun.DistinctColours(now) > 40, $"{name}: {WindowRun.DistinctColours(now)} colours");
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Snipers_card_shows_its_rendered_picture_with_the_symbols_switch_and_Enter_a_second_later_closes_it(bool symbols)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The level that first has snipers.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"LevelIndex\": 13, \"ColorSymbols\": {(symbols ? 1 : 0)} }}");
        using var game = new LiveWindow("--data-dir", data, "--seed", "3");
        // The level is loaded and the window drawing before the first screenshot.
        game.WaitFor("Game state changed to Paused");
        var shot = game.WaitUntilStill(Path.Combine(_dir, "card.png"), 30, Shot.CardShown, "the snipers card");

        // The card's picture is the shipped one for the switch, and clearly not the other.
        var file = TutorialPictures.FileName("sniper", symbols);
        var (mean, at) = BestMatch(shot, WindowRun.ReadPng(Path.Combine(Assets, "tutorials", file)));
        var (other, _) = BestMatch(shot, WindowRun.ReadPng(Path.Combine(Assets, "tutorials", TutorialPictures.FileName("sniper", !symbols))));
        Assert.True(mean < 12 && mean < other - 1, $"the card's picture does not match {file} (best mean difference {mean:F1} at {at}, the other picture {other:F1}); see {Path.Combine(_dir, "card.png")}");

        LiveWindow.Pause(1.0);
        game.Key("Return");
        game.WaitUntilShows(s => !Shot.CardShown(s), "the board after Enter closed the card", Path.Combine(_dir, "closed.png"), seconds: 10);
    }

    [WindowFact]
    public void Symbols_turned_on_in_the_settings_over_a_card_show_on_its_picture_when_the_settings_close()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"LevelIndex\": 13 }");
        using var game = new LiveWindow("--data-dir", data, "--seed", "3");
        // The level is loaded and the window drawing before the first screenshot.
        game.WaitFor("Game state changed to Paused");
        game.WaitUntilStill(Path.Combine(_dir, "card.png"), 30, Shot.CardShown, "the snipers card");

        // Settings open over the card; the "Symbols" switch is the fourth, pressed a little off its middle.
        game.Key("Escape");
        game.WaitUntilStill(Path.Combine(_dir, "settings.png"), 10, Shot.CardShown, "the settings card");
        LiveWindow.Pause(0.5);
        game.Click(398, 450);
        LiveWindow.Pause(0.8);
        game.Key("Escape");
        var shot = game.WaitUntilStill(Path.Combine(_dir, "back.png"), 10, Shot.CardShown, "the snipers card again");

        var (mean, at) = BestMatch(shot, WindowRun.ReadPng(Path.Combine(Assets, "tutorials", "sniper-symbols.png")));
        var (plain, _) = BestMatch(shot, WindowRun.ReadPng(Path.Combine(Assets, "tutorials", "sniper.png")));
        Assert.True(mean < 12 && mean < plain - 1, $"the card still shows the plain picture (symbols {mean:F1} at {at}, plain {plain:F1}); see {Path.Combine(_dir, "back.png")}");
    }

    /// <summary>
    /// Where the picture, shrunk to the size the card draws it at in a 540x960 window, lies in the screenshot:
    /// the smallest mean difference over positions on a coarse grid, then refined.
    /// </summary>
    private static (double Mean, (int X, int Y) At) BestMatch(ImageResult shot, ImageResult picture)
    {
        // The card draws the picture at up to 640x480 canvas units, half that in a 540x960 window.
        const int w = 320, h = 240;
        var small = Shrink(picture, w, h);
        var best = (Mean: double.MaxValue, At: (0, 0));
        for (var pass = 0; pass < 2; pass++)
        {
            var (cx, cy, step, reach) = pass == 0 ? (0, 0, 6, int.MaxValue) : (best.At.Item1, best.At.Item2, 1, 6);
            for (var y = Math.Max(0, cy - reach); y + h <= shot.Height && y <= cy + Math.Min(reach, shot.Height); y += step)
                for (var x = Math.Max(0, cx - reach); x + w <= shot.Width && x <= cx + Math.Min(reach, shot.Width); x += step)
                {
                    var m = MeanAt(shot, small, w, h, x, y, pass == 0 ? 4 : 1);
                    if (m < best.Mean) best = (m, (x, y));
                }
        }
        return best;
    }

    private static double MeanAt(ImageResult shot, byte[] small, int w, int h, int x0, int y0, int stride)
    {
        long sum = 0, n = 0;
        for (var y = 0; y < h; y += stride)
            for (var x = 0; x < w; x += stride)
            {
                var i = ((y0 + y) * shot.Width + x0 + x) * 3;
                var j = (y * w + x) * 3;
                sum += Math.Abs(shot.Data[i] - small[j]) + Math.Abs(shot.Data[i + 1] - small[j + 1]) + Math.Abs(shot.Data[i + 2] - small[j + 2]);
                n += 3;
            }
        return sum / (double)n;
    }

    private static byte[] Shrink(ImageResult img, int w, int h)
    {
        var result = new byte[w * h * 3];
        int fx = img.Width / w, fy = img.Height / h;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < 3; c++)
                {
                    var sum = 0;
                    for (var dy = 0; dy < fy; dy++)
                        for (var dx = 0; dx < fx; dx++) sum += img.Data[((y * fy + dy) * img.Width + x * fx + dx) * 3 + c];
                    result[(y * w + x) * 3 + c] = (byte)(sum / (fx * fy));
                }
        return result;
    }
}
