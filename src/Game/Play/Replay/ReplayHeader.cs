namespace Game.Play.Replay;

/// <summary>What a recorded run started from: everything besides its inputs that decides how it plays.</summary>
public sealed record ReplayHeader
{
    public string Build { get; init; } = "";
    public int Seed { get; init; }
    public string Assets { get; init; } = "";
    public string? LevelFile { get; init; }
    /// <summary>The level file's content hash, to tell when it has changed since the recording.</summary>
    public string? LevelFileHash { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    /// <summary>The stored values the run started from (level index, switches, consent).</summary>
    public IReadOnlyDictionary<string, int> Prefs { get; init; } = new SortedDictionary<string, int>(StringComparer.Ordinal);
    public string Started { get; init; } = "";
    public bool Window { get; init; }
}
