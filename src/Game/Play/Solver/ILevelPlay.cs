namespace Game.Play.Solver;

/// <summary>
/// One fresh run of a level, stepped a frame at a time. Runs are deterministic: the same presses on the same frames
/// give the same game, which is what lets the search replay a prefix instead of copying a world.
/// </summary>
public interface ILevelPlay : IDisposable
{
    PlayOutcome Outcome { get; }

    /// <summary>Game time (scaled) since the run began, in seconds.</summary>
    double GameTime { get; }

    /// <summary>Advances one frame.</summary>
    void Step();

    /// <summary>True when a turret slot is free, so a press would seat a shooter.</summary>
    bool HasFreeSlot { get; }

    /// <summary>True when some seated shooter still has ammunition and a target it could hit now.</summary>
    bool SeatedCanFire { get; }

    /// <summary>The shooters that can be pressed now, in column order.</summary>
    IReadOnlyList<FrontShooter> FrontShooters();

    /// <summary>Shooters the no-match countdown has sent back so far: each one a random draw of seat and column.</summary>
    int SendBacks => 0;

    /// <summary>Presses the front-row shooter of a column, through the game's own input.</summary>
    void Press(int column);

    /// <summary>What the board looks like now, for a designer told why a line of play was lost.</summary>
    string DescribeEnd() => Outcome == PlayOutcome.Lost ? "the level was lost" : "the level was still in play";
}
