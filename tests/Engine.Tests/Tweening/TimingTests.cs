using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class TimingTests
{
    [Fact]
    public void Delayed_tween_reads_its_start_when_the_delay_ends()
    {
        using var f = new TweenFixture(0.1f);
        var completions = 0;
        Tweens.To(f.Get, f.Set, 10, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completions++);

        // (frame, value after it): the value is moved to 2 during the delay, so the tween starts from 2.
        var table = new (int frame, float value)[]
        {
            (1, 0), (2, 0), (3, 2), (5, 2), (6, 2.8f), (10, 6), (14, 9.2f), (15, 10), (16, 10),
        };
        var frame = 0;
        foreach (var (at, expected) in table)
        {
            while (frame < at)
            {
                f.Step();
                frame++;
                if (frame == 3) f.Value = 2;
            }
            Assert.True(System.Math.Abs(expected - f.Value) < 1e-4f, $"frame {at}: expected {expected}, got {f.Value}");
            Assert.Equal(at >= 15 ? 1 : 0, completions);
        }
    }

    [Fact]
    public void Time_left_over_after_the_delay_carries_into_the_tween()
    {
        using var f = new TweenFixture(0.07f);
        Tweens.To(f.Get, f.Set, 1, 1).SetEase(Ease.Linear).SetDelay(0.1f);
        f.Step();
        Assert.Equal(0f, f.Value);
        f.Step(); // 0.14 s: 0.04 s past the delay
        Assert.Equal(0.04f, f.Value, 4);
    }

    [Fact]
    public void Zero_length_tween_applies_at_the_next_update_and_waits_while_time_stands_still()
    {
        using var f = new TweenFixture();
        var done = 0;
        Tweens.To(f.Get, f.Set, 5, 0).OnComplete(() => done++);
        Assert.Equal(0f, f.Value);
        f.Step();
        Assert.Equal((5f, 1), (f.Value, done));

        Time.timeScale = 0;
        float unscaled = 0;
        Tweens.To(f.Get, f.Set, 7, 0);
        Tweens.To(() => unscaled, v => unscaled = v, 3, 0).SetUpdate(true);
        f.Step(3);
        Assert.Equal((5f, 3f), (f.Value, unscaled));
        Time.timeScale = 1;
        f.Step();
        Assert.Equal(7f, f.Value);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        using var f = new TweenFixture();
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 1).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0;
        f.Step(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);

        // And scaled tweens follow the time scale: 4 × 0.1 s per frame.
        Time.timeScale = 4;
        f.Step();
        Assert.Equal(0.4f, scaled, 4);
    }

    [Fact]
    public void Frames_summing_to_the_duration_end_the_tween_on_that_frame()
    {
        // 18 frames of 1/60 s are 0.3 s, though the float sums fall either side of 0.3f.
        using var f = new TweenFixture(1f / 60f);
        var doneAt = -1;
        var frame = 0;
        Tweens.To(f.Get, f.Set, 1, 0.3f).OnComplete(() => doneAt = frame);
        for (frame = 1; frame <= 20; frame++) f.Step();
        Assert.Equal(18, doneAt);
    }

    [Fact]
    public void Two_tweens_on_one_property_both_run_and_the_newer_writes_last()
    {
        using var f = new TweenFixture();
        var done = new System.Collections.Generic.List<string>();
        Tweens.To(f.Get, f.Set, 10, 1).SetEase(Ease.Linear).OnComplete(() => done.Add("older"));
        f.Step(); // the older one alone: 1
        float newerWrote = float.NaN;
        Tweens.To(f.Get, v => { f.Value = v; newerWrote = v; }, -10, 0.5f).SetEase(Ease.Linear).OnComplete(() => done.Add("newer"));
        f.Step(); // older writes 2, then the newer reads 2 and moves a fifth of the way to -10
        Assert.Equal(-0.4f, f.Value, 4);
        Assert.Equal(newerWrote, f.Value);
        f.Step(9);
        Assert.Equal(new[] { "newer", "older" }, done);
        Assert.Equal(10f, f.Value); // the older one kept running and wrote its end last
    }
}
