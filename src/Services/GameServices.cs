using Engine;

namespace Services;

/// <summary>The services of the running world; set by the host before the scene wakes, cleared with each fresh world.</summary>
public static class GameServices
{
    static GameServices() => World.RegisterStaticReset(() => _current = null);

    private static ServiceSet? _current;

    public static ServiceSet Current
    {
        get => _current ?? throw new System.InvalidOperationException("No services have been set for this world.");
        set => _current = value;
    }

    public static bool IsSet => _current != null;
}
