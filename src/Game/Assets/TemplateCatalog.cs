namespace Game.Assets;

public sealed class TemplateCatalog
{
    public Dictionary<string, ShooterTemplateData> Shooters { get; } = new();
    public Dictionary<string, TargetTemplateData> Targets { get; } = new();
    /// <summary>Template names that were written but had problems (already reported).</summary>
    public HashSet<string> BrokenNames { get; } = new(StringComparer.Ordinal);
}
