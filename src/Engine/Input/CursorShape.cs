namespace Engine;

/// <summary>What the pointer shows over the game.</summary>
public enum CursorShape
{
    Default,
    /// <summary>Over something that takes a press.</summary>
    Hand,
    /// <summary>Over something that would refuse a press.</summary>
    NotAllowed,
}
