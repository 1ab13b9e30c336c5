using System.Diagnostics;
using System.Globalization;
using System.Linq;

namespace Game.Play.Solver;

/// <summary>
/// Finds a winning press sequence by limited-discrepancy search. Every playthrough follows a ranked default policy
/// (press a shooter that can hit now, else dig for one that can, else wait while someone still fires) except at a
/// few decisions, where it takes a lower-ranked choice. Playthroughs with fewer such deviations are tried first, so
/// the first win found is close to how a sensible player would play. Worlds cannot be copied, so each playthrough
/// replays from the start; its decisions are recorded so deviations can be placed on them.
/// </summary>
public sealed class PressSearch
{
    private const int Wait = -1;

    private readonly Func<ILevelPlay> _start;
    private readonly SearchLimits _limits;

    public PressSearch(Func<ILevelPlay> start, SearchLimits? limits = null)
    {
        _start = start;
        _limits = limits ?? new SearchLimits();
    }

    private sealed record Run(PlayOutcome Outcome, double GameTime, List<Press> Presses, List<int> ChoiceCounts, string End, bool Drew);

    private readonly Stopwatch _clock = new();

    public SearchResult Solve()
    {
        var clock = _clock;
        clock.Restart();
        // A node: the choice index taken at each decision up to the last deviation (0 = the policy's own choice).
        var queue = new Queue<int[]>();
        queue.Enqueue(Array.Empty<int>());
        var runs = 0;
        double simulated = 0;
        Run? best = null;
        var drew = false;
        while (queue.Count > 0 && runs < _limits.MaxRuns && simulated < _limits.MaxTotalGameTime && clock.Elapsed.TotalSeconds < _limits.MaxRealTime)
        {
            var choices = queue.Dequeue();
            var run = Play(choices);
            runs++;
            simulated += run.GameTime;
            drew |= run.Drew;
            if (run.Outcome == PlayOutcome.Won)
                return new SearchResult(true, run.Presses, run.GameTime, runs, clock.Elapsed) { DrawSeen = drew, Choices = choices, ChoiceCounts = run.ChoiceCounts };
            if (best == null || run.GameTime > best.GameTime) best = run;
            // Children deviate once more, at a decision after this node's last deviation.
            for (var i = choices.Length; i < run.ChoiceCounts.Count; i++)
            {
                for (var alt = 1; alt < run.ChoiceCounts[i]; alt++)
                {
                    var child = new int[i + 1];
                    Array.Copy(choices, child, choices.Length);
                    child[i] = alt;
                    queue.Enqueue(child);
                }
            }
        }
        var stop = queue.Count == 0 ? $"every line within {_limits.ChoicesPerDecision} choices a decision was tried ({runs} playthroughs{(drew ? ", at one draw of the countdown's send-backs" : "")})"
            : runs >= _limits.MaxRuns ? $"the search reached its cap of {_limits.MaxRuns} playthroughs"
            : simulated >= _limits.MaxTotalGameTime ? string.Create(CultureInfo.InvariantCulture, $"the search reached its cap of {_limits.MaxTotalGameTime:0} s of game time over all playthroughs")
            : string.Create(CultureInfo.InvariantCulture, $"the level ran out of its time limit of {_limits.MaxRealTime:0} s of real time");
        return new SearchResult(false, best?.Presses ?? new List<Press>(), best?.GameTime ?? 0, runs, clock.Elapsed, best?.End ?? "", stop) { DrawSeen = drew };
    }

    /// <summary>One playthrough taking these choices at its first decisions and the policy's own after: whether it wins.</summary>
    public bool Wins(IReadOnlyList<int> choices)
    {
        _clock.Restart();
        return Play(choices.ToArray()).Outcome == PlayOutcome.Won;
    }

    private Run Play(int[] forced)
    {
        using var play = _start();
        var presses = new List<Press>();
        var counts = new List<int>();
        var ranked = new List<(int Column, int Score)>();
        var frame = 0;
        var nextDecision = 0;
        var outOfTime = false;
        var delay = _limits.PressDelayFrames;
        // After a press the next chance may come at once; the quick player still needs their gap between taps.
        var gap = Math.Max(0, _limits.FramesBetweenPresses - delay);
        int pending = Wait, pendingAt = 0;
        while (play.Outcome == PlayOutcome.Playing && play.GameTime < _limits.MaxGameTime)
        {
            // A very slow level could keep one playthrough going for hours of game time: the real-time limit holds here too.
            if ((frame & 255) == 0 && _clock.Elapsed.TotalSeconds >= _limits.MaxRealTime) { outOfTime = true; break; }
            if (pending != Wait)
            {
                // The press comes the player's delay after its chance; the world has run on meanwhile.
                if (frame >= pendingAt)
                {
                    if (play.HasFreeSlot && play.FrontShooters().Any(s => s.Column == pending))
                    {
                        play.Press(pending);
                        presses.Add(new Press(frame, pending));
                    }
                    pending = Wait;
                    nextDecision = frame + gap;
                }
            }
            else if (frame >= nextDecision && play.HasFreeSlot)
            {
                var front = play.FrontShooters();
                if (front.Count > 0)
                {
                    Rank(play, front, ranked);
                    var index = counts.Count < forced.Length ? forced[counts.Count] : 0;
                    counts.Add(ranked.Count);
                    var column = ranked[Math.Min(index, ranked.Count - 1)].Column;
                    if (column == Wait) nextDecision = frame + _limits.WaitFrames;
                    else if (delay > 0)
                    {
                        pending = column;
                        pendingAt = frame + delay;
                    }
                    else
                    {
                        play.Press(column);
                        presses.Add(new Press(frame, column));
                        nextDecision = frame + _limits.FramesBetweenPresses;
                    }
                }
            }
            play.Step();
            frame++;
        }
        var outcome = play.Outcome == PlayOutcome.Playing ? PlayOutcome.Lost : play.Outcome;
        var end = outcome == PlayOutcome.Won ? ""
            : outOfTime ? string.Create(CultureInfo.InvariantCulture, $"the playthrough was stopped by the time limit of {_limits.MaxRealTime:0} s of real time; {play.DescribeEnd()}")
            : play.Outcome == PlayOutcome.Playing
            ? string.Create(CultureInfo.InvariantCulture, $"the playthrough reached its cap of {_limits.MaxGameTime:0} s of game time; {play.DescribeEnd()}")
            : play.DescribeEnd();
        return new Run(outcome, play.GameTime, presses, counts, end, play.SendBacks > 0);
    }

    /// <summary>The choices at a decision, best first, cut to the limit.</summary>
    private void Rank(ILevelPlay play, IReadOnlyList<FrontShooter> front, List<(int Column, int Score)> ranked)
    {
        ranked.Clear();
        foreach (var s in front)
        {
            // Never seat a shooter with nothing left to hit unless that uncovers one that can hit now.
            var score = s.CanHitNow ? 4 : s.BehindCanHitNow ? 2 : s.HasTargetsLeft ? 1 : 0;
            if (score == 0 && !s.BehindCanHitNow) continue;
            ranked.Add((s.Column, score));
        }
        // Waiting is good while someone is firing and nothing at the front can hit yet; otherwise a last resort.
        var waitScore = play.SeatedCanFire ? 3 : 0;
        if (ranked.Count == 0 || play.SeatedCanFire) ranked.Add((Wait, waitScore));
        ranked.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Column.CompareTo(b.Column));
        if (ranked.Count > _limits.ChoicesPerDecision) ranked.RemoveRange(_limits.ChoicesPerDecision, ranked.Count - _limits.ChoicesPerDecision);
    }
}
