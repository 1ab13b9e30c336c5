namespace Game.Play.Hint;

/// <param name="Column">The shooter column to press (for <see cref="HintAnswerKind.Press"/>), else -1.</param>
/// <param name="Proven">For <see cref="HintAnswerKind.NoWin"/>: every line the search considers was tried (or the shots
/// cannot cover the targets), not only those that fitted in its time.</param>
/// <param name="Lines">Lines of play simulated to reach the answer.</param>
public sealed record HintAnswer(HintAnswerKind Kind, int Column, bool Proven, int Lines, TimeSpan Took)
{
    public static HintAnswer Press(int column, int lines, TimeSpan took) => new(HintAnswerKind.Press, column, false, lines, took);
}
