using Game.Play.Solver;

namespace Game.Play.Autoplay;

/// <summary>
/// Plays a level with a careless policy at the search's tapping pace. Early levels should fall to it; a late level
/// it wins is too loose for its place in the set.
/// </summary>
public static class CarelessPlay
{
    public const int DefaultSeed = 12345;

    public static CarelessResult Play(Func<ILevelPlay> start, CarelessPolicy policy, SearchLimits? limits = null, int seed = DefaultSeed)
    {
        limits ??= new SearchLimits();
        var random = new System.Random(seed);
        using var play = start();
        var presses = 0;
        var frame = 0;
        var next = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (play.Outcome == PlayOutcome.Playing && play.GameTime < limits.MaxGameTime)
        {
            if ((frame & 255) == 0 && clock.Elapsed.TotalSeconds >= limits.MaxRealTime) break;
            if (frame >= next && play.HasFreeSlot)
            {
                var front = play.FrontShooters();
                if (front.Count > 0)
                {
                    var pick = policy == CarelessPolicy.First ? front[0] : front[random.Next(front.Count)];
                    play.Press(pick.Column);
                    presses++;
                    next = frame + limits.FramesBetweenPresses;
                }
            }
            play.Step();
            frame++;
        }
        return new CarelessResult(policy, play.Outcome == PlayOutcome.Won, presses, play.GameTime);
    }
}
