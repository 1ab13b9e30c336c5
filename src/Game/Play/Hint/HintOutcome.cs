namespace Game.Play.Hint;

/// <summary>How a line of play on the hint's board ended, or that it goes on.</summary>
public enum HintOutcome
{
    Playing,
    Won,
    /// <summary>The block reached the bank (or came within the board's safety margin of it).</summary>
    ReachedBank,
    /// <summary>Every slot taken and none fired for the stall time: the game would send one back at random.</summary>
    Stalled,
    /// <summary>Some colour has fewer shots left anywhere than its targets need.</summary>
    OutOfShots,
}
