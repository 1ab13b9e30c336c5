using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class GrowthTests
{
    [Fact]
    public void Completion_callbacks_that_grow_the_tween_list_lose_no_running_tween()
    {
        using var f = new TweenFixture(0.1f);
        int longEnds = 0, spawnedEnds = 0;
        void Long() => Tweens.To(f.Get, f.Set, 1, 0.5f).OnComplete(() => longEnds++);
        // Long tweens on both sides of short ones whose callbacks start three tweens each: the list grows
        // past its first capacity in the middle of an update.
        for (var i = 0; i < 10; i++) Long();
        for (var i = 0; i < 20; i++)
            Tweens.To(f.Get, f.Set, 1, 0.05f).OnComplete(() =>
            {
                for (var k = 0; k < 3; k++) Tweens.To(f.Get, f.Set, 1, 0.05f).OnComplete(() => spawnedEnds++);
            });
        for (var i = 0; i < 10; i++) Long();

        f.Step();
        Assert.Equal(80, Tweens.ActiveCount);
        f.Step(5);
        Assert.Equal((20, 60, 0), (longEnds, spawnedEnds, Tweens.ActiveCount));
    }
}
