using System.Collections.Generic;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>A tween already running between its start and its end, changed while it runs.</summary>
public class RunningChangeTests
{
    [Fact]
    public void Kills_ease_and_update_changes_and_setters_that_start_or_kill_tweens_take_effect_at_once()
    {
        using var f = new TweenFixture(delta: 0.1f);
        var values = new Dictionary<string, float>();
        Tweener Run(string name, System.Action<float>? also = null) =>
            Tweens.To(() => 0f, v => { values[name] = v; also?.Invoke(v); }, 10f, 1f).SetEase(Ease.Linear);

        var killed = Run("killed");
        var eased = Run("eased");
        var unscaled = Run("unscaled");
        Tweener? self = null;
        self = Run("kills itself", v => { if (v >= 5f) self!.Kill(); });
        var started = 0;
        var grows = Run("starts tweens", v =>
        {
            // Enough new tweens to make the runner grow its list mid-frame.
            if (v < 5f || started > 0) return;
            for (; started < 300; started++) Tweens.To(() => 0f, _ => { }, 1f, 5f);
        });
        var completions = 0;
        grows.OnComplete(() => completions++);
        f.Step(3); // t = 0.3 s

        killed.Kill();
        eased.SetEase(Ease.InSine);
        unscaled.SetUpdate(true);
        Time.timeScale = 0f;
        f.Step(2);
        Assert.Equal(3f, values["killed"], 4);
        Assert.Equal(3f, values["eased"], 4); // scaled tweens hold while time stands still
        Assert.Equal(5f, values["unscaled"], 4);
        Time.timeScale = 1f;
        f.Step(2); // t = 0.5 s for the scaled tweens

        Assert.Equal(3f, values["killed"], 4);
        Assert.Equal(10f * Easing.Evaluate(Ease.InSine, 0.5f), values["eased"], 4);
        Assert.Equal(7f, values["unscaled"], 4);
        Assert.Equal(5f, values["kills itself"], 4);
        Assert.False(self.IsActive);
        Assert.Equal(300, started);
        f.Step(5);
        Assert.Equal(10f, values["starts tweens"], 4);
        Assert.Equal(1, completions);
        Assert.Equal(5f, values["kills itself"], 4);
        Assert.Equal(3f, values["killed"], 4);
    }
}
