using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>
/// What the player sees of the board: every shooter of a level, to the last row, above the ad banner in the
/// window's shapes, and the no-match countdown clear of the turrets and the shooter grid.
/// </summary>
public sealed class BoardViewTests
{
    // The game's viewport at the default size, and letterboxed in 1280x720 and 1920x1080 landscape windows.
    private static readonly (int w, int h)[] Viewports = { (540, 960), (405, 720), (608, 1080) };

    /// <summary>The screen rectangle (pixels, y down) that the drawn parts of an object cover.</summary>
    private static Rect ScreenBounds(Camera camera, Transform root, int w, int h)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var r in Renderers(root))
        {
            var (lo, hi) = r.mesh!.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var s = camera.WorldToScreenPoint(r.transform.TransformPoint(corner), w, h);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return Rect.MinMax(min, max);
    }

    private static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        var r = t.gameObject.GetComponent<MeshRenderer>();
        if (r?.mesh != null) yield return r;
        foreach (var child in t.children)
            foreach (var inner in Renderers(child)) yield return inner;
    }

    private static IEnumerable<ShooterBehaviour> Waiting() => ShooterManager.instance.ShooterGrid.Cast<ShooterBehaviour?>().Where(s => s != null)!;

    /// <summary>Where a shooter's drawn parts leave the area above the banner, one line per shooter and viewport.</summary>
    private static IEnumerable<string> Hidden(Camera camera, string level)
    {
        foreach (var shooter in Waiting())
            foreach (var (w, h) in Viewports)
            {
                var bottom = h * (1f - global::Services.Ads.AdOverlay.BannerHeightFraction);
                var b = ScreenBounds(camera, shooter.transform, w, h);
                if (b.xMin < 0 || b.xMax > w || b.yMin < 0 || b.yMax > bottom)
                    yield return $"{level} {shooter.name} in {w}x{h}: x {b.xMin:0}..{b.xMax:0}, y {b.yMin:0}..{b.yMax:0} (banner at {bottom:0})";
            }
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void Every_shooter_of_every_shipped_level_shows_above_the_banner_and_clear_of_the_countdown()
    {
        using var rig = new BoardRig();
        var hidden = new List<string>();
        var paths = new List<float>();
        var fit = rig.Board.CameraFit;
        var countdown = rig.Ctx.NoMatchOverlay.GetComponent<RectTransform>()!;
        var (sw, sh) = (rig.World.ScreenWidth, rig.World.ScreenHeight);
        for (var i = 0; i < rig.Board.Assets.Levels.Count; i++)
        {
            LevelManager.instance.LoadLevel(rig.Board.Assets.Levels[i]);
            // The last level's figures go at the end of the frame, as in play.
            rig.World.FlushDestroys();
            var level = "level " + (i + 1);
            hidden.AddRange(Hidden(rig.Board.Camera, level));
            paths.Add(fit.PathTaken);

            // A press where the driver (and a player) aims at a front shooter reaches that shooter, not one behind.
            foreach (var front in rig.Driver.FrontRow())
            {
                var ray = rig.Board.Camera.ScreenPointToRay(rig.Driver.ScreenPoint(front), sw, sh);
                // The figure's colliders sit on its parts: the press counts for the shooter they belong to.
                var hit = Physics.Raycast(ray, out var h, rig.Board.Camera.farClipPlane) ? h.collider.gameObject.GetComponentInParent<ShooterBehaviour>()?.gameObject.name ?? h.collider.gameObject.name : "nothing";
                if (hit != front.name) hidden.Add($"{level}: a press on {front.name} at {front.transform.position} reaches {hit} at {h.collider.transform.position}");
            }

            var overlay = countdown.GetScreenRect();
            var covered = Waiting().Select(s => s.transform)
                .Concat(ShooterManager.instance.Turrets.Select(t => t!.rotatePart!))
                .Where(t => Overlap(overlay, ScreenBounds(rig.Board.Camera, t, sw, sh)));
            hidden.AddRange(covered.Select(t => $"{level}: the countdown covers {t.gameObject.name}"));
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
        // Shallow grids keep the base view; the deepest one needs the longest way back.
        Assert.Equal(0f, paths[0]);
        Assert.Equal(paths.Max(), paths[34]);
    }

    [Theory]
    [InlineData(20, 8, "1.1")]
    [InlineData(1, 10, "1.5")]
    [InlineData(24, 3, "1.2")]
    public void A_designers_deep_or_wide_grid_shows_to_its_last_row(int rows, int columns, string spacing)
    {
        var line = string.Join(" ", Enumerable.Repeat("0:1", columns));
        var json = TestAssets.Level(new[] { "0:1" }, Enumerable.Repeat(line, rows).ToArray()).Replace("\"playerUnitSpacing\": 1.2", "\"playerUnitSpacing\": " + spacing);
        using var assets = new TestAssets(("deep.json", json));
        using var rig = new BoardRig(assets.Path);
        Assert.Equal(rows * columns, Waiting().Count());
        Assert.Empty(Hidden(rig.Board.Camera, "designer level"));
    }

    [Fact]
    public void When_the_countdown_runs_out_the_shooter_sent_back_hops_into_view_clear_of_the_countdown()
    {
        // Blue shooters stall on a red front target.
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:2 0:2 0:2 0:2 0:2" }, speed: 0.02f)));
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        for (var i = 0; i < sm.Slots.Count; i++) rig.Press(rig.Driver.FrontRow()[0]);
        var seated = sm.Slots.Select(s => s!).ToArray();
        Assert.True(rig.RunUntil(() => NoMatchUi.instance.IsCounting(), 10f));
        var overlay = rig.Ctx.NoMatchOverlay;
        rig.Run(0.5f);
        Assert.Equal(1f, overlay.alpha);
        Assert.True(rig.RunUntil(() => !NoMatchUi.instance.IsCounting(), 4f));

        var back = seated.Single(s => !sm.Slots.Contains(s));
        var home = sm.CellPositions[0, Enumerable.Range(0, 5).Single(c => sm.ShooterGrid[0, c] == back)];
        var rect = overlay.GetComponent<RectTransform>()!.GetScreenRect();
        var peak = float.MinValue;
        var covered = false;
        for (var f = 0; f < 40; f++)
        {
            rig.Step();
            peak = System.MathF.Max(peak, back.transform.position.Y - home.Y);
            covered |= Overlap(rect, ScreenBounds(rig.Board.Camera, back.transform, rig.World.ScreenWidth, rig.World.ScreenHeight));
        }
        Assert.InRange(peak, 1f, 2f);
        Assert.False(covered);
        Assert.Equal(home, back.transform.position);
    }
}
