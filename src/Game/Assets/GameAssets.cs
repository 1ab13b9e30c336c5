namespace Game.Assets;

/// <summary>Everything loaded from the assets folder. See assets/README.md for the file formats.</summary>
public sealed partial class GameAssets
{
    public string Directory { get; init; } = "";
    /// <summary>The levels in playing order.</summary>
    public List<LevelData> Levels { get; init; } = new();
    /// <summary>The level files of <see cref="Levels"/>, relative to the levels folder, in the same order.</summary>
    public List<string> LevelFiles { get; init; } = new();
    public Dictionary<string, LevelTheme> Themes { get; init; } = new();
    public TemplateCatalog Templates { get; init; } = new();
    public Dictionary<string, TutorialData> Tutorials { get; init; } = new();
    /// <summary>The sound-effect container.</summary>
    public Game.Features.AudioSystem._Src.AudioScriptableObject Sfx { get; init; } = new();
    /// <summary>The music container (may be empty).</summary>
    public Game.Features.AudioSystem._Src.AudioScriptableObject Music { get; init; } = new();
    /// <summary>Defaults of the remotely configurable values, by parameter name (config/remote_defaults.json).</summary>
    public Dictionary<string, string> RemoteDefaults { get; init; } = new();
}
