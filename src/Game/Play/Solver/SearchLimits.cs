namespace Game.Play.Solver;

/// <summary>Limits of one search; the defaults prove the shipped set in well under a minute.</summary>
public sealed record SearchLimits
{
    /// <summary>The search's frame: the game's own 60 a second.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>Frames between two presses: about as fast as a quick player taps (0.2 s).</summary>
    public int FramesBetweenPresses { get; init; } = 12;

    /// <summary>How long a "wait" choice lets the game run before the next decision (0.5 s).</summary>
    public int WaitFrames { get; init; } = 30;

    /// <summary>
    /// Frames from each chance to press (a free slot, a shooter to seat) to the press itself: the lines a player who
    /// takes that long can play. 0: the quick player's pace of <see cref="FramesBetweenPresses"/>.
    /// </summary>
    public int PressDelayFrames { get; init; }

    /// <summary>Draws a level is played over when its outcome hangs on the no-match countdown's random send-back.</summary>
    public int Draws { get; init; } = 5;

    /// <summary>The limits for a player pressing <paramref name="seconds"/> after each chance.</summary>
    public SearchLimits WithPressDelay(double seconds) => this with { PressDelayFrames = (int)Math.Round(seconds / StepSeconds) };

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
