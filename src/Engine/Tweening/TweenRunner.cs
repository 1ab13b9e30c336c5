using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    // Beside each slot, the state of a running single tween between its start and its end (the straight path),
    // so that a frame of such tweens reads this array and their setters, not the tween objects.
    private StraightState[] _straight = new StraightState[64];
    private int _count;
    private bool _updating;
    // What happened to the straight path outside it: see RecheckFlag and GrewFlag. The frame's tight loop runs only
    // while this is zero.
    private int _changes;
    // A tween on the straight path was killed, completed or changed (ease, update mode): its state is read back
    // from the tween before it is next used.
    private const int RecheckFlag = 1;
    // The arrays were replaced by larger ones during the update.
    private const int GrewFlag = 2;
    // First in, first out, and never in the frame a tween ended nor the next one: a finished tween is reused
    // as late as possible, so that a reference someone still holds keeps answering "not active" for a while.
    private readonly Queue<Tweener> _freeTweeners = new();
    private readonly Queue<Sequence> _freeSequences = new();
    private readonly Tweener[] _fresh = new Tweener[FreshBatch];
    private int _freshNext = FreshBatch;
    private const int FreshBatch = 64;
    private int _updateCount;

    public TweenRunner(World world) => _world = world;

    /// <summary>A struct around the reference: storing into a struct array skips the covariant array store check.</summary>
    private struct Slot
    {
        public Tween? T;
    }

    /// <summary>
    /// A running single tween's timing and, for float tweens, its setter and values, copied when it begins. While
    /// <see cref="Live"/>, the elapsed time here is the tween's own; it goes back to the tween when the tween
    /// leaves the straight path. A free slot's state is all clear.
    /// </summary>
    internal struct StraightState
    {
        /// <summary>Float tweens only, and only while live; the other kinds write through their tween object.</summary>
        public Action<float>? Setter;
        public double Elapsed;
        public double StartAt;
        public double InvDuration;
        /// <summary>Elapsed time at the end, less the tolerance.</summary>
        public double EndAt;
        public float From;
        public float To;
        public Ease Ease;
        public bool Unscaled;
        public bool Live;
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

    /// <summary>
    /// Makes idle tween objects and sequences ahead, up to the given counts waiting, and room for that many running,
    /// so that starting them in play makes nothing (a scene calls it while it loads).
    /// </summary>
    public void Reserve(int tweeners, int sequences)
    {
        while (_freeTweeners.Count < tweeners)
        {
            var t = Reserved(FreshTweener());
            // Any of them may become a short shake (a hit, a refused press).
            t.ReserveShakeKeys(ReservedShakeKeys);
            _freeTweeners.Enqueue(t);
        }
        while (_freeSequences.Count < sequences) _freeSequences.Enqueue(Reserved(new Sequence()));
        var room = _count + tweeners + sequences;
        if (_items.Length < room && !_updating)
        {
            Array.Resize(ref _items, room);
            Array.Resize(ref _straight, room);
        }
    }

    private const int ReservedShakeKeys = 8;

    // Never handed out, so nothing can still refer to it: reusable at once.
    private static T Reserved<T>(T t) where T : Tween
    {
        t.InPool = true;
        t.ReleasedAt = -2;
        return t;
    }

    internal int FrameNow => _world.Clock.FrameCount;

    /// <summary>A tween on the straight path was changed outside it.</summary>
    internal void StraightChanged() => _changes |= RecheckFlag;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating) return;
        _updating = true;
        _updateCount++;
        if ((_changes & RecheckFlag) != 0) RecheckAll();
        var n = _count;
        var write = -1;
        try
        {
            write = Run(n, scaledDelta, unscaledDelta, FrameNow);
        }
        finally
        {
            // Keep what callbacks created, in order. If a callback threw, keep everything still listed: the update
            // only moves tweens toward the front and clears where it moved them from, so the order holds.
            var k = n;
            if (write < 0) k = write = 0;
            for (; k < _count; k++)
            {
                if (_items[k].T == null) continue;
                if (write != k) MoveSlot(k, write);
                write++;
            }
            _count = write;
            _changes &= ~GrewFlag;
            _updating = false;
        }
    }

    /// <summary>Advances the first <paramref name="n"/> tweens; returns how many stay, now packed at the front.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Run(int n, double scaled, double unscaled, int frame)
    {
        var write = 0;
        var i = 0;
        while (i < n)
        {
            // The common case in a tight loop: running float tweens between their start and their end, while no
            // setter has changed anything. It stops at the first tween that needs more.
            var advanced = false;
            // Outside the tight loop the arrays are read afresh, so growth only matters to it from here on.
            _changes &= ~GrewFlag;
            var states = _straight;
            // (The arrays only grow, so the length always holds; it is what makes the unchecked reads safe.)
            if (_changes == 0 && (uint)n <= (uint)states.Length)
            {
                ref var first = ref MemoryMarshal.GetArrayDataReference(states);
                for (; i < n; i++)
                {
                    ref var s = ref Unsafe.Add(ref first, i);
                    var setter = s.Setter;
                    if (setter == null) break;
                    var dt = s.Unscaled ? unscaled : scaled;
                    // No time, no change (a scaled tween while time stands still).
                    if (dt > 0)
                    {
                        var e = s.Elapsed + dt;
                        if (!(e < s.EndAt)) break;
                        s.Elapsed = e;
                        setter(s.From + (s.To - s.From) * Eased(s.Ease, (float)((e - s.StartAt) * s.InvDuration)));
                        // It may have killed or changed tweens, or started new ones.
                        if (_changes != 0)
                        {
                            advanced = true;
                            break;
                        }
                    }
                    if (write != i) MoveSlot(i, write);
                    write++;
                }
                if (i >= n) break;
            }

            // One tween the tight loop could not take.
            bool stays;
            if (advanced)
            {
                ref var s = ref _straight[i];
                if ((_changes & RecheckFlag) != 0) Recheck(ref s, _items[i].T!);
                stays = s.Live || AdvanceFull(i, scaled, unscaled, frame);
            }
            else
            {
                ref var s = ref _straight[i];
                if (s.Live && (_changes & RecheckFlag) != 0) Recheck(ref s, _items[i].T!);
                stays = s.Live ? AdvanceStraight(i, ref s, scaled, unscaled, frame) : AdvanceFull(i, scaled, unscaled, frame);
            }
            if (stays)
            {
                if (write != i) MoveSlot(i, write);
                write++;
            }
            i++;
        }
        return write;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Eased(Ease ease, float u)
    {
        if (u < 0f) u = 0f;
        return ease == Ease.OutQuad ? 1f - (1f - u) * (1f - u) : ease == Ease.Linear ? u : Easing.Evaluate(ease, u);
    }

    /// <summary>A running tween on the straight path, one at a time, of any kind. Returns whether it stays listed.</summary>
    private bool AdvanceStraight(int i, ref StraightState s, double scaled, double unscaled, int frame)
    {
        var dt = s.Unscaled ? unscaled : scaled;
        // No time, no change (a scaled tween while time stands still).
        if (!(dt > 0)) return true;
        var e = s.Elapsed + dt;
        if (!(e < s.EndAt)) return LeaveStraight(i, ref s, scaled, unscaled, frame);
        var eased = Eased(s.Ease, (float)((e - s.StartAt) * s.InvDuration));
        var setter = s.Setter;
        if (setter != null)
        {
            s.Elapsed = e;
            setter(s.From + (s.To - s.From) * eased);
        }
        else
        {
            var tweener = Unsafe.As<Tweener>(_items[i].T!);
            if (tweener.TargetGone()) return LeaveStraight(i, ref s, scaled, unscaled, frame);
            s.Elapsed = e;
            tweener.Apply(eased);
        }
        // What it wrote into may have killed or changed tweens, this one too.
        if (_changes == 0) return true;
        ref var now = ref _straight[i];
        if ((_changes & RecheckFlag) != 0) Recheck(ref now, _items[i].T!);
        return now.Live || AdvanceFull(i, scaled, unscaled, frame);
    }

    /// <summary>Its end or its target's destruction: the full update takes over from the time before this frame.</summary>
    private bool LeaveStraight(int i, ref StraightState s, double scaled, double unscaled, int frame)
    {
        var t = _items[i].T!;
        t.Elapsed = s.Elapsed;
        // Quietly: the runner itself takes it off, nothing needs reading back.
        t.Straight = false;
        s = default;
        return AdvanceFull(i, scaled, unscaled, frame);
    }

    /// <summary>Every other case: starts, ends, delays, sequences, killed tweens. Returns whether it stays listed.</summary>
    private bool AdvanceFull(int i, double scaled, double unscaled, int frame)
    {
        var t = _items[i].T!;
        if (t.IsActive && t.Parent == null)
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
                // Begun: it takes the straight path from the first frame after the one it was made in (the
                // straight path has no need to look at when a tween was made).
                if (t is Tweener { Begun: true } begun && t.CreatedFrame != frame) begun.CopyStraight(ref _straight[i]);
                return true;
            }
        }
        _items[i].T = null;
        t.InList = false;
        // Nested tweens belong to their sequence, which recycles them with itself.
        if (t.Parent == null) Recycle(t);
        return false;
    }

    private void RecheckAll()
    {
        _changes &= ~RecheckFlag;
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref _straight[i];
            if (s.Live) Recheck(ref s, _items[i].T!);
        }
    }

    private void MoveSlot(int from, int to)
    {
        _items[to] = _items[from];
        _items[from].T = null;
        ref var s = ref _straight[from];
        _straight[to] = s;
        s = default;
    }

    /// <summary>Reads back what can change on a running tween: killed or completed, its ease, its update mode.</summary>
    private static void Recheck(ref StraightState s, Tween t)
    {
        if (!t.Straight)
        {
            s = default;
            return;
        }
        s.Ease = t.Ease;
        s.Unscaled = t.IsUnscaled;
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
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _straight, _count * 2);
            if (_updating) _changes |= GrewFlag;
        }
        // The state beside a free slot is always clear (not live, no setter).
        _items[_count++].T = t;
        t.InList = true;
    }

    private Tweener NewTweener(TweenKind kind, object? target, Component? component, float duration)
    {
        var t = _freeTweeners.Count > 0 && Reusable(_freeTweeners.Peek()) ? _freeTweeners.Dequeue() : FreshTweener();
        t.Init(this, kind, target, component, duration);
        AddTopLevel(t);
        return t;
    }

    /// <summary>
    /// Tween objects are made in batches: together in memory, apart from the closures and objects that callers
    /// make as they start tweens, so that those lie together too.
    /// </summary>
    private Tweener FreshTweener()
    {
        if (_freshNext == _fresh.Length)
        {
            for (var k = 0; k < _fresh.Length; k++) _fresh[k] = new Tweener();
            _freshNext = 0;
        }
        var t = _fresh[_freshNext];
        _fresh[_freshNext++] = null!;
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
