namespace Services;

// The outside services the game talks to, one small interface each, shaped by what the game calls.

// ---------------- haptics ----------------

public enum HapticPattern
{
    Success,
    Failure,
    Warning,
    Light,
    Medium,
    Heavy,
    Default,
    Selection,
}
