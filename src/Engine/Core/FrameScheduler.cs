/*
 * Holds the continuations of suspended async steps until their frame, condition or time arrives.
 * The Add methods record an entry stamped with the clock's current time and frame. Resume then
 * splits the entries into ready and waiting, shrinks the list, and only afterwards runs the ready
 * ones in registration order.
 */
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Async steps that wait on the frame loop; resumed in frame step 5.</summary>
public sealed class FrameScheduler
{
    private enum Kind { NextFrame, Until, Delay }

    private struct Entry
    {
        public Kind Kind;
        public Func<bool>? Condition;
        /// <summary>
        /// Measured in scaled clock time, so a time scale of zero holds delays back.
        /// </summary>
        public double ResumeAt;
        public Action Continuation;
        public int RegisteredFrame;
    }

    private readonly Clock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _resumeScratch = new();

    public FrameScheduler(Clock clock) => _clock = clock;

    public int PendingCount => _entries.Count;

    private void Add(Kind kind, Func<bool>? condition, double seconds, Action continuation) =>
        _entries.Add(new Entry
        {
            Kind = kind,
            Condition = condition,
            ResumeAt = _clock.Time + seconds,
            Continuation = continuation,
            RegisteredFrame = _clock.FrameCount,
        });

    internal void AddNextFrame(Action c) => Add(Kind.NextFrame, null, 0, c);
    internal void AddUntil(Func<bool> cond, Action c) => Add(Kind.Until, cond, 0, c);
    internal void AddDelay(double seconds, Action c) => Add(Kind.Delay, null, seconds, c);

    /// <summary>Tests each waiting step once; steps registered while this runs wait for the next frame.</summary>
    internal void Resume()
    {
        // Fixes the range to test, since a condition may itself register new entries.
        var count = _entries.Count;
        if (count == 0) return;
        _resumeScratch.Clear();
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            bool ready;
            try
            {
                // A step registered in frame 7 is ready once FrameCount is 8. The 1e-9 margin
                // keeps rounding in the summed time from costing a delay an extra frame.
                ready = e.Kind switch
                {
                    Kind.NextFrame => e.RegisteredFrame < _clock.FrameCount,
                    Kind.Until => e.Condition!(),
                    _ => _clock.Time + 1e-9 >= e.ResumeAt,
                };
            }
            catch (Exception ex)
            {
                World.Current?.Log.Error($"[Async] A wait condition threw: {ex}");
                // Resumes the step after a failed condition, so it neither waits for ever nor logs
                // again each frame.
                ready = true;
            }
            if (ready) _resumeScratch.Add(e);
            else _entries[keep++] = e;
        }
        // Entries added by conditions (rare) sit beyond count: keep them.
        for (var i = count; i < _entries.Count; i++) _entries[keep++] = _entries[i];
        // Must come before the continuations run, because they may add entries that this would
        // otherwise cut off.
        _entries.RemoveRange(keep, _entries.Count - keep);
        foreach (var e in _resumeScratch) e.Continuation();
        _resumeScratch.Clear();
    }
}
