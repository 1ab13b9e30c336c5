/*
 * Plays motion tweens on real transforms, materials and UI components and compares the path with
 * positions worked out by hand. Step sizes are chosen so that the checked moments fall on whole
 * frames. Points along the way are compared with a tolerance, while resting positions are mostly
 * compared exactly, since a finished tween must leave no rounding residue. The shake tests can
 * only bound the movement, because its path is random.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class MotionTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, string at, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{at}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Jump_hops_over_a_rising_baseline_and_lands_exactly()
    {
        // 0.0625 is 1/16 and exact in binary, so 16 steps add up to exactly 1 s and each hop takes
        // 8 frames.
        using var f = new TweenFixture(0.0625f);
        var t = f.NewObject().transform;
        t.position = new Vector3(0, 1, 0);
        var end = new Vector3(2, 3, 4);
        // Height 0.5, two hops, 1 s. At frame 2 the whole jump is at 0.125, so the baseline is 1 +
        // 2 * 0.125 = 1.25. The first hop is at 0.25, and its arc adds 4 * 0.5 * 0.25 * 0.75 =
        // 0.375.
        t.TweenJump(end, 0.5f, 2, 1).SetEase(Ease.Linear);

        // (frame, position): two hops, each peaking 0.5 above a baseline rising from y 1 to y 3.
        var table = new (int frame, Vector3 pos)[]
        {
            (2, new Vector3(0.25f, 1.25f + 0.375f, 0.5f)),
            (4, new Vector3(0.5f, 1.5f + 0.5f, 1f)),   // first peak
            (8, new Vector3(1f, 2f, 2f)),              // between the hops: on the baseline
            (12, new Vector3(1.5f, 2.5f + 0.5f, 3f)),  // second peak
            (16, end),
        };
        var frame = 0;
        foreach (var (at, pos) in table)
        {
            // Steps forward to the row's frame and never back, so the rows must stay in ascending
            // order.
            while (frame < at) { frame++; f.Step(); }
            AssertNear(pos, t.position, $"frame {at}");
        }
        Assert.Equal(end, t.position);
    }

    [Fact]
    public void Jump_ease_warps_the_whole_time_line()
    {
        using var f = new TweenFixture(0.05f);
        var t = f.NewObject().transform;
        t.TweenJump(new Vector3(0, 0, 1), 0.2f, 1, 0.2f).SetEase(Ease.OutBounce);
        f.Step();
        // A quarter of the time: both the travel and the arc are at the eased progress.
        var u = Easing.Evaluate(Ease.OutBounce, 0.25f);
        // With u about 0.4727, the arc is 4 * 0.2 * u * (1 - u), about 0.199. Easing only the
        // travel would leave the height at the value for a plain quarter, 0.15.
        AssertNear(new Vector3(0, 4 * 0.2f * u * (1 - u), u), t.position, "quarter");
        f.Step(3);
        Assert.Equal(new Vector3(0, 0, 1), t.position);
    }

    [Theory]
    [InlineData(true, ShakeRandomnessMode.Full, false)]
    [InlineData(false, ShakeRandomnessMode.Harmonic, false)]
    [InlineData(true, ShakeRandomnessMode.Full, true)]
    public void Shake_moves_away_and_ends_exactly_where_it_began(bool fadeOut, ShakeRandomnessMode mode, bool snapping)
    {
        using var f = new TweenFixture(1f / 60f);
        var t = f.NewObject().transform;
        var start = new Vector3(1.3f, 2.7f, -0.4f);
        t.localPosition = start;
        // Snapping rounds positions to whole units, so it needs a strength of several units to
        // show any movement.
        var strength = snapping ? 3f : 0.15f;
        t.TweenShakePosition(0.5f, strength, 10, 90, snapping, fadeOut, mode);
        var furthest = 0f;
        // Stops one frame short of the end, because the thirtieth frame puts the object back at
        // its start.
        for (var i = 0; i < 29; i++)
        {
            f.Step();
            var p = t.localPosition;
            furthest = MathF.Max(furthest, Vector3.Distance(p, start));
            if (snapping) Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
        Assert.True(furthest > (snapping ? 0.5f : 0.01f), $"the shake should move away (furthest {furthest})");
        // Rounding can push a snapped position beyond the strength, so the upper bound is checked
        // only without snapping.
        if (!snapping) Assert.True(furthest <= strength + 1e-5f, $"no further than the strength (furthest {furthest})");
        f.Step(); // 30 frames: 0.5 s
        // The start has fractional coordinates, so this also shows that snapping does not round
        // the final position.
        Assert.Equal(start, t.localPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Shake_draws_from_the_seeded_random_source()
    {
        // Each call has its own fixture, disposed on return, so a second run starts from its seed
        // and not from where the first left the random source.
        static List<Vector3> Path(int seed)
        {
            using var f = new TweenFixture(0.02f, seed);
            var t = f.NewObject().transform;
            t.TweenShakePosition(0.2f, 0.15f).SetEase(Ease.Linear);
            var path = new List<Vector3>();
            for (var i = 0; i < 10; i++) { f.Step(); path.Add(t.localPosition); }
            return path;
        }
        Assert.Equal(Path(7), Path(7));
        // The last of the ten samples is the resting position whatever the seed, so the difference
        // has to come from the earlier ones.
        Assert.NotEqual(Path(7), Path(8));
    }

    [Fact]
    public void Rotation_takes_the_shortest_arc()
    {
        using var f = new TweenFixture();
        var t = f.NewObject().transform;
        // 270° about y is the same rotation as −90°: half way must be −45°, not 135°.
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 270 * MathUtil.Deg2Rad);
        t.TweenRotation(end, 1).SetEase(Ease.Linear);
        f.Step(5);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -45 * MathUtil.Deg2Rad);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // threshold allows an error of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.rotation)) > 0.99999f, $"got {t.rotation}");
        f.Step(5);
        Assert.True(MathF.Abs(Quaternion.Dot(end, t.rotation)) > 0.99999f);
    }

    [Fact]
    public void Every_kind_reads_its_start_and_reaches_its_end()
    {
        using var f = new TweenFixture();
        var go = f.NewObject();
        var parent = f.NewObject("Parent").transform;
        // The parent's offset separates world from local space: the object starts at world x 10
        // but local x 0.
        parent.position = new Vector3(10, 0, 0);
        go.transform.SetParent(parent, false);
        var material = new Material();
        material.SetColor("_BaseColor", new Color(1, 0, 0, 1));
        material.SetFloat("_Size", 1.5f);
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(10, 20);

        // (name, start the tween, value at half time, value at the end); every tween is Linear over 1 s.
        var cases = new List<(string name, Func<Tween> start, Func<object> read, object half, object end)>
        {
            ("world move", () => go.transform.TweenMove(new Vector3(12, 0, 0), 1), () => go.transform.position, new Vector3(11, 0, 0), new Vector3(12, 0, 0)),
            ("local move", () => go.transform.TweenLocalMove(new Vector3(0, 4, 0), 1), () => go.transform.localPosition, new Vector3(1, 2, 0), new Vector3(0, 4, 0)),
            ("scale", () => go.transform.TweenScale(new Vector3(3, 1, 1), 1), () => go.transform.localScale, new Vector3(2, 1, 1), new Vector3(3, 1, 1)),
            ("colour", () => material.TweenColor(new Color(0, 0, 1, 1), "_Color", 1), () => material.GetColor("_BaseColor"), new Color(0.5f, 0, 0.5f, 1), new Color(0, 0, 1, 1)),
            ("material float", () => material.TweenFloat(0, "_Size", 1), () => material.GetFloat("_Size"), 0.75f, 0f),
            ("alpha", () => group.TweenAlpha(0, 1), () => group.alpha, 0.5f, 0f),
            ("fill", () => image.TweenFill(0, 1), () => image.fillAmount, 0.5f, 0f),
            ("slider", () => slider.TweenValue(4, 1), () => slider.value, 2f, 4f),
            ("size", () => rect.TweenSize(new Vector2(30, 20), 1), () => rect.sizeDelta, new Vector2(20, 20), new Vector2(30, 20)),
            ("anchored position", () => rect.TweenAnchorPos(new Vector2(-8, 2), 1), () => rect.anchoredPosition, new Vector2(-4, 1), new Vector2(-8, 2)),
        };
        foreach (var (name, start, read, half, end) in cases)
        {
            var tween = start().SetEase(Ease.Linear);
            f.Step(5);
            Assert.True(Close(half, read()), $"{name} at half time: expected {half}, got {read()}");
            f.Step(5);
            // Exact comparison, unlike the half-time check: the last frame has to write the end
            // value itself.
            Assert.Equal(end, read());
            Assert.False(tween.IsActive, name);
        }
    }

    /// <summary>
    /// Compares boxed values by their type; a pair of different or unlisted types counts as not
    /// close. The colour limit is a squared distance, so 1e-8 matches the 1e-4 used for the others.
    /// </summary>
    private static bool Close(object expected, object actual) => (expected, actual) switch
    {
        (Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f,
        (Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f,
        (Color a, Color b) => Color.SqrDistance(a, b) < 1e-8f,
        (float a, float b) => MathF.Abs(a - b) < 1e-4f,
        _ => false,
    };
}
