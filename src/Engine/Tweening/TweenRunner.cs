using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Owns the world's running tweens and advances them in frame step 6, in creation order, so that of two tweens
/// on one property the newer writes last. Finished tweens go back to a pool; the update allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    // Top-level tweens in creation order. Nested tweens also pass through here (they are made before being
    // appended) and are dropped at the next update.
    private Slot[] _items = new Slot[64];
    private int _count;
    private bool _updating;
    // First in, first out, and never in the frame a tween ended nor the next one: a finished tween is reused
    // as late as possible, so that a reference someone still holds keeps answering "not active" for a while.
    private readonly Queue<Tweener> _freeTweeners = new();
    private readonly Queue<Sequence> _freeSequences = new();
    private int _updateCount;

    public TweenRunner(World world) => _world = world;

    /// <summary>A struct around the reference: storing into a struct array skips the covariant array store check.</summary>
    private struct Slot
    {
        public Tween? T;
    }

    /// <summary>Top-level tweens and sequences still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                var t = _items[i].T;
                if (t != null && t.IsActive && t.Parent == null) n++;
            }
            return n;
        }
    }

    internal int PooledCount => _freeTweeners.Count + _freeSequences.Count;

    internal int FrameNow => _world.Clock.FrameCount;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating) return;
        _updating = true;
        _updateCount++;
        var n = _count;
        var write = 0;
        var i = 0;
        try
        {
            double scaled = scaledDelta, unscaled = unscaledDelta;
            var frame = FrameNow;
            for (; i < n; i++)
            {
                // Always through the field: a completion callback that creates tweens may have grown the array.
                var t = _items[i].T!;
                // The common case first: a running single tween between its start and its end, in one call.
                if (t is Tweener steady && steady.Straight && steady.AdvanceStraight(scaled, unscaled, frame))
                {
                    // Its setter may have killed it (nothing can nest a tween that has begun).
                    if (t.IsActive)
                    {
                        if (write != i)
                        {
                            _items[write].T = t;
                            _items[i].T = null;
                        }
                        write++;
                        continue;
                    }
                }
                else if (t.IsActive && t.Parent == null)
                {
                    var dt = t.IsUnscaled ? unscaled : scaled;
                    // No time, no change: this is also what holds a zero-length scaled tween while time stands still.
                    if (dt > 0)
                    {
                        // A tween made earlier in this frame starts now: its value is a function of the time since then.
                        if (t.CreatedFrame == frame) dt = 0;
                        if (t is Tweener tweener) tweener.Advance(dt);
                        else
                        {
                            t.Elapsed += dt;
                            t.RenderAt(t.Elapsed - t.SafeDelay);
                        }
                    }
                    if (t.IsActive && t.Parent == null)
                    {
                        if (write != i)
                        {
                            _items[write].T = t;
                            _items[i].T = null;
                        }
                        write++;
                        continue;
                    }
                }
                _items[i].T = null;
                t.InList = false;
                // Nested tweens belong to their sequence, which recycles them with itself.
                if (t.Parent == null) Recycle(t);
            }
        }
        finally
        {
            // Keep what was not reached (a callback threw) and what callbacks created, in order.
            for (var k = i; k < _count; k++)
            {
                var t = _items[k].T;
                if (t == null) continue;
                _items[k].T = null;
                _items[write++].T = t;
            }
            _count = write;
            _updating = false;
        }
    }

    internal void Recycle(Tween t)
    {
        if (t.InList || t.InPool) return;
        t.Release();
        t.InPool = true;
        t.ReleasedAt = _updateCount;
        if (t is Tweener tweener) _freeTweeners.Enqueue(tweener);
        else _freeSequences.Enqueue((Sequence)t);
    }

    private bool Reusable(Tween t) => _updateCount - t.ReleasedAt >= 2;

    internal void Call(Action callback, Tween source) => _world.Guard(callback, source);

    private void AddTopLevel(Tween t)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++].T = t;
        t.InList = true;
    }

    private Tweener NewTweener(TweenKind kind, object? target, Component? component, float duration)
    {
        var t = _freeTweeners.Count > 0 && Reusable(_freeTweeners.Peek()) ? _freeTweeners.Dequeue() : new Tweener();
        t.Init(this, kind, target, component, duration);
        AddTopLevel(t);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = _freeSequences.Count > 0 && Reusable(_freeSequences.Peek()) ? _freeSequences.Dequeue() : new Sequence();
        s.Init(this);
        AddTopLevel(s);
        return s;
    }

    // ----- Kill and complete -----

    internal static void KillTween(Tween t)
    {
        if (t.IsActive) t.MarkKilled();
    }

    internal static void CompleteTween(Tween t)
    {
        if (t.IsActive) t.CompleteNow();
    }

    private static bool Matches(Tween t, object idOrTarget) =>
        t.IsActive && t.Parent == null && (ReferenceEquals(t.Target, idOrTarget) || Equals(t.Id, idOrTarget));

    internal int Kill(object idOrTarget)
    {
        if (idOrTarget == null) return 0;
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var t = _items[i].T;
            if (t == null || !Matches(t, idOrTarget)) continue;
            t.MarkKilled();
            killed++;
        }
        return killed;
    }

    internal int Complete(object idOrTarget)
    {
        if (idOrTarget == null) return 0;
        var completed = 0;
        // Tweens started by the completion callbacks are not completed with them.
        var n = _count;
        for (var i = 0; i < n && i < _count; i++)
        {
            var t = _items[i].T;
            if (t == null || !Matches(t, idOrTarget)) continue;
            t.CompleteNow();
            completed++;
        }
        return completed;
    }

    internal bool IsTweening(object idOrTarget)
    {
        if (idOrTarget == null) return false;
        for (var i = 0; i < _count; i++)
        {
            var t = _items[i].T;
            if (t != null && Matches(t, idOrTarget)) return true;
        }
        return false;
    }

    /// <summary>Stops every tween (a level reset in tests and benchmarks).</summary>
    internal void KillAll()
    {
        for (var i = 0; i < _count; i++)
        {
            var t = _items[i].T;
            if (t != null && t.IsActive && t.Parent == null) t.MarkKilled();
        }
    }

    // ----- Sequences -----

    internal static Sequence SequenceAppend(Sequence s, Tween t) => AddToSequence(s, SequenceOp.Append, t);
    internal static Sequence SequenceJoin(Sequence s, Tween t) => AddToSequence(s, SequenceOp.Join, t);

    internal static Sequence SequenceInterval(Sequence s, float seconds)
    {
        CheckOpen(s);
        s.Add(SequenceOp.Interval, null, null, float.IsNaN(seconds) ? 0 : seconds);
        return s;
    }

    internal static Sequence SequenceCallback(Sequence s, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen(s);
        s.Add(SequenceOp.Callback, null, callback, 0);
        return s;
    }

    private static Sequence AddToSequence(Sequence s, SequenceOp op, Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        CheckOpen(s);
        if (s.Contains(t)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (t.Parent != null) throw new InvalidOperationException("The tween is already part of a sequence.");
        if (!t.IsActive || t.Begun || t.Elapsed > 0)
            throw new InvalidOperationException("Only a tween that has not started yet can be added to a sequence.");
        if (!ReferenceEquals(t.Runner, s.Runner)) throw new InvalidOperationException("The tween belongs to another world.");
        s.Add(op, t, null, 0);
        return s;
    }

    private static void CheckOpen(Sequence s)
    {
        if (!s.IsActive) throw new InvalidOperationException("The sequence has already ended.");
        if (s.HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    // ----- Tween kinds -----

    internal Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = NewTweener(TweenKind.Float, null, null, duration);
        t.SetFloatAccessors(getter, setter, endValue);
        return t;
    }

    internal Tweener Move(Transform t, Vector3 end, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = NewTweener(local ? TweenKind.LocalMove : TweenKind.Move, t, t, duration);
        tw.SetEnd(new Vector4(end, 0));
        return tw;
    }

    internal Tweener Jump(Transform t, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = NewTweener(TweenKind.Jump, t, t, duration);
        tw.SetEnd(new Vector4(end, 0));
        tw.SetJump(power, jumps, snapping);
        return tw;
    }

    internal Tweener ShakePosition(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut,
        ShakeRandomnessMode mode)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = NewTweener(TweenKind.Shake, t, t, duration);
        tw.SetShake(_world.Random, strength, vibrato, randomness, snapping, fadeOut, mode);
        return tw;
    }

    internal Tweener Rotate(Transform t, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = NewTweener(TweenKind.Rotation, t, t, duration);
        tw.SetEnd(Quaternion.Normalize(end));
        return tw;
    }

    internal Tweener Scale(Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = NewTweener(TweenKind.Scale, t, t, duration);
        tw.SetEnd(new Vector4(end, 0));
        return tw;
    }

    internal Tweener MaterialColor(Material m, string property, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(property);
        var tw = NewTweener(TweenKind.MaterialColor, m, null, duration);
        tw.SetProperty(property);
        tw.SetEnd(new Vector4(end.r, end.g, end.b, end.a));
        return tw;
    }

    internal Tweener MaterialFloat(Material m, string property, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(property);
        var tw = NewTweener(TweenKind.MaterialFloat, m, null, duration);
        tw.SetProperty(property);
        tw.SetEnd(new Vector4(end, 0, 0, 0));
        return tw;
    }

    internal Tweener Alpha(CanvasGroup g, float end, float duration) => FloatField(TweenKind.Alpha, g, end, duration);
    internal Tweener Fill(Image i, float end, float duration) => FloatField(TweenKind.Fill, i, end, duration);
    internal Tweener SliderValue(Slider s, float end, float duration) => FloatField(TweenKind.SliderValue, s, end, duration);

    private Tweener FloatField(TweenKind kind, Component c, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(c);
        var tw = NewTweener(kind, c, c, duration);
        tw.SetEnd(new Vector4(end, 0, 0, 0));
        return tw;
    }

    internal Tweener Size(RectTransform r, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        var tw = NewTweener(TweenKind.Size, r, r, duration);
        tw.SetEnd(new Vector4(end, 0, 0));
        return tw;
    }

    internal Tweener AnchorPos(RectTransform r, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        var tw = NewTweener(TweenKind.AnchorPos, r, r, duration);
        tw.SetEnd(new Vector4(end, 0, 0));
        return tw;
    }
}
