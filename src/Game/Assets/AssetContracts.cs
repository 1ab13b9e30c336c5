// The asset loader's public types: template data, problems and the loaded assets.

namespace Game.Assets
{
    public enum TargetingKind
    {
        /// <summary>Front-most target of each column within range.</summary>
        FirstColumn,
        /// <summary>Up to forty targets front to back, no range limit.</summary>
        IgnoreSorting,
    }

    /// <summary>Data of a shooter template, from assets/templates.json.</summary>
    public sealed record ShooterTemplateData(string Name, float FireRate, int Ammo, TargetingKind Strategy);

    /// <summary>Data of a target template, from assets/templates.json.</summary>
    public sealed record TargetTemplateData(string Name, int Health, bool Helmet);

    public sealed class TemplateCatalog
    {
        public Dictionary<string, ShooterTemplateData> Shooters { get; } = new();
        public Dictionary<string, TargetTemplateData> Targets { get; } = new();
        /// <summary>Template names that were written but had problems (already reported).</summary>
        public HashSet<string> BrokenNames { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Builds the engine templates (the figures) for template data. Implemented by the board.</summary>
    public interface ITemplateFactory
    {
        Template CreateShooter(ShooterTemplateData data);
        Template CreateTarget(TargetTemplateData data);
    }

    /// <summary>One problem found in an asset file: the file, the place in it, and why.</summary>
    public sealed record AssetProblem(string File, string Location, string Reason)
    {
        public override string ToString() => $"{File}: {Location}: {Reason}";
    }

    /// <summary>Raised when asset files are invalid; carries every problem found.</summary>
    public sealed class AssetException : Exception
    {
        public AssetException(IReadOnlyList<AssetProblem> problems)
            : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

        public IReadOnlyList<AssetProblem> Problems { get; }
    }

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
}
