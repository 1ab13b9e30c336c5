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

    /// <summary>The start state of a run in <paramref name="world"/> as it stands now: its stored values and screen.</summary>
    public static ReplayHeader Of(World world, int seed, string assets, string? levelFile = null, string? levelFileHash = null,
        string build = "", bool window = false)
    {
        var prefs = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in world.Prefs.Values) prefs[key] = value;
        return new ReplayHeader
        {
            Build = build,
            Started = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            Seed = seed,
            Assets = System.IO.Path.GetFullPath(assets),
            LevelFile = levelFile == null ? null : System.IO.Path.GetFullPath(levelFile),
            LevelFileHash = levelFileHash,
            ScreenWidth = world.ScreenWidth,
            ScreenHeight = world.ScreenHeight,
            Prefs = prefs,
            Window = window,
        };
    }
}
