namespace Game.Play.Hint;

/// <summary>What the hint asks the player to wait for before the next press.</summary>
public enum HintWait
{
    /// <summary>The seated shooters fire first.</summary>
    Turrets,

    /// <summary>Every slot is taken: a spent shooter has to leave.</summary>
    FreeSlot,

    /// <summary>The no-match countdown sends a shooter back at random first.</summary>
    SendBack,
}
