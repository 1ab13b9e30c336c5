using Engine;
using Key = Raylib_cs.KeyboardKey;

namespace Desktop;

/// <summary>The window's keys the game plays with, and the action each stands for.</summary>
public static class PlayKeys
{
    /// <summary>The action of a pressed window key; null for keys the game does not use (or Alt+Enter, the fullscreen switch).</summary>
    public static PlayAction? Map(Key key, bool alt) => key switch
    {
        >= Key.One and <= Key.Nine => PlayAction.Column1 + (key - Key.One),
        >= Key.Kp1 and <= Key.Kp9 => PlayAction.Column1 + (key - Key.Kp1),
        Key.Left => PlayAction.Previous,
        Key.Right => PlayAction.Next,
        Key.Enter or Key.KpEnter when !alt => PlayAction.Confirm,
        Key.Space => PlayAction.Confirm,
        Key.R => PlayAction.Restart,
        Key.M => PlayAction.Sound,
        Key.Y => PlayAction.Yes,
        Key.N => PlayAction.No,
        Key.H => PlayAction.Hint,
        // Only the overlays (the ad, the privacy dialog) move their focus with these.
        Key.Tab => PlayAction.FocusNext,
        Key.Up => PlayAction.FocusPrevious,
        Key.Down => PlayAction.FocusNext,
        _ => null,
    };
}
