namespace Engine;

/// <summary>Settings for a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder for stored values and logs; null keeps stored values in memory only.</summary>
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; }
    public RuntimePlatform Platform { get; init; } = AppInfo.DefaultPlatform;
    public bool IsEditor { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}
