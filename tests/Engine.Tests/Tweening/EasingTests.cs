/*
 * Checks easing curves directly through Easing.Evaluate, then checks that a tween started without
 * an explicit ease really moves along its default curve. The ends are compared exactly, because a
 * tween must land on its target; only the middle gets a tolerance.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Curve_is_exact_at_the_ends_and_right_in_the_middle(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Tweens_default_to_OutQuad_and_sequences_to_Linear()
    {
        using var f = new TweenFixture();
        Assert.Equal(Ease.OutQuad, Tweens.To(() => 0, _ => { }, 1, 1).Ease);
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);

        // The default curve is the one applied: 0.75 of the way at half time.
        f.Value = 0;
        // The fixture's default step is 0.1 s, so five steps are half the duration: 1 - 0.5 * 0.5
        // = 0.75, and 0.75 * 10 = 7.5.
        Tweens.To(f.Get, f.Set, 10, 1);
        f.Step(5);
        Assert.Equal(7.5f, f.Value, 4);
    }
}
