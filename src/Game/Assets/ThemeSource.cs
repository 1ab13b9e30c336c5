namespace Game.Assets;

/// <summary>A theme as read, with the template names its kinds map to (the templates are built after validation).</summary>
internal sealed class ThemeSource
{
    public required LevelTheme Theme { get; init; }
    public Dictionary<int, string> ShooterNames { get; } = new();
    public Dictionary<int, string> TargetNames { get; } = new();
    /// <summary>Kinds and colour ids whose entries had problems: cells using them are not reported again.</summary>
    public (HashSet<int> Shooters, HashSet<int> Targets) BrokenKinds { get; } = (new(), new());
    public HashSet<int> BrokenColours { get; } = new();
}
