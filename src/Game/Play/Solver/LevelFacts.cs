namespace Game.Play.Solver;

/// <summary>What can be told about a level without playing it: how long its lane lasts and why it cannot be won.</summary>
public sealed record LevelFacts(double BackRowArrival, IReadOnlyList<string> Unwinnable)
{
    /// <summary>What looks like a designer's slip but does not stop a win (shooters no target needs).</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();
}
