using System;

namespace Engine.Tweening;

/// <summary>The running world's tween facility.</summary>
public static class Tweens
{
    private static TweenRunner R => World.CurrentOrThrow.Tweens;

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) => R.To(getter, setter, endValue, duration);
    public static Sequence Sequence() => R.NewSequence();

    /// <summary>Kills every top-level tween whose id or target is <paramref name="idOrTarget"/>; never completes them.</summary>
    public static int Kill(object idOrTarget) => R.Kill(idOrTarget);

    /// <summary>Completes every top-level tween whose id or target is <paramref name="idOrTarget"/>.</summary>
    public static int Complete(object idOrTarget) => R.Complete(idOrTarget);

    public static bool IsTweening(object idOrTarget) => R.IsTweening(idOrTarget);
    public static int ActiveCount => R.ActiveCount;
}
