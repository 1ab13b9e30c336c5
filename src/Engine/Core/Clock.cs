using System;

namespace Engine;

/// <summary>The frame clock. Deltas are fixed at the start of each frame; everything in that frame sees the same values.</summary>
public sealed class Clock
{
    /// <summary>Longest real frame the game will simulate at once (a stall or a minimised window).</summary>
    public const float MaxUnscaledDelta = 0.1f;

    private float _timeScale = 1f;
    private Func<double> _realTime = StartRealTime();

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>
    /// Seconds of real time since the clock was made, from the machine's monotonic timer rather than the frames: for
    /// limits on outside work (a service's answer), which must hold however fast or slowly the frames are stepped.
    /// </summary>
    public double RealTime => _realTime();

    /// <summary>Replaces where <see cref="RealTime"/> is read (tests tie it to the fixed frames to stay exact).</summary>
    public Func<double> RealTimeSource
    {
        set => _realTime = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static Func<double> StartRealTime()
    {
        var stopwatch = System.Diagnostics.Stopwatch.StartNew();
        return () => stopwatch.Elapsed.TotalSeconds;
    }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaxUnscaledDelta) unscaledDelta = MaxUnscaledDelta;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
