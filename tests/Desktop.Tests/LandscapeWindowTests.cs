using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

/// <summary>A window wider than the game: the margins show the level's own world, and presses still land where they look.</summary>
public sealed class LandscapeWindowTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    // Vermilion and Lemon of the level's theme: the two front-row shooters.
    private static readonly (byte R, byte G, byte B) Left = (0xD9, 0x54, 0x11), Right = (0xEE, 0xED, 0x2B);

    [LiveWindowFact]
    public void Margins_show_the_world_around_the_game_and_a_press_seats_the_shooter_under_it()
    {
        var level = Path.Combine(_dir, "two.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.2,
              "targets": [ "0:1 0:3" ], "shooters": [ "0:1 0:3" ] }
            """);
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            using var game = LiveWindow.OnScreen("1920x1200x24", "--size", $"{w}x{h}", "--data-dir", Path.Combine(_dir, $"data{w}"), "--level", level, "--seed", "4");
            game.WaitFor("Game state changed to Paused");
            var shot = game.WaitUntilClear(Path.Combine(_dir, $"clear-{w}.png"));
            Assert.Equal((w, h), (shot.Width, shot.Height));
            var game_ = Viewport.Letterbox(w, h, 1080f / 1920f);
            AssertMarginsContinueTheGame(shot, game_, $"{w}x{h}");

            var left = Figure(shot, Left, $"{w}x{h} left shooter");
            var right = Figure(shot, Right, $"{w}x{h} right shooter");
            // A hand's press: a few pixels off the figure's middle.
            game.Click(right.X + 4, right.Y + 5);
            game.WaitFor("Game state changed to Gameplay", seconds: 10);
            game.WaitUntilShows(s => Shot.LowestFigure(s, Right.R, Right.G, Right.B) is { } r && r.Y < right.Y - 15,
                $"the right shooter seated at {w}x{h}", Path.Combine(_dir, $"seated-{w}.png"));
            var after = game.Screenshot(Path.Combine(_dir, $"after-{w}.png"));
            var stayed = Figure(after, Left, $"{w}x{h} left shooter after the press");
            Assert.True(Math.Abs(stayed.X - left.X) <= 3 && Math.Abs(stayed.Y - left.Y) <= 3, $"{w}x{h}: the left shooter moved from {left} to {stayed}");
        }
    }

    [WindowFact]
    public void The_games_part_of_a_wider_window_is_the_picture_the_game_alone_draws()
    {
        var level = Path.Combine(_dir, "two.json");
        File.WriteAllText(level, """
            { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.2,
              "targets": [ "0:1 0:3" ], "shooters": [ "0:1 0:3" ] }
            """);
        ImageResult Shoot(string size)
        {
            var shot = Path.Combine(_dir, $"alone-{size}.png");
            var r = WindowRun.Run(new[] { "--size", size, "--level", level, "--frames", "150", "--uncapped", "--seed", "5", "--data-dir", Path.Combine(_dir, "data-" + size), "--screenshot", shot });
            Assert.True(r.ExitCode == 0 && File.Exists(shot), $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            return WindowRun.ReadPng(shot);
        }
        var alone = Shoot("540x960");
        // An odd width leaves the game half a pixel off the middle: the wide view must follow it exactly.
        var wide = Shoot("1081x960");
        var vp = Viewport.Letterbox(1081, 960, 1080f / 1920f);
        Assert.Equal((540, 960), (vp.Width, vp.Height));
        var differ = 0;
        for (var y = 0; y < 960; y++)
            for (var x = 0; x < 540; x++)
            {
                var a = Px(alone, x, y);
                var b = Px(wide, vp.X + x, vp.Y + y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 12) differ++;
            }
        // A stretched, shifted or rescaled view differs along every edge of every figure.
        Assert.True(differ < 200, $"{differ} pixels of the game's part differ from the game drawn alone");
    }

    private static (int X, int Y) Figure(ImageResult shot, (byte R, byte G, byte B) c, string what) =>
        Shot.LowestFigure(shot, c.R, c.G, c.B) ?? throw new Xunit.Sdk.XunitException($"no {what} on screen");

    /// <summary>
    /// Nothing black beside the game, and across each edge of the game's part the background runs on: the margin's
    /// pixel a few columns out matches the game's a few columns in, row by row down the window.
    /// </summary>
    private static void AssertMarginsContinueTheGame(ImageResult shot, Viewport vp, string size)
    {
        Assert.True(vp.X > 100, $"{size}: the game fills the window ({vp})");
        for (var y = 0; y < shot.Height; y += 6)
            foreach (var x in new[] { 2, vp.X / 2, vp.X - 3, vp.X + vp.Width + 2, shot.Width - 3 })
            {
                var p = Px(shot, x, y);
                Assert.True(p.R + p.G + p.B > 150, $"{size}: the margin is dark at ({x}, {y}): {p}");
            }
        foreach (var fraction in new[] { 0.25, 0.45, 0.6 })
        {
            var y = (int)(shot.Height * fraction);
            foreach (var (outside, inside) in new[] { (vp.X - 4, vp.X + 4), (vp.X + vp.Width + 3, vp.X + vp.Width - 5) })
            {
                var a = Px(shot, outside, y);
                var b = Px(shot, inside, y);
                var gap = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                Assert.True(gap < 30, $"{size}: at row {y} the margin ({a}) does not run on from the game ({b})");
            }
        }
    }

    private static (int R, int G, int B) Px(ImageResult img, int x, int y)
    {
        var i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
