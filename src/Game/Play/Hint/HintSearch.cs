using System.Diagnostics;
using System.Threading;

namespace Game.Play.Hint;

/// <summary>
/// Finds a winning line on a <see cref="HintBoard"/> and answers with its first press and when it is due. The lines
/// follow the level solver's ranked policy (press a shooter that can hit now, else wait while someone fires, else dig
/// for one that can, else any with targets left); a limited-discrepancy search takes lower-ranked choices at 0, 1, 2…
/// decisions, the earliest decisions first. Branches copy the board, so no line is replayed from the start.
/// Lines are planned for the player who follows them: each press is due at a chance (a free slot, its time come)
/// and lands the player's delay later, the world running on meanwhile. A line is only offered when it still wins
/// with each press anywhere from its due time to the delay after it; failing that, a line pressed at once is offered
/// as tight.
/// </summary>
public sealed class HintSearch
{
    private const int Wait = -1;
    private static readonly int PressGapSteps = Steps(0.1f);
    private static readonly int WaitSteps = Steps(0.5f);
    private const int ChoicesPerDecision = 4;
    private const int MaxDiscrepancies = 12;

    /// <summary>The delay assumed of a player not yet measured, and the least assumed of anyone.</summary>
    public const float DefaultPressDelay = 1.5f;
    public const float MinPressDelay = 0.3f;

    /// <summary>Real time the search may take before it gives up (the hint must answer within a second).</summary>
    public TimeSpan Budget { get; init; } = TimeSpan.FromSeconds(0.8);

    /// <summary>Frames from a press being due (the ring showing) to the player's press.</summary>
    public int PressDelaySteps { get; init; } = Steps(DefaultPressDelay);

    /// <summary>Frames before the first press may be due: the answer takes that long to reach the screen.</summary>
    public int LeadSteps { get; init; }

    /// <summary>The longest one line may run, in board steps (a safety net: every line ends at the bank).</summary>
    public int MaxLineSteps { get; init; } = Steps(20 * 60f);

    /// <summary>Share of the budget for the line pressed at once, searched first.</summary>
    public double TightShare { get; init; } = 0.3;

    /// <summary>Share of the budget then spent on robust lines that never stall (the game's way out of a stall is a draw).</summary>
    public double StallFreeShare { get; init; } = 0.3;

    public static int Steps(float seconds) => (int)MathF.Ceiling(seconds / HintBoard.StepSeconds - 1e-3f);

    private readonly Stopwatch _clock = new();
    private CancellationToken _token;
    private bool _outOfTime;
    private TimeSpan _until;
    private bool _cut;
    private int _lines;
    private int _delay;
    private bool _robust;
    private HintBoard _root = null!;
    private readonly List<List<int>> _rankedByDepth = new();
    /// <summary>The presses of the line being played: when each was due, its column, and whether a send-back came first.</summary>
    private readonly List<(int Due, int Column, bool AfterDraw)> _path = new();
    private readonly System.Random _jitter = new(1);

    public HintAnswer Find(HintBoard start, CancellationToken token = default)
    {
        _clock.Restart();
        _token = token;
        _lines = 0;
        if (start.Outcome != HintOutcome.Playing)
            return new HintAnswer(start.Outcome == HintOutcome.Won ? HintAnswerKind.Wait : HintAnswerKind.NoWin, -1, true, 0, _clock.Elapsed);
        var delay = Math.Max(0, PressDelaySteps);
        // First a line pressed at once (quick to find where one exists, and the fallback); then, with the rest of
        // the time, a robust line that never leans on the countdown's draw, then any robust line (a stall played
        // out as the countdown would: the hint looks again once the real draw has happened).
        if (delay == 0)
        {
            var (quick, _) = Phase(start, true, 0, false, TimeSpan.FromTicks((long)(Budget.Ticks * StallFreeShare)));
            if (quick != null) return quick;
            var (any, all) = Phase(start, false, 0, false, Budget);
            return any ?? NoWin(all);
        }
        var (tight, tightAll) = Phase(start, false, 0, false, TimeSpan.FromTicks((long)(Budget.Ticks * TightShare)));
        if (tight == null && tightAll) return NoWin(true);
        var (strict, _) = Phase(start, true, delay, true, TimeSpan.FromTicks((long)(Budget.Ticks * (TightShare + StallFreeShare))));
        if (strict != null) return strict;
        var (robust, robustAll) = Phase(start, false, delay, true, Budget);
        if (robust != null) return robust;
        return tight != null ? tight with { Tight = true } : NoWin(tightAll && robustAll);
    }

    private HintAnswer NoWin(bool exhausted) => new(HintAnswerKind.NoWin, -1, exhausted, _lines, _clock.Elapsed);

