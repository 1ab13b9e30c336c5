// The asset loader's public types: template data, problems and the loaded assets.
namespace Game.Assets;

public enum TargetingKind
{
    /// <summary>Front-most target of each column within range.</summary>
    FirstColumn,
    /// <summary>Up to forty targets front to back, no range limit.</summary>
    IgnoreSorting,
}
