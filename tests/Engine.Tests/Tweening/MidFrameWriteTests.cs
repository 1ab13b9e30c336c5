using System;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>A setter that reaches into other running tweens, or fails, in the middle of a frame.</summary>
public class MidFrameWriteTests
{
    public enum Act
    {
        KillNext,
        KillPrevious,
        CompleteNext,
        EaseNext,
        StartMany,
        Throw,
    }

    [Theory]
    [InlineData(Act.KillNext, new[] { 5f, 5f, 5f, 2f, 5f }, 4)]
    [InlineData(Act.KillPrevious, new[] { 5f, 3f, 5f, 5f, 5f }, 4)]
    [InlineData(Act.CompleteNext, new[] { 5f, 5f, 5f, 10f, 5f }, 4)]
    [InlineData(Act.EaseNext, new[] { 5f, 5f, 5f, 2.928932f, 5f }, 5)]
    [InlineData(Act.StartMany, new[] { 5f, 5f, 5f, 5f, 5f }, 305)]
    // The frame that threw still counts for the tweens it reached; the ones after the failing setter missed it.
    [InlineData(Act.Throw, new[] { 5f, 5f, 5f, 4f, 4f }, 5)]
    public void Changes_take_effect_at_once_and_no_running_tween_is_lost_or_reordered(Act act, float[] afterFive, int active)
    {
        using var f = new TweenFixture(delta: 0.1f);
        // Ends in the third frame, so that the tweens after it move up in the list while the middle one acts.
        Tweens.To(f.Get, f.Set, 1, 0.3f);
        var values = new float[5];
        var tweens = new Tweener[5];
        var acted = false;
        var completions = 0;
        for (var k = 0; k < 5; k++)
        {
            var index = k;
            tweens[k] = Tweens.To(() => 0f, v =>
            {
                values[index] = v;
                if (index == 2 && v >= 3f && !acted)
                {
                    acted = true;
                    Do(act, tweens);
                }
            }, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        }

        f.Step(2);
        if (act == Act.Throw) Assert.Throws<InvalidOperationException>(() => f.Step());
        else f.Step();
        f.Step(2);

        Assert.Equal(afterFive, values, (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.Equal(active, Tweens.ActiveCount);
        Assert.Equal(act == Act.CompleteNext ? 1 : 0, completions);
        // Every tween still running ends, each exactly once.
        f.Step(12);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(act is Act.KillNext or Act.KillPrevious ? 4 : 5, completions);
    }

    private static void Do(Act act, Tweener[] tweens)
    {
        switch (act)
        {
            case Act.KillNext: tweens[3].Kill(); break;
            case Act.KillPrevious: tweens[1].Kill(); break;
            case Act.CompleteNext: tweens[3].Complete(); break;
            case Act.EaseNext: tweens[3].SetEase(Ease.InSine); break;
            // Enough to make the runner grow its arrays mid-frame.
            case Act.StartMany:
                for (var i = 0; i < 300; i++) Tweens.To(() => 0f, _ => { }, 1f, 1f);
                break;
            case Act.Throw: throw new InvalidOperationException("setter failed");
        }
    }
}
