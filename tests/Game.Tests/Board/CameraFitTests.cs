/*
 * Loads levels into the real scene and checks that the camera leaves every shooter inside the
 * viewport and above the banner. Hidden projects the mesh bounds of each shooter in the grid into
 * three viewport sizes and yields one line of text per violation, so an empty result means a pass.
 * One test walks the shipped levels and also compares how far the camera moved back for each; the
 * other builds large grids from generated JSON.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>Every shooter of a level, to the last row, shows above the ad banner in the window's shapes.</summary>
public sealed class CameraFitTests
{
    // The game's viewport at the default size, and letterboxed in 1280x720 and 1920x1080 landscape windows.
    private static readonly (int w, int h)[] Viewports = { (540, 960), (405, 720), (608, 1080) };

    /// <summary>Where a shooter's drawn parts leave the area above the banner, one line per shooter and viewport.</summary>
    private static IEnumerable<string> Hidden(Camera camera, string level)
    {
        foreach (var shooter in ShooterManager.instance.ShooterGrid)
        {
            if (shooter == null) continue;
            foreach (var (w, h) in Viewports)
            {
                var bottom = h * (1f - global::Services.Ads.AdOverlay.BannerHeightFraction);
                // The limits start inverted so that the first corner sets both. A shooter without
                // a drawn mesh keeps them inverted and is not reported.
                var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
                foreach (var r in Renderers(shooter.transform))
                {
                    var (lo, hi) = r.mesh!.Bounds;
                    // The three bits of i pick low or high on X, Y and Z; 5 (binary 101) gives
                    // high X, low Y, high Z. All eight corners are needed, since rotation and
                    // perspective can make any of them the outermost.
                    for (var i = 0; i < 8; i++)
                    {
                        var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                        var s = camera.WorldToScreenPoint(r.transform.TransformPoint(corner), w, h);
                        min = Vector2.Min(min, new Vector2(s.X, s.Y));
                        max = Vector2.Max(max, new Vector2(s.X, s.Y));
                    }
                }
                if (min.X < 0 || max.X > w || min.Y < 0 || max.Y > bottom)
                    yield return $"{level} {shooter.name} in {w}x{h}: x {min.X:0}..{max.X:0}, y {min.Y:0}..{max.Y:0} (banner at {bottom:0})";
            }
        }
    }

    private static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        var r = t.gameObject.GetComponent<MeshRenderer>();
        if (r?.mesh != null) yield return r;
        foreach (var child in t.children)
            foreach (var inner in Renderers(child)) yield return inner;
    }

    [Fact]
    public void Every_shooter_of_every_shipped_level_shows_above_the_banner()
    {
        using var rig = new BoardRig();
        var hidden = new List<string>();
        var paths = new List<float>();
        var fit = (CameraFit)rig.Ctx.Named["CameraFit"];
        for (var i = 0; i < rig.Board.Assets.Levels.Count; i++)
        {
            LevelManager.instance.LoadLevel(rig.Board.Assets.Levels[i]);
            hidden.AddRange(Hidden(rig.Board.Camera, "level " + (i + 1)));
            // Read straight after each load, so the list index matches the level index.
            paths.Add(fit.PathTaken);
        }
        Assert.Empty(hidden);
        // Shallow grids keep the base view; the deepest one needs the longest way back.
        Assert.Equal(0f, paths[0]);
        // Index 34 is the 35th level, so the shipped list needs at least that many. A tie for the
        // longest path also passes.
        Assert.Equal(paths.Max(), paths[34]);
    }

    [Theory]
    [InlineData(20, 8, "1.1")]
    [InlineData(1, 10, "1.5")]
    [InlineData(24, 3, "1.2")]
    public void A_designers_deep_or_wide_grid_shows_to_its_last_row(int rows, int columns, string spacing)
    {
        var line = string.Join(" ", Enumerable.Repeat("0:1", columns));
        // Replace matches the helper's exact text. If that text changes, nothing is replaced and
        // the default spacing is tested without any error.
        var json = TestAssets.Level(new[] { "0:1" }, Enumerable.Repeat(line, rows).ToArray()).Replace("\"playerUnitSpacing\": 1.2", "\"playerUnitSpacing\": " + spacing);
        using var assets = new TestAssets(("deep.json", json));
        using var rig = new BoardRig(assets.Path);
        // Hidden skips empty cells, so the full count (20 x 8 = 160) is checked first to keep an
        // empty grid from passing.
        Assert.Equal(rows * columns, ShooterManager.instance.ShooterGrid.Cast<ShooterBehaviour?>().Count(s => s != null));
        Assert.Empty(Hidden(rig.Board.Camera, "designer level"));
    }
}
