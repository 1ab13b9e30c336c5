using System.Globalization;

namespace Game.Editor;

/// <summary>One cell as the level file writes it: a kind and its two colours (the same twice for one colour).</summary>
public readonly record struct EditorCell(int Kind, int First, int Second)
{
    public static EditorCell One(int kind, int colour) => new(kind, colour, colour);

    public bool TwoColours => First != Second;

    public override string ToString() => TwoColours
        ? string.Create(CultureInfo.InvariantCulture, $"{Kind}:{First}/{Second}")
        : string.Create(CultureInfo.InvariantCulture, $"{Kind}:{First}");
}

/// <summary>The two grids of a level.</summary>
public enum EditorGrid
{
    Targets,
    Shooters,
}
