namespace Game.Play.Solver;

/// <param name="Presses">The winning sequence, or the best line found when not won.</param>
/// <param name="End">How the best line ended when not won (what stopped it).</param>
/// <param name="Stop">When not won: which limit ended the search, or that every choice was tried.</param>
public sealed record SearchResult(bool Won, IReadOnlyList<Press> Presses, double GameTime, int Runs, TimeSpan SolverTime,
    string End = "", string Stop = "")
{
    /// <summary>Some playthrough met the countdown's random send-back: another draw may end otherwise.</summary>
    public bool DrawSeen { get; init; }

    /// <summary>When won: the choice index taken at each decision up to the last deviation (the rest took the first).</summary>
    public IReadOnlyList<int> Choices { get; init; } = Array.Empty<int>();

    /// <summary>When won: how many choices each decision of the winning playthrough had.</summary>
    public IReadOnlyList<int> ChoiceCounts { get; init; } = Array.Empty<int>();
}
