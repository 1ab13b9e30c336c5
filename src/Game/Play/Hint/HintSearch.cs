using System.Diagnostics;
using System.Threading;

namespace Game.Play.Hint;

/// <summary>
/// Finds a winning line on a <see cref="HintBoard"/> and answers with its first move. The lines follow the level
/// solver's ranked policy (press a shooter that can hit now, else wait while someone fires, else dig for one that
/// can, else any with targets left); a limited-discrepancy search takes lower-ranked choices at 0, 1, 2… decisions,
/// the earliest decisions first. Branches copy the board, so no line is replayed from the start.
/// The first press of the line waits for a free slot as a player following the hint does; later presses come a
/// little slower than a quick player taps, so a line found is one a player can follow.
/// </summary>
public sealed class HintSearch
{
    private const int Wait = -1;
    private const int Undecided = int.MinValue;
    private static readonly int PressGapSteps = Steps(0.1f);
    private static readonly int WaitSteps = Steps(0.5f);
    private const int ChoicesPerDecision = 4;
    private const int MaxDiscrepancies = 12;

    /// <summary>Real time the search may take before it gives up (the hint must answer within a second).</summary>
    public TimeSpan Budget { get; init; } = TimeSpan.FromSeconds(0.8);

    /// <summary>Steps before the first press when the block is already moving: the player's reaction.</summary>
    public int FirstPressDelaySteps { get; init; } = Steps(0.07f);

    /// <summary>The longest one line may run, in board steps (a safety net: every line ends at the bank).</summary>
    public int MaxLineSteps { get; init; } = Steps(20 * 60f);

    private static int Steps(float seconds) => (int)MathF.Ceiling(seconds / HintBoard.StepSeconds);

    private readonly Stopwatch _clock = new();
    private CancellationToken _token;
    private bool _outOfTime;
    private TimeSpan _until;
    private bool _cut;
    private int _lines;
    private readonly List<List<int>> _rankedByDepth = new();

    /// <summary>Share of the budget spent first on lines that never stall (the game's way out of a stall is a draw).</summary>
    public double StallFreeShare { get; init; } = 0.4;

    public HintAnswer Find(HintBoard start, CancellationToken token = default)
    {
        _clock.Restart();
        _token = token;
        _lines = 0;
        if (start.Outcome != HintOutcome.Playing)
            return new HintAnswer(start.Outcome == HintOutcome.Won ? HintAnswerKind.Wait : HintAnswerKind.NoWin, -1, true, 0, _clock.Elapsed);
        // A line that never leans on the countdown's draw, if one is found quickly; else any line, a stall
        // played out as the countdown would (the hint looks again once the real draw has happened).
        var strict = Phase(start, true, TimeSpan.FromTicks((long)(Budget.Ticks * StallFreeShare)));
        if (strict.Kind != HintAnswerKind.NoWin) return strict;
        return Phase(start, false, Budget);
    }

    private HintAnswer Phase(HintBoard start, bool stallLoses, TimeSpan until)
    {
        _outOfTime = false;
        _until = until;
        var root = start.Copy();
        root.StallLoses = stallLoses;
        for (var k = 0; k <= MaxDiscrepancies; k++)
        {
            _cut = false;
            var first = Undecided;
            var delay = root.Running ? FirstPressDelaySteps : 0;
            if (Line(root.Copy(), k, 0, ref first, root.Now + delay))
                return first == Wait || first == Undecided
                    ? new HintAnswer(HintAnswerKind.Wait, -1, false, _lines, _clock.Elapsed)
                    : HintAnswer.Press(first, _lines, _clock.Elapsed);
            if (_outOfTime) break;
            // Nothing was left untried at this depth: more discrepancies would only repeat these lines.
            if (!_cut) return new HintAnswer(HintAnswerKind.NoWin, -1, true, _lines, _clock.Elapsed);
        }
        return new HintAnswer(HintAnswerKind.NoWin, -1, false, _lines, _clock.Elapsed);
    }

