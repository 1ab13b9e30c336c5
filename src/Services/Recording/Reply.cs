using System;
using Engine;

namespace Services.Recording;

/// <summary>
/// How a recording double answers a call: after this many frames (0: at once), never (null), or by throwing.
/// A double left unanswered can still be answered by hand.
/// </summary>
public sealed class Reply
{
    public int? AfterFrames { get; set; }
    public Exception? Throws { get; set; }

    public Reply(int? afterFrames) => AfterFrames = afterFrames;

    public static Reply Never => new(null);

    internal void ThrowIfAsked()
    {
        if (Throws != null) throw Throws;
    }

    /// <summary>Runs <paramref name="answer"/> when this reply says so; false when it never answers.</summary>
    internal bool Schedule(Action answer)
    {
        if (AfterFrames is not { } frames) return false;
        if (frames <= 0) answer();
        else Later(frames, answer);
        return true;
    }

    private static async void Later(int frames, Action answer)
    {
        for (var i = 0; i < frames; i++) await Frames.NextFrame();
        answer();
    }
}
