// Level data: cells, levels, themes, tutorials. Plain classes filled from assets/ by the asset loader;
// the game only reads them.

/// <summary>One grid cell: a kind identifier and the colours it carries.</summary>
public sealed class TargetData
{
    public int Id = -1;
    public int[] ColorIDs = new int[2];

    public TargetData() { }

    /// <summary>Copy constructor: the copy shares the source's colour array.</summary>
    public TargetData(TargetData source)
    {
        Id = source.Id;
        ColorIDs = source.ColorIDs;
    }
}
