namespace Game.Assets;

/// <summary>One problem found in an asset file: the file, the place in it, and why.</summary>
public sealed record AssetProblem(string File, string Location, string Reason)
{
    public override string ToString() => $"{File}: {Location}: {Reason}";
}
