using System;
using System.Diagnostics;
using System.Threading;

namespace Desktop;

/// <summary>
/// Holds headless frames to real time while the services start: their answers come in real time, so racing through
/// frames then would only spend the run's frame budget on the splash. Once a level is up, frames run flat out again.
/// </summary>
internal sealed class StartUpPacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _frameSeconds;
    private double _next;

    public StartUpPacer(float frameSeconds) => _frameSeconds = frameSeconds;

    public void Wait()
    {
        var now = _clock.Elapsed.TotalSeconds;
        // A schedule that fell behind (a slow frame) restarts from now rather than racing to catch up.
        _next = Math.Max(_next + _frameSeconds, now);
        var ahead = _next - now;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
