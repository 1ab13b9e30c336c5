using System;
using System.Diagnostics;
using System.Threading;

namespace Desktop;

/// <summary>
/// Holds a window to a frame rate by deadlines a whole period apart, called once after each frame is shown. A wait
/// measured from each frame's end (the window's own cap) never gives back a sleep that overran or a slow frame, so a
/// loaded machine reads 59.8 fps where 60 was asked; here a late frame is made up by the next ones waiting less, and
/// only a frame more than a whole period late lets the deadlines go (so the frames after a stall are not rushed).
/// </summary>
public sealed class FramePacer
{
    private readonly long _period;
    private readonly Func<long> _now;
    private readonly Action<long> _sleep;
    private long _next = long.MinValue;

    public FramePacer(int fps) : this(Stopwatch.Frequency / fps, Stopwatch.GetTimestamp, SleepTicks) { }

    /// <param name="period">Ticks a frame.</param>
    /// <param name="now">The clock, in ticks.</param>
    /// <param name="sleep">Waits about the ticks given (it may overrun; the deadline is checked again after it).</param>
    public FramePacer(long period, Func<long> now, Action<long> sleep)
    {
        if (period <= 0) throw new ArgumentOutOfRangeException(nameof(period));
        _period = period;
        _now = now;
        _sleep = sleep;
    }

    /// <summary>Frames whose deadline had already passed by more than a period, so the deadlines started again from them.</summary>
    public int Resets { get; private set; }

    /// <summary>Waits until this frame's deadline.</summary>
    public void Wait()
    {
        var now = _now();
        if (_next == long.MinValue)
        {
            _next = now + _period;
        }
        else
        {
            _next += _period;
            if (now - _next > _period)
            {
                Resets++;
                _next = now;
                return;
            }
        }
        while (true)
        {
            var left = _next - _now();
            if (left <= 0) return;
            _sleep(left);
        }
    }

    // Sleeps while more than about two milliseconds are left (a sleep can overrun by one), then gives the core away
    // in short turns: the deadline is met to a fraction of a millisecond without burning a core for the whole wait.
    private static void SleepTicks(long ticks)
    {
        var ms = ticks * 1000 / Stopwatch.Frequency;
        if (ms > 2) Thread.Sleep((int)(ms - 2));
        else Thread.Yield();
    }
}
