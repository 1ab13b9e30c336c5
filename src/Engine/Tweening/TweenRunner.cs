using System;
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Advances every running tween in frame step 6. (Placeholder: to be replaced by the real facility.)</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    public TweenRunner(World world) => _world = world;

    public int ActiveCount => 0;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _world;
        _ = scaledDelta;
        _ = unscaledDelta;
    }

    internal static void KillTween(Tween t) => t.IsActive = false;
    internal static void CompleteTween(Tween t) => t.IsActive = false;
    internal static Sequence SequenceAppend(Sequence s, Tween t) => s;
    internal static Sequence SequenceJoin(Sequence s, Tween t) => s;
    internal static Sequence SequenceInterval(Sequence s, float seconds) => s;
    internal static Sequence SequenceCallback(Sequence s, Action callback) => s;

    internal Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) => new() { Duration = duration };
    internal Sequence NewSequence() => new();
    internal int Kill(object idOrTarget) => 0;
    internal int Complete(object idOrTarget) => 0;
    internal bool IsTweening(object idOrTarget) => false;
    internal Tweener Move(Transform t, Vector3 end, float duration, bool local) => new() { Target = t, Duration = duration };
    internal Tweener Jump(Transform t, Vector3 end, float power, int jumps, float duration, bool snapping) => new() { Target = t, Duration = duration };
    internal Tweener ShakePosition(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, ShakeRandomnessMode mode) => new() { Target = t, Duration = duration };
    internal Tweener Rotate(Transform t, Quaternion end, float duration) => new() { Target = t, Duration = duration };
    internal Tweener Scale(Transform t, Vector3 end, float duration) => new() { Target = t, Duration = duration };
    internal Tweener MaterialColor(Material m, string property, Color end, float duration) => new() { Target = m, Duration = duration };
    internal Tweener MaterialFloat(Material m, string property, float end, float duration) => new() { Target = m, Duration = duration };
    internal Tweener Alpha(CanvasGroup g, float end, float duration) => new() { Target = g, Duration = duration };
    internal Tweener Fill(Image i, float end, float duration) => new() { Target = i, Duration = duration };
    internal Tweener SliderValue(Slider s, float end, float duration) => new() { Target = s, Duration = duration };
    internal Tweener Size(RectTransform r, Vector2 end, float duration) => new() { Target = r, Duration = duration };
    internal Tweener AnchorPos(RectTransform r, Vector2 end, float duration) => new() { Target = r, Duration = duration };
}
