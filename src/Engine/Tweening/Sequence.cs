using System;

namespace Engine.Tweening;

internal enum SequenceOp : byte
{
    Append,
    Join,
    Interval,
    Callback,
}

/// <summary>One entry of a sequence: a nested tween, a callback or an interval, and where it sits on the time line.</summary>
internal struct SequenceItem
{
    public SequenceOp Op;
    public Tween? Tween;
    public Action? Callback;
    public float Interval;
    /// <summary>Seconds from the sequence's start (after its own delay) to the item's start (after the item's delay).</summary>
    public double Start;
    public double End;
    public bool Done;
}

public sealed partial class Sequence
{
    // Kept in the order the game built them until the sequence starts, then in start order.
    private SequenceItem[] _items = new SequenceItem[4];
    private int _count;

    internal void Init(TweenRunner runner)
    {
        // A sequence's own curve is Linear: its items carry their own eases.
        InitCommon(runner, Ease.Linear);
        _count = 0;
    }

    internal void Add(SequenceOp op, Tween? tween, Action? callback, float interval)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = new SequenceItem { Op = op, Tween = tween, Callback = callback, Interval = interval };
        if (tween != null) tween.Parent = this;
        Layout();
    }

    /// <summary>
    /// Places every item from the delays and durations as they are now. Runs after each change (so Duration is
    /// right at once) and again when the sequence starts, in case a delay was set after the item was added.
    /// </summary>
    internal void Layout()
    {
        double end = 0;
        double lastStart = 0; // where the previous tween item started, after its delay
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            switch (item.Op)
            {
                case SequenceOp.Append:
                case SequenceOp.Join:
                    {
                        var child = item.Tween!;
                        if (child is Sequence nested) nested.Layout();
                        var anchor = item.Op == SequenceOp.Append ? end : lastStart;
                        item.Start = anchor + child.SafeDelay;
                        item.End = item.Start + child.Duration;
                        lastStart = item.Start;
                        if (item.End > end) end = item.End;
                        break;
                    }
                case SequenceOp.Interval:
                    item.Start = end;
                    end += item.Interval > 0 ? item.Interval : 0;
                    item.End = end;
                    break;
                case SequenceOp.Callback:
                    item.Start = end;
                    item.End = end;
                    break;
            }
        }
        Duration = (float)end;
        _exactDuration = end;
    }

    private double _exactDuration;

    private void BeginSequence()
    {
        Begun = true;
        Layout();
        // Stable insertion sort by start: items starting together keep the order they were added in.
        for (var i = 1; i < _count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Start > item.Start)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
        for (var i = 0; i < _count; i++)
            if (_items[i].Op == SequenceOp.Interval) _items[i].Done = true;
    }

    internal override bool RenderAt(double t)
    {
        if (t < -Epsilon) return false;
        if (!Begun) BeginSequence();
        var duration = _exactDuration;
        var atEnd = t >= duration - Epsilon;
        var local = atEnd ? duration
            : Ease == Ease.Linear ? t
            : Easing.Evaluate(Ease, (float)(t / duration)) * duration;
        Drive(local);
        if (!IsActive) return true;
        if (!atEnd) return false;
        IsActive = false;
        RunCompletion();
        return true;
    }

    internal override void CompleteNow()
    {
        if (!IsActive) return;
        if (!Begun) BeginSequence();
        Drive(_exactDuration);
        if (!IsActive) return;
        IsActive = false;
        RunCompletion();
    }

    /// <summary>
    /// Brings every item up to <paramref name="local"/> in start order: an item the time has passed is driven to
    /// its end (and calls back) before the next one starts, so a long frame behaves like many short ones.
    /// </summary>
    private void Drive(double local)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.Done) continue;
            if (local < item.Start - Epsilon) break;
            var child = item.Tween;
            if (child == null)
            {
                item.Done = true;
                if (item.Callback != null) Runner!.Call(item.Callback, this);
            }
            else if (!child.IsActive || child.RenderAt(local - item.Start))
            {
                item.Done = true;
            }
            // A callback may have killed or completed this sequence.
            if (!IsActive) return;
        }
    }

    internal override void MarkKilled()
    {
        IsActive = false;
        for (var i = 0; i < _count; i++)
        {
            var child = _items[i].Tween;
            if (child != null && child.IsActive) child.MarkKilled();
        }
    }

    internal override void Release()
    {
        base.Release();
        for (var i = 0; i < _count; i++)
        {
            var child = _items[i].Tween;
            if (child != null && child.Parent == this)
            {
                child.Parent = null;
                child.IsActive = false;
                Runner!.Recycle(child);
            }
            _items[i] = default;
        }
        _count = 0;
    }

    internal bool HasStarted => Begun || Elapsed > 0;

    internal bool Contains(Tween t)
    {
        for (var s = this; s != null; s = s.Parent)
            if (ReferenceEquals(s, t)) return true;
        return false;
    }
}
