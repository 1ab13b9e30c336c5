namespace Game.Assets;

/// <summary>Problems found so far, each with its file (relative to the assets folder), place and reason.</summary>
public sealed class ProblemList
{
    private readonly List<AssetProblem> _items = new();

    public IReadOnlyList<AssetProblem> Items => _items;
    public int Count => _items.Count;

    public void Add(string file, string location, string reason) => _items.Add(new AssetProblem(file, location, reason));

    public void ThrowIfAny()
    {
        if (_items.Count > 0) throw new AssetException(_items.ToArray());
    }
}
