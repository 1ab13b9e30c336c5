using System;
namespace Desktop;

/// <summary>When a run stops, besides the window closing or a playback running out: after a number of frames, or never.</summary>
public readonly record struct StopRule(int Frames)
{
    public static StopRule Never => new(0);

    /// <summary>From the command line's --frames (0: no limit).</summary>
    public static StopRule AfterFrames(int frames) => new(frames);

    /// <summary>The frames to run at most, with the input's own limit.</summary>
    public int Limit(int inputLimit) => Math.Min(Frames > 0 ? Frames : int.MaxValue, inputLimit);
}
