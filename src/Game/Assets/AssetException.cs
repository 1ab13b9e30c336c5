namespace Game.Assets;

/// <summary>Raised when asset files are invalid; carries every problem found.</summary>
public sealed class AssetException : Exception
{
    public AssetException(IReadOnlyList<AssetProblem> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public IReadOnlyList<AssetProblem> Problems { get; }
}