    /// <summary>Plays the policy from <paramref name="board"/>, branching into lower-ranked choices while discrepancies remain.</summary>
    private bool Line(HintBoard board, int discrepancies, int depth, ref int first, int nextDecision)
    {
        _lines++;
        var ranked = Ranked(depth);
        var end = board.Now + MaxLineSteps;
        while (true)
        {
            if (!Advance(board, nextDecision, end)) return board.Outcome == HintOutcome.Won;
            Rank(board, ranked);
            if (ranked.Count == 0) return false;
            if (discrepancies > 0)
            {
                for (var i = 1; i < ranked.Count; i++)
                {
                    var branch = board.Copy();
                    var f = first == Undecided ? FirstMove(board, ranked[i]) : first;
                    var next = Apply(branch, ranked[i]);
                    if (Line(branch, discrepancies - 1, depth + 1, ref f, next))
                    {
                        first = f;
                        return true;
                    }
                    if (_outOfTime) return false;
                }
            }
            else if (ranked.Count > 1) _cut = true;
            if (first == Undecided) first = FirstMove(board, ranked[0]);
            nextDecision = Apply(board, ranked[0]);
        }
    }

    /// <summary>
    /// The answer a line gives: its first choice, unless the board reached it through a send-back the game has yet
    /// to draw: then the press may not be there, and the answer is to wait for the draw.
    /// </summary>
    private static int FirstMove(HintBoard board, int choice) => board.SendBacks > 0 ? Wait : choice;

    private List<int> Ranked(int depth)
    {
        while (_rankedByDepth.Count <= depth) _rankedByDepth.Add(new List<int>(8));
        return _rankedByDepth[depth];
    }

    /// <summary>Steps to the next decision (a free slot, a shooter to press, its time come); false when the line ended.</summary>
    private bool Advance(HintBoard board, int nextDecision, int end)
    {
        while (board.Outcome == HintOutcome.Playing)
        {
            if (board.Now >= nextDecision && board.HasFreeSlot && board.AnyWaiting) return true;
            // Nothing moves before the first press, and nothing can start it but a decision.
            if (!board.Running && !board.AnyWaiting) return false;
            if (board.Now >= end) return false;
            if ((board.Now & 255) == 0) CheckClock();
            if (_outOfTime) return false;
            board.Step();
        }
        return false;
    }

    private void CheckClock()
    {
        _token.ThrowIfCancellationRequested();
        if (_clock.Elapsed >= _until) _outOfTime = true;
    }

    private static int Apply(HintBoard board, int choice)
    {
        if (choice == Wait) return board.Now + WaitSteps;
        board.Press(choice);
        return board.Now + PressGapSteps;
    }

    /// <summary>The choices at a decision, best first, cut to the limit (the level solver's ranking).</summary>
    private static void Rank(HintBoard board, List<int> ranked)
    {
        ranked.Clear();
        Span<int> score = stackalloc int[Math.Max(1, board.ShooterColumns)];
        var seatedCanFire = board.Running && board.SeatedCanFire;
        for (var c = 0; c < board.ShooterColumns; c++)
        {
            score[c] = -1;
            var s = board.ShooterAt(0, c);
            if (s < 0) continue;
            var behind = board.ShooterAt(1, c);
            var behindCanHit = behind >= 0 && board.CanHitNow(behind);
            // Never seat a shooter with nothing left to hit unless that uncovers one that can hit now.
            var v = board.CanHitNow(s) ? 4 : behindCanHit ? 2 : board.HasTargetsFor(s) ? 1 : 0;
            if (v == 0 && !behindCanHit) continue;
            score[c] = v;
            ranked.Add(c);
        }
        // Waiting is good while someone is firing and nothing at the front can hit yet; before the first press it
        // does nothing at all.
        var waitScore = seatedCanFire ? 3 : 0;
        if (board.Running && (ranked.Count == 0 || seatedCanFire)) ranked.Add(Wait);
        int Score(int choice, Span<int> s) => choice == Wait ? waitScore : s[choice];
        // Insertion sort: a handful of choices, stable by column.
        for (var i = 1; i < ranked.Count; i++)
        {
            var x = ranked[i];
            var j = i - 1;
            while (j >= 0 && Score(ranked[j], score) < Score(x, score)) { ranked[j + 1] = ranked[j]; j--; }
            ranked[j + 1] = x;
        }
        if (ranked.Count > ChoicesPerDecision) ranked.RemoveRange(ChoicesPerDecision, ranked.Count - ChoicesPerDecision);
    }
}
