namespace Game.Play.Solver;

/// <summary>Limits of one search; the defaults prove the shipped set in well under a minute.</summary>
public sealed record SearchLimits
{
    /// <summary>Frames between two presses: about as fast as a quick player taps.</summary>
    public int FramesBetweenPresses { get; init; } = 6;

    /// <summary>How long a "wait" choice lets the game run before the next decision.</summary>
    public int WaitFrames { get; init; } = 15;

    /// <summary>At most this many choices are tried at one decision (the best-ranked ones).</summary>
    public int ChoicesPerDecision { get; init; } = 4;

    /// <summary>Whole playthroughs simulated before giving up.</summary>
    public int MaxRuns { get; init; } = 300;

    /// <summary>Game seconds after which one playthrough counts as lost (at least; <see cref="ForLevel"/> raises it for a long level).</summary>
    public double MaxGameTime { get; init; } = 240;

    /// <summary>Game seconds simulated over all playthroughs before giving up (raised with <see cref="MaxGameTime"/>).</summary>
    public double MaxTotalGameTime { get; init; } = 20000;

    /// <summary>Real seconds one level may take to check, search and careless players together.</summary>
    public double MaxRealTime { get; init; } = 60;

    /// <summary>
    /// The limits for a level whose back row reaches the bank after <paramref name="backRowArrival"/> game seconds:
    /// no playthrough can last longer than that unless the block stops, so a playthrough gets twice that (and never
    /// less than the base), and the search's total grows in proportion.
    /// </summary>
    public SearchLimits ForLevel(double backRowArrival)
    {
        var perRun = Math.Max(MaxGameTime, 2 * backRowArrival);
        return this with { MaxGameTime = perRun, MaxTotalGameTime = MaxTotalGameTime * perRun / MaxGameTime };
    }
}
