/*
 * Checks pointer picking by asking the same question in two ways: a ray cast through the figures'
 * triangles says what is drawn at a pixel, and the input router says what a press there takes.
 * Both tests start a level through Begin, take sample pixels from OutlinePoints and keep those
 * whose answer holds a little way around. They then press some of them and compare the shooters in
 * the grid before and after. The helpers read the live camera, transforms and shooter grid, so an
 * answer holds only for the pose of the current frame and must be worked out again after time has
 * run.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>
/// A press lands on the figure drawn under the pointer. What is drawn is worked out here from the figures' own
/// triangles as the camera projects them, apart from the colliders the game picks with.
/// </summary>
public class PickingTests
{
    /// <summary>
    /// Three screens times five levels give 15 cases; the levels are numbered from 1.
    /// </summary>
    public static TheoryData<int, int, int> LevelsAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        // The game area of a 400x600 window, the default window, and a large one; levels 14 and 22 put snipers in front.
        foreach (var (w, h) in new[] { (338, 600), (540, 960), (1080, 1920) })
            foreach (var level in new[] { 1, 9, 14, 22, 35 })
                data.Add(level, w, h);
        return data;
    }

    /// <summary>
    /// Works in two passes: first the router is compared with the drawn picture at many points
    /// without pressing, then a few of those points are hovered and pressed. The first pass runs no
    /// frames, so the figures stand still between the two answers being compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void Presses_over_a_front_row_shooters_drawn_outline_take_that_shooter_and_no_other(int level, int width, int height)
    {
        // The level is loaded later, by Begin, because the stored index and the screen size must
        // be in place first. The index counts from 0, so level 9 is stored as 8.
        using var rig = new BoardRig(load: false, beforeStart: w =>
        {
            PlayerPrefs.SetInt("LevelIndex", level - 1);
            w.ScreenWidth = width;
            w.ScreenHeight = height;
        });
        Begin(rig);
        var router = (GamePointerRouter)rig.World.Input.Router!;
        var grid = ShooterManager.instance.ShooterGrid;
        // Row 0 of the grid is the front row; a column with nobody in front gives null and is left
        // out.
        var front = Enumerable.Range(0, grid.GetLength(1)).Select(c => grid[0, c]).Where(s => s != null).Select(s => s!).ToList();
        Assert.NotEmpty(front);

        // For each shooter, the pressable point lowest on the screen; screen Y grows downwards, so
        // the lowest has the largest Y.
        var lowest = new Dictionary<ShooterBehaviour, Vector2>();
        var checkedPoints = 0;
        foreach (var shooter in front)
        {
            foreach (var point in OutlinePoints(shooter.gameObject, width, height))
            {
                var drawn = DrawnAt(point, width, height);
                // A point is skipped if nothing is drawn there or if a neighbour two pixels away
                // shows something else: on such an edge a tiny difference between collider and
                // mesh would decide the result.
                if (drawn == null || Jittered(point).Any(p => DrawnAt(p, width, height) != drawn)) continue;
                // Another figure may cover a front-row shooter only if it stands at a smaller Z
                // than the shooter.
                Assert.True(drawn == shooter.gameObject || drawn.transform.position.Z < shooter.transform.position.Z,
                    $"{Describe(drawn)} drawn over the front row at {point}");
                // Both sides are brought to the shooter's own object, a ring being swapped for its
                // shooter, so they can be compared by reference.
                var taken = Taker(router.FindReceiver(point, out _, out _));
                Assert.True(taken == drawn, $"level {level} at {width}x{height}: a press at {point} takes {Describe(taken)}, the player sees {Describe(drawn)}");
                checkedPoints++;
                // Pressed below a few pixels clear of any other figure: the figures bob on while the pointer rests.
                if (drawn == shooter.gameObject && (!lowest.TryGetValue(shooter, out var low) || point.Y > low.Y)
                    && Jittered(point, 6).All(p => DrawnAt(p, width, height) == drawn)) lowest[shooter] = point;
            }
        }
        // Guards against passing by skipping: each shooter offers 49 points, and with four in
        // front at least 40 of the 196 must have been compared.
        Assert.True(checkedPoints >= front.Count * 10, $"only {checkedPoints} points checked");

        // The lowest point of each of a few front-row shooters, aimed at as a player does: the pointer rests there
        // first (the figure lifts, the highlight ring moves under it, the others bob on), then the press takes
        // what is drawn there by then, and seats that shooter alone.
        var presses = Math.Min(rig.Driver.FreeSlots, lowest.Count);
        // Every seated shooter uses up a slot, so there are no more presses than free slots.
        var seated = 0;
        foreach (var (_, point) in lowest.Take(presses))
        {
            var before = Snapshot(grid);
            rig.World.Input.PointerPosition = point;
            rig.Run(0.4f);
            // Asked again because 0.4 s of animation has moved the figures. A shooter that came to
            // the front after an earlier press is not in the list taken at the start, so the point
            // is passed over.
            var drawn = DrawnAt(point, width, height);
            var shooter = drawn?.GetComponent<ShooterBehaviour>();
            if (shooter == null || !front.Contains(shooter)) continue;
            // The hand cursor and the lift show that the resting pointer was noticed before the
            // press.
            Assert.Equal(CursorShape.Hand, rig.World.Input.Cursor);
            Assert.True(shooter.animator!.GetFloat("Lift") > 0.1f);
            rig.Driver.Press(point);
            rig.Step();
            // The difference holds the shooters that left the grid. One that only moved up a row
            // is in both snapshots, so exactly one entry means nobody else was taken.
            Assert.Equal(new[] { shooter }, before.Except(Snapshot(grid)));
            seated++;
        }
        // One point may be lost to the figures' movement while the pointer rests; more than that
        // fails the test.
        Assert.True(seated >= presses - 1, $"{seated} of {presses} pressed shooters seated");
    }

    /// <summary>
    /// Takes points that lie on the ring but off the shooter's body, so that the press is answered
    /// for the ring and not for the figure standing on it.
    /// </summary>
    [Fact]
    public void A_press_on_the_highlight_ring_around_a_shooters_feet_takes_that_shooter()
    {
        using var rig = new BoardRig(load: false, beforeStart: w => PlayerPrefs.SetInt("LevelIndex", 8));
        Begin(rig);
        var (width, height) = (rig.World.ScreenWidth, rig.World.ScreenHeight);
        var ring = rig.World.Objects.First(o => o.name == "KeyHighlight" && o.activeSelf);
        var shooter = ShooterManager.instance.ShooterGrid[0, rig.Ctx.PlayControls!.HighlightColumn]!;
        var router = (GamePointerRouter)rig.World.Input.Router!;
        // DrawnAt reports a ring as its shooter, so leaving out the points on the body is what
        // keeps only the ring's own. Jittered omits the middle point, which is why it is appended.
        var onRing = OutlinePoints(ring, width, height)
            .Where(p => !OnFigure(p, shooter, width, height) && Jittered(p).Append(p).All(q => DrawnAt(q, width, height) == shooter.gameObject)).ToList();
        Assert.NotEmpty(onRing);
        foreach (var point in onRing) Assert.Same(shooter.gameObject, Taker(router.FindReceiver(point, out _, out _)));
        var before = Snapshot(ShooterManager.instance.ShooterGrid);
        rig.Driver.Press(onRing[0]);
        rig.Step();
        Assert.Equal(new[] { shooter }, before.Except(Snapshot(ShooterManager.instance.ShooterGrid)));
    }

    /// <summary>The level up and its tutorial card, if any, answered, as a player starts it.</summary>
    private static void Begin(BoardRig rig)
    {
        // The second of running lets a card come up before it is looked for; the extra half second
        // runs only if there was one to dismiss.
        rig.Load();
        rig.Run(1f);
        if (rig.Driver.DismissPopup()) rig.Run(0.5f);
    }

    /// <summary>The shooter a receiver of presses stands for: a ring on the ground stands for the shooter on it.</summary>
    private static GameObject? Taker(GameObject? receiver) =>
        receiver?.GetComponent<Game.Play.Controls.ShooterDisc>() is { } disc ? disc.Owner?.gameObject : receiver;

    /// <summary>
    /// The outline is convex, so a point inside lies on the same side of every edge, and a point on
    /// an edge counts as inside. For the square (0,0) (10,0) (10,10) (0,10), the point (5,5) gives
    /// 50 for each edge, while (15,5) gives 50 for the first and -50 for the second and is outside.
    /// The hull is built from the sampled points, so it runs a few pixels within the true outline.
    /// </summary>
    private static bool OnFigure(Vector2 p, ShooterBehaviour shooter, int width, int height)
    {
        var hull = Hull(OutlinePoints(shooter.gameObject, width, height));
        int above = 0, below = 0;
        for (var i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            var side = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (side > 0) above++;
            else if (side < 0) below++;
        }
        return above == 0 || below == 0;
    }

    /// <summary>
    /// Copies the occupants out, since the same grid array is read again after the press and by
    /// then has changed.
    /// </summary>
    private static HashSet<ShooterBehaviour> Snapshot(ShooterBehaviour?[,] grid)
    {
        var set = new HashSet<ShooterBehaviour>();
        foreach (var s in grid) if (s != null) set.Add(s);
        return set;
    }

    private static string Describe(GameObject? go) => go == null ? "nothing" : $"{go.name} at {go.transform.position}";

    /// <summary>
    /// The four points straight left, right, above and below at the given distance, without the
    /// point itself.
    /// </summary>
    private static IEnumerable<Vector2> Jittered(Vector2 p, float by = 2)
    {
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) }) yield return p + new Vector2(dx, dy) * by;
    }

    /// <summary>
    /// Hidden parts and renderers without a mesh draw nothing, so they must affect neither the
    /// outline nor the ray test.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(GameObject figure)
    {
        var list = new List<MeshRenderer>();
        figure.GetComponentsInChildren(list);
        return list.Where(r => r.mesh != null && r.gameObject.activeInHierarchy);
    }

    /// <summary>Points spread over a figure's projected outline, a few pixels inside it, and halfway in to its middle.</summary>
    private static List<Vector2> OutlinePoints(GameObject figure, int width, int height)
    {
        var cam = Camera.main!;
        var projected = new List<Vector2>();
        foreach (var r in Renderers(figure))
        {
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh!.vertices)
            {
                var s = cam.WorldToScreenPoint(Vector3.Transform(v, m), width, height);
                projected.Add(new Vector2(s.X, s.Y));
            }
        }
        var hull = Hull(projected);
        // The mean of the hull's corners, which lies within the hull because the hull is convex.
        var centre = hull.Aggregate(Vector2.Zero, (a, b) => a + b) / hull.Count;
        var points = new List<Vector2> { centre };
        const int spread = 24;
        var perimeter = 0f;
        for (var i = 0; i < hull.Count; i++) perimeter += Vector2.Distance(hull[i], hull[(i + 1) % hull.Count]);
        for (var k = 0; k < spread; k++)
        {
            // Walks the outline from its first corner to the k-th of 24 evenly spaced places. With
            // a perimeter of 240, k = 5 is 50 along; if the first edge is 30 long, the place is 20
            // into the second.
            var along = perimeter * k / spread;
            for (var i = 0; i < hull.Count; i++)
            {
                var a = hull[i];
                var b = hull[(i + 1) % hull.Count];
                var length = Vector2.Distance(a, b);
                if (along > length)
                {
                    along -= length;
                    continue;
                }
                // The length test avoids dividing zero by zero when the hull is a single point.
                var edge = a + (b - a) * (length > 0 ? along / length : 0);
                var inward = Vector2.Normalize(centre - edge);
                // The hull also spans gaps between limbs, so a point may miss the figure; callers
                // ask DrawnAt what is really there.
                points.Add(edge + inward * 3f);
                points.Add((edge + centre) * 0.5f);
                break;
            }
        }
        return points;
    }

    /// <summary>
    /// Convex hull by monotone chain: a pass from left to right builds one side and a pass back
    /// builds the other. Corners of a unit square come out as (0,0) (1,0) (1,1) (0,1). Points on a
    /// straight edge are dropped, and fewer than three distinct points are returned as they are.
    /// </summary>
    private static List<Vector2> Hull(List<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3) return sorted;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            // Keeps the second pass from removing points that the first one settled.
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of each pass is the first of the other, so it is dropped here to
            // appear once.
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    /// <summary>The figure (a shooter, or a ring under one) whose triangles lie nearest the camera at this pixel.</summary>
    private static GameObject? DrawnAt(Vector2 screen, int width, int height)
    {
        var cam = Camera.main!;
        var ray = cam.ScreenPointToRay(screen, width, height);
        GameObject? best = null;
        var bestT = float.PositiveInfinity;
        // Rings are tested together with the shooters, since a ring can be what the player sees at
        // a pixel.
        var figures = new List<GameObject>();
        foreach (var s in ShooterManager.instance.ShooterGrid) if (s != null) figures.Add(s.gameObject);
        foreach (var o in cam.gameObject.World.Objects)
            if (o.name is "KeyHighlight" or "HintRing" && o.activeInHierarchy) figures.Add(o);
        foreach (var figure in figures)
            foreach (var r in Renderers(figure))
            {
                var m = r.transform.localToWorldMatrix;
                var mesh = r.mesh!;
                // Vertices are moved to world space once per mesh, then shared by the triangles
                // that index them.
                var world = mesh.vertices.Select(v => Vector3.Transform(v, m)).ToArray();
                foreach (var tris in mesh.submeshes)
                    for (var i = 0; i + 2 < tris.Length; i += 3)
                        if (RayTriangle(ray.origin, ray.direction, world[tris[i]], world[tris[i + 1]], world[tris[i + 2]], out var t) && t < bestT)
                        {
                            // Every triangle is tried against the same ray, so the smallest
                            // distance is the nearest surface whatever the order of the figures.
                            bestT = t;
                            best = figure;
                        }
            }
        return best != null && best.GetComponent<ShooterBehaviour>() == null ? StandingOn(best) : best;
    }

    /// <summary>The front-row shooter whose cell a ring lies on.</summary>
    private static GameObject? StandingOn(GameObject ring)
    {
        var cells = ShooterManager.instance.CellPositions;
        var grid = ShooterManager.instance.ShooterGrid;
        // Nearest cell on the ground plane; height is ignored because a ring and a cell may differ
        // in it.
        var column = Enumerable.Range(0, cells.GetLength(1))
            .OrderBy(c => Vector2.Distance(new Vector2(cells[0, c].X, cells[0, c].Z), new Vector2(ring.transform.position.X, ring.transform.position.Z)))
            .First();
        return grid[0, column]?.gameObject;
    }

    /// <summary>
    /// Möller–Trumbore intersection, with t in lengths of d. From (0.25,0.25,-1) along +Z, the
    /// triangle (0,0,0) (1,0,0) (0,1,0) gives det -1, u and v 0.25 and t 1. The output counts only
    /// when the result is true.
    /// </summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero the ray runs along the triangle's plane or the triangle has no area. Taking
        // the absolute value lets triangles facing either way be hit.
        if (MathF.Abs(det) < 1e-9f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        // A hit behind the ray's origin does not count.
        return t > 0;
    }
}
