/*
 * Checks where a sequence places its items in time and how it plays them, by stepping a headless
 * fixture frame by frame and comparing what the tweens wrote or logged. A frame adds the fixture's
 * delta times Time.timeScale to the game clock, so a test can freeze or stretch time between
 * steps. Start times follow from the order of the Append, Join, AppendInterval and SetDelay calls.
 * The last test covers the building rules: what may no longer be nested or extended.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, string at)
    {
        // Positions are sums of float steps, so a small distance is allowed; the label tells which
        // table row failed.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{at}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Bullet_flight_waits_arcs_grows_and_lands_at_three_tenths()
    {
        using var f = new TweenFixture(0.05f);
        var bullet = f.NewObject("Bullet").transform;
        bullet.localScale = Vector3.Zero;
        var landedAt = -1;
        var frame = 0;
        // The delay on the jump moves its start to 0.1 s, and the joined scale starts there too.
        // Growth therefore ends at 0.2 s (frame 4) and the jump at 0.3 s (frame 6).
        Tweens.Sequence().SetId(bullet)
            .Append(bullet.TweenJump(new Vector3(1, 0, 2), 0.5f, 1, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).SetId("bullet"))
            .Join(bullet.TweenScale(0.6f, 0.1f))
            .OnComplete(() => landedAt = frame);

        // (frame, position, uniform scale)
        var table = new (int frame, Vector3 pos, float scale)[]
        {
            (1, Vector3.Zero, 0),
            (2, Vector3.Zero, 0),
            (3, new Vector3(0.25f, 0.375f, 0.5f), 0.45f), // OutQuad(0.5) × 0.6
            (4, new Vector3(0.5f, 0.5f, 1f), 0.6f),        // the peak, half way
            (5, new Vector3(0.75f, 0.375f, 1.5f), 0.6f),
            (6, new Vector3(1, 0, 2), 0.6f),
        };
        // At frame 3 the jump is a quarter done (0.05 of 0.2 s): x is 0.25 and the height is 4 ×
        // 0.5 × 0.25 × 0.75 = 0.375.
        foreach (var (at, pos, scale) in table)
        {
            // The counter goes up before the step, so a callback fired inside the step sees the
            // number of the running frame.
            while (frame < at) { frame++; f.Step(); }
            AssertNear(pos, bullet.position, $"frame {at}");
            Assert.Equal(scale, bullet.localScale.X, 4);
            Assert.Equal(at == 6 ? 6 : -1, landedAt);
        }
        // No tolerance here: the last update has to write the exact end value, not a sum that
        // comes close.
        Assert.Equal(new Vector3(1, 0, 2), bullet.position);
        Assert.False(Tweens.IsTweening(bullet));
    }

    [Fact]
    public void Items_are_placed_by_append_join_interval_callback_and_start_delay()
    {
        using var f = new TweenFixture(0.05f);
        var starts = new List<(string, float)>();
        // A tween reads its getter when it starts, so the getter doubles as a start log. A second
        // read would add an entry and fail the count below.
        Func<float> StartLog(string name) => () => { starts.Add((name, Time.time)); return 0; };
        var seq = Tweens.Sequence().SetDelay(0.2f)
            .Append(Tweens.To(StartLog("a"), _ => { }, 1, 0.3f).SetDelay(0.1f)) // 0.1 .. 0.4
            .Join(Tweens.To(StartLog("b"), _ => { }, 1, 0.1f).SetDelay(0.05f))  // 0.15 .. 0.25
            .AppendInterval(0.2f)                                              // end 0.6
            .Append(Tweens.To(StartLog("c"), _ => { }, 1, 0.1f))                // 0.6 .. 0.7
            .Join(Tweens.To(StartLog("d"), _ => { }, 1, 0.05f).SetDelay(0.15f)) // 0.75 .. 0.8
            .AppendCallback(() => starts.Add(("cb", Time.time)));               // 0.8
        // The interval counts from the latest end so far, 0.4, so c starts at 0.6; d joins c's
        // start plus 0.15 and ends at 0.8. The sequence's own 0.2 s delay is not part of Duration.
        Assert.Equal(0.8f, seq.Duration, 5);
        f.Step(40);

        // Times are from the start of the sequence's clock, shifted by its own 0.2 s delay.
        var expected = new[] { ("a", 0.3f), ("b", 0.35f), ("c", 0.8f), ("d", 0.95f), ("cb", 1.0f) };
        Assert.Equal(expected.Length, starts.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, starts[i].Item1);
            // Game time at the start is the item's place plus the 0.2 s delay: b is 0.2 + 0.1 +
            // 0.05 = 0.35.
            Assert.Equal(expected[i].Item2, starts[i].Item2, 4);
        }
    }

    [Fact]
    public void One_long_step_drives_each_item_to_its_end_in_start_order()
    {
        using var f = new TweenFixture(0.1f);
        var log = new List<string>();
        float x = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1, 0.1f))
            .AppendCallback(() => log.Add($"first {x}"))
            .Append(Tweens.To(() => x, v => x = v, 3, 0.1f)) // must start from 1, where the first one ended
            .AppendCallback(() => log.Add($"second {x}"))
            .OnComplete(() => log.Add("done"));
        Time.timeScale = 4; // one frame is 0.4 s of game time and crosses everything
        f.Step();
        // A callback must see the finished value of the tween before it, so items are completed
        // one by one even when a single step passes them all.
        Assert.Equal(new[] { "first 1", "second 3", "done" }, log);
        Assert.Equal(3f, x);
    }

    [Fact]
    public void A_nested_sequence_runs_on_its_parent_clock()
    {
        using var f = new TweenFixture(0.1f);
        var log = new List<string>();
        float x = 0;
        var inner = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"inner {Time.time:0.0}"));
        // Only the outer sequence is set to unscaled time. The inner one starts after the 0.1 s
        // interval and its own 0.1 s delay, so its tween runs from 0.2 to 0.4 s.
        Tweens.Sequence().SetUpdate(true)
            .AppendInterval(0.1f)
            .Append(inner.SetDelay(0.1f))
            .AppendCallback(() => log.Add($"outer {Time.time:0.0}"));
        Time.timeScale = 0; // the outer sequence is unscaled, and its clock drives what it holds
        f.Step(3);
        // At 0.3 s the inner tween is 0.1 s into its 0.2 s, which is half way.
        Assert.Equal(0.5f, x, 4);
        f.Step(2);
        Assert.Equal(new[] { "inner 0.0", "outer 0.0" }, log); // game time stood still throughout
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Continue_sequence_waits_while_the_time_scale_is_zero()
    {
        using var f = new TweenFixture(0.1f);
        var transition = new Material("Transition");
        transition.SetFloat("_Size", 1.5f);
        var log = new List<string>();
        var frame = 0;
        Tweens.Sequence()
            .Append(transition.TweenFloat(0, "_Size", 0.5f).SetEase(Ease.OutSine))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"ad {frame}"))
            .AppendCallback(() => log.Add($"load {frame}"));

        // Counts frames across calls, frozen ones included, so the log shows real frame numbers
        // rather than game time.
        void Run(int frames) { for (var i = 0; i < frames; i++) { frame++; f.Step(); } }

        Run(3);
        var frozen = transition.GetFloat("_Size");
        // Three frames are 0.3 of 0.5 s, so the ease is read at 0.6 and the size has fallen that
        // far from 1.5 towards 0.
        Assert.Equal(1.5f * (1 - Easing.Evaluate(Ease.OutSine, 0.6f)), frozen, 5);
        Time.timeScale = 0; // the settings panel opens
        Run(20);
        Assert.Equal(frozen, transition.GetFloat("_Size"));
        Assert.Empty(log);
        Time.timeScale = 1;
        // Game time reaches 0.5 s at frame 25 (3 + 20 frozen + 2): the size is at its end, but the
        // 0.1 s interval still holds the callbacks back.
        Run(2);
        Assert.Equal(0f, transition.GetFloat("_Size"));
        Assert.Empty(log);
        Run(1); // 0.6 s of game time: both callbacks, back to back, ad first
        Assert.Equal(new[] { "ad 26", "load 26" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Nesting_a_tween_that_already_runs_or_changing_a_running_sequence_is_refused()
    {
        using var f = new TweenFixture();
        var running = Tweens.To(f.Get, f.Set, 1, 1);
        var seq = Tweens.Sequence().AppendInterval(1);
        // One frame starts both one-second items without finishing them, which is the state the
        // next two calls must refuse.
        f.Step();
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));

        var fresh = Tweens.To(f.Get, f.Set, 1, 1);
        var outer = Tweens.Sequence().Append(fresh);
        // This tween has never been stepped; it is refused because it already belongs to another
        // sequence.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(fresh));
        // A sequence inside itself would have no clock above it to run on.
        Assert.Throws<InvalidOperationException>(() => outer.Append(outer));
    }
}
