namespace Engine;

/// <summary>Settings for a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder for stored values and logs; null keeps stored values in memory only.</summary>
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    /// <summary>Where the log goes; null: the data directory.</summary>
    public string? StateDirectory { get; init; }
    /// <summary>Where caches go; null: the data directory.</summary>
    public string? CacheDirectory { get; init; }
    /// <summary>Where settings of the machine's own (the window's place) go; null: the data directory.</summary>
    public string? ConfigDirectory { get; init; }
    public bool LogToConsole { get; init; }
    /// <summary>The lowest level the console shows (a normal run shows warnings and errors only).</summary>
    public LogLevel ConsoleMinimumLevel { get; init; } = LogLevel.Info;
    /// <summary>The log's first lines (the version of the game that wrote it, what start-up did to the folders).</summary>
    public System.Collections.Generic.IReadOnlyList<string>? FirstLogLines { get; init; }
    public bool LogToFile { get; init; }
    public RuntimePlatform Platform { get; init; } = AppInfo.DefaultPlatform;
    public bool IsEditor { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}
