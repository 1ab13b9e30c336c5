namespace Engine;

/// <summary>
/// What the player asks of the game, whichever device it came from: the window host turns keys and gamepad
/// buttons into these, so the game never sees a device.
/// </summary>
public enum PlayAction
{
    /// <summary>Press the front shooter of that column, counted from the left.</summary>
    Column1, Column2, Column3, Column4, Column5, Column6, Column7, Column8, Column9,
    /// <summary>Move the highlight along the front row.</summary>
    Previous, Next,
    /// <summary>Press what is highlighted: the shooter, the question's yes, the one button of a result or tutorial card.</summary>
    Confirm,
    /// <summary>Answers to the restart question.</summary>
    Yes, No,
    /// <summary>Ask to restart the level.</summary>
    Restart,
    /// <summary>Switch sound on or off.</summary>
    Sound,
    /// <summary>Ask for a hint.</summary>
    Hint,
    /// <summary>Open or close settings (after closing a card of the game's own).</summary>
    Settings,
    /// <summary>Close what is open: a card of the game's own, else settings (and an overlay's close or decline).</summary>
    Back,
    /// <summary>Move a full-screen overlay's focus (Tab and the up and down arrows); play has no use for them.</summary>
    FocusPrevious, FocusNext,
}
