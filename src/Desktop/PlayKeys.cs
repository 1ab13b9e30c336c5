using Engine;
using Key = Raylib_cs.KeyboardKey;

namespace Desktop;

/// <summary>The window's keys the game plays with, as the game names them.</summary>
public static class PlayKeys
{
    /// <summary>The game's key for a pressed window key; null for keys the game does not use (or Alt+Enter, the fullscreen switch).</summary>
    public static InputKey? Map(Key key, bool alt) => key switch
    {
        >= Key.One and <= Key.Nine => InputKey.Digit1 + (key - Key.One),
        >= Key.Kp1 and <= Key.Kp9 => InputKey.Digit1 + (key - Key.Kp1),
        Key.Left => InputKey.Left,
        Key.Right => InputKey.Right,
        Key.Enter or Key.KpEnter when !alt => InputKey.Enter,
        Key.Space => InputKey.Space,
        Key.R => InputKey.R,
        Key.M => InputKey.M,
        Key.Y => InputKey.Y,
        Key.N => InputKey.N,
        Key.H => InputKey.H,
        Key.Tab => InputKey.Tab,
        Key.Up => InputKey.Up,
        Key.Down => InputKey.Down,
        _ => null,
    };
}
