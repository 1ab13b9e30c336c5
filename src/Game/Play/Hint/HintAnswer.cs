namespace Game.Play.Hint;

/// <param name="Column">The shooter column to press (for <see cref="HintAnswerKind.Press"/>), else -1.</param>
/// <param name="Exhausted">For <see cref="HintAnswerKind.NoWin"/>: every line the search considers was tried (or the shots
/// cannot cover the targets), not only those that fitted in its time. Not a proof: the search tries presses on its own
/// grid of times and choices.</param>
/// <param name="Lines">Lines of play simulated to reach the answer.</param>
public sealed record HintAnswer(HintAnswerKind Kind, int Column, bool Exhausted, int Lines, TimeSpan Took)
{
    public static HintAnswer Press(int column, int lines, TimeSpan took) => new(HintAnswerKind.Press, column, false, lines, took);

    /// <summary>For a press: frames from the board the search read until the press is due (the ring shows then).</summary>
    public int DueIn { get; init; }

    /// <summary>For a press: no line was found that holds for a press anywhere within the player's delay, only one pressed at once.</summary>
    public bool Tight { get; init; }

    /// <summary>What a wait (or a press not yet due) waits for.</summary>
    public HintWait WaitsFor { get; init; }

    /// <summary>For <see cref="HintAnswerKind.NoWin"/>: the search stopped on its time, not because it had tried everything.</summary>
    public bool OutOfTime => Kind == HintAnswerKind.NoWin && !Exhausted;
}
