using System;
using System.Numerics;

namespace Engine.Tweening;

// The tween facility's public surface. Every animation of the game goes through it.

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    OutQuad,
    OutQuart,
    OutQuint,
    OutBack,
    InBounce,
    OutBounce,
}

public enum ShakeRandomnessMode
{
    Full,
    Harmonic,
}

/// <summary>
/// A running animation: a single tween or a sequence.
/// Finished tweens are recycled for later tweens: to keep one beyond its end, keep its <see cref="Handle"/>.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Any object; Kill(id) stops the tweens whose id or target is that object.</summary>
    public object? Id { get; internal set; }
    /// <summary>The object the tween writes into (a transform, material, canvas group…), if any.</summary>
    public object? Target { get; internal set; }
    public float Delay { get; internal set; }
    public float Duration { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    public bool IsUnscaled { get; internal set; }
    internal Action? OnCompleteAction;

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive
    {
        get => _isActive;
        internal set
        {
            _isActive = value;
            if (!value) Straight = false;
        }
    }

    /// <summary>Stops the tween where it is, without completing it or calling back.</summary>
    public void Kill() => TweenRunner.KillTween(this);

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete() => TweenRunner.CompleteTween(this);

    /// <summary>Changes each time this object is recycled for another tween.</summary>
    public int Version { get; private set; }

    /// <summary>A reference to this tween that goes stale, instead of pointing at a later tween, once this one ends.</summary>
    public TweenHandle Handle => new(this, Version);
}

/// <summary>A tween and the version it had when the handle was taken; inert once that tween has ended.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    private Tween? Live => _tween != null && _tween.Version == _version && _tween.IsActive ? _tween : null;

    public bool IsActive => Live != null;
    public void Kill() => Live?.Kill();
    public void Complete() => Live?.Complete();
}

public sealed partial class Tweener : Tween
{
}

public sealed partial class Sequence : Tween
{
    public Sequence Append(Tween t) => TweenRunner.SequenceAppend(this, t);
    public Sequence Join(Tween t) => TweenRunner.SequenceJoin(this, t);
    public Sequence AppendInterval(float seconds) => TweenRunner.SequenceInterval(this, seconds);
    public Sequence AppendCallback(Action callback) => TweenRunner.SequenceCallback(this, callback);
}

/// <summary>Chainable settings, valid until the tween first updates.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = seconds; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    /// <summary>true: advance by the unscaled delta (runs while the time scale is 0).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.IsUnscaled = unscaled; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.OnCompleteAction = callback; return t; }
}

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

/// <summary>Tweens of the host's objects. Each sets its target; the id is unset unless SetId is called.</summary>
public static class TweenExtensions
{
    private static TweenRunner R => World.CurrentOrThrow.Tweens;

    public static Tweener TweenMove(this Transform t, Vector3 end, float duration) => R.Move(t, end, duration, local: false);
    public static Tweener TweenLocalMove(this Transform t, Vector3 end, float duration) => R.Move(t, end, duration, local: true);

    /// <summary>Moves to <paramref name="end"/> (world) along <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        R.Jump(t, end, jumpPower, numJumps, duration, snapping);

    public static Tweener TweenShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90,
        bool snapping = false, bool fadeOut = true, ShakeRandomnessMode mode = ShakeRandomnessMode.Full) =>
        R.ShakePosition(t, duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut, mode);

    /// <summary>Rotates to a world rotation along the shortest arc.</summary>
    public static Tweener TweenRotation(this Transform t, Quaternion end, float duration) => R.Rotate(t, end, duration);

    public static Tweener TweenScale(this Transform t, float end, float duration) => R.Scale(t, new Vector3(end, end, end), duration);
    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) => R.Scale(t, end, duration);

    public static Tweener TweenColor(this Material m, Color end, string property, float duration) => R.MaterialColor(m, property, end, duration);
    public static Tweener TweenFloat(this Material m, float end, string property, float duration) => R.MaterialFloat(m, property, end, duration);
    public static Tweener TweenAlpha(this CanvasGroup g, float end, float duration) => R.Alpha(g, end, duration);
    public static Tweener TweenFill(this Image i, float end, float duration) => R.Fill(i, end, duration);
    public static Tweener TweenValue(this Slider s, float end, float duration) => R.SliderValue(s, end, duration);
    public static Tweener TweenSize(this RectTransform r, Vector2 end, float duration) => R.Size(r, end, duration);
    public static Tweener TweenAnchorPos(this RectTransform r, Vector2 end, float duration) => R.AnchorPos(r, end, duration);
}
