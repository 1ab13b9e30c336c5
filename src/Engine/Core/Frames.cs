using System;

namespace Engine;

/// <summary>Awaitables for async steps on the frame loop.</summary>
public static class Frames
{
    public static FrameAwaitable NextFrame() => new(0, null, 0);
    public static FrameAwaitable WaitUntil(Func<bool> condition) => new(1, condition ?? throw new ArgumentNullException(nameof(condition)), 0);
    /// <summary>Waits this many seconds of scaled game time.</summary>
    public static FrameAwaitable Delay(float seconds) => new(2, null, seconds);
}
