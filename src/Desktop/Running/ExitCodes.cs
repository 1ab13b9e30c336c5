namespace Desktop;

/// <summary>Every code the program exits with; the README's table lists the same.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The assets have problems (each named with its file), or a level tool found one.</summary>
    public const int BadAssets = 1;
    /// <summary>A bad option or value, a data folder that cannot be made, a replay file this build cannot play.</summary>
    public const int Usage = 2;
    /// <summary>Another running game holds the data folder.</summary>
    public const int DataFolderInUse = 3;
    /// <summary>The stored values exist but cannot be read (their progress is kept, not replaced).</summary>
    public const int StoredValuesUnreadable = 4;
    /// <summary>No window can be opened (no display).</summary>
    public const int NoDisplay = 5;
    /// <summary>The screenshot asked for could not be written.</summary>
    public const int ScreenshotFailed = 6;
    /// <summary>A playback ended in another state than the recording did.</summary>
    public const int ReplayDiffers = 7;
}