    private (HintAnswer? Answer, bool SearchedAll) Phase(HintBoard start, bool stallLoses, int delay, bool robust, TimeSpan until)
    {
        _outOfTime = false;
        _until = until;
        _delay = delay;
        _robust = robust;
        var root = _root = start.Copy();
        root.StallLoses = stallLoses;
        for (var k = 0; k <= MaxDiscrepancies; k++)
        {
            _cut = false;
            _path.Clear();
            // Before the first press nothing moves, so a late answer costs nothing.
            if (Line(root.Copy(), k, 0, root.Running ? LeadSteps : 0)) return (Answer(root), true);
            if (_outOfTime) return (null, false);
            // Nothing was left untried at this depth: more discrepancies would only repeat these lines.
            if (!_cut) return (null, true);
        }
        return (null, false);
    }

    private HintAnswer Answer(HintBoard root)
    {
        if (_path.Count == 0)
            return new HintAnswer(HintAnswerKind.Wait, -1, false, _lines, _clock.Elapsed) { WaitsFor = HintWait.Turrets };
        var (due, column, afterDraw) = _path[0];
        // A press reached through a send-back the game has yet to draw may not be there: wait for the draw.
        if (afterDraw) return new HintAnswer(HintAnswerKind.Wait, -1, false, _lines, _clock.Elapsed) { WaitsFor = HintWait.SendBack };
        return HintAnswer.Press(column, _lines, _clock.Elapsed) with
        {
            DueIn = due,
            WaitsFor = root.HasFreeSlot ? HintWait.Turrets : HintWait.FreeSlot,
        };
    }

    /// <summary>Plays the policy from <paramref name="board"/>, branching into lower-ranked choices while discrepancies remain.</summary>
    private bool Line(HintBoard board, int discrepancies, int depth, int nextDecision)
    {
        _lines++;
        var mark = _path.Count;
        var ranked = Ranked(depth);
        var end = board.Now + MaxLineSteps;
        while (true)
        {
            if (!Advance(board, nextDecision, end))
            {
                if (board.Outcome == HintOutcome.Won && (!_robust || Holds())) return true;
                break;
            }
            Rank(board, ranked);
            if (ranked.Count == 0) break;
            if (discrepancies > 0)
            {
                for (var i = 1; i < ranked.Count; i++)
                {
                    var branch = board.Copy();
                    var at = _path.Count;
                    var next = Apply(branch, ranked[i]);
                    if (Line(branch, discrepancies - 1, depth + 1, next)) return true;
                    _path.RemoveRange(at, _path.Count - at);
                    if (_outOfTime) break;
                }
                if (_outOfTime) break;
            }
            else if (ranked.Count > 1) _cut = true;
            nextDecision = Apply(board, ranked[0]);
        }
        _path.RemoveRange(mark, _path.Count - mark);
        return false;
    }

    /// <summary>
    /// Whether the line on <see cref="_path"/> still wins with every press at once when due, half the delay after,
    /// and scattered anywhere within the delay.
    /// </summary>
    private bool Holds()
    {
        if (_delay == 0 || _path.Count == 0) return true;
        for (var variant = 0; variant < 4; variant++)
        {
            var board = _root.Copy();
            for (var i = 0; i < _path.Count; i++)
            {
                var offset = variant switch
                {
                    0 => 0,
                    1 => _delay / 2,
                    _ => _jitter.Next(_delay + 1),
                };
                var at = _path[i].Due + offset;
                while (board.Now < at && board.Outcome == HintOutcome.Playing)
                {
                    if ((board.Now & 255) == 0) CheckClock();
                    if (_outOfTime) return false;
                    board.Step();
                }
                if (!board.Press(_path[i].Column)) return false;
            }
            var end = board.Now + MaxLineSteps;
            while (board.Outcome == HintOutcome.Playing && board.Now < end)
            {
                if ((board.Now & 255) == 0) CheckClock();
                if (_outOfTime) return false;
                board.Step();
            }
            if (board.Outcome != HintOutcome.Won) return false;
        }
        return true;
    }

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

    /// <summary>Takes a choice: a wait lets the board run; a press is due now and lands the player's delay later.</summary>
    private int Apply(HintBoard board, int choice)
    {
        if (choice == Wait) return board.Now + WaitSteps;
        _path.Add((board.Now, choice, board.SendBacks > 0));
        var at = board.Now + _delay;
        while (board.Now < at && board.Outcome == HintOutcome.Playing) board.Step();
        board.Press(choice);
        // A slow player's next chance may come at once; a quick one still needs a moment between taps.
        return board.Now + Math.Max(0, PressGapSteps - _delay);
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
