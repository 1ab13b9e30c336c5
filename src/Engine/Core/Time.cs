/*
 * Reads the current world's Clock on each access and throws when no world is running; the running
 * times are cast to float, whose steps grow coarser as they rise.
 */
namespace Engine;

/// <summary>The running world's clock.</summary>
public static class Time
{
    private static Clock C => World.CurrentOrThrow.Clock;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int frameCount => C.FrameCount;
    public static float time => (float)C.Time;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float realtimeSinceStartup => (float)C.RealTime;
}
