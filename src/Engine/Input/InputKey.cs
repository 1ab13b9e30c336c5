namespace Engine;

/// <summary>The keys and gamepad buttons the game reads; the window host turns its own key codes into these.</summary>
public enum InputKey
{
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Enter, Space, Escape, R, M, Y, N, H,
    PadLeft, PadRight, PadA, PadB, PadStart, PadY,
    // Only the overlays (the ad, the privacy dialog) move their focus with these.
    Tab, Up, Down,
}
