/*
 * Checks how PlayKeys.Map turns a key and the Alt state into a PlayAction or null, and that the
 * key list shown to the player names the playing keys. The two tests keep separate hand-written
 * lists, so a new key has to be added to both.
 */
using System.Linq;
using Engine;
using Game.Scene;
using Xunit;
using Key = Raylib_cs.KeyboardKey;

namespace Desktop.Tests;

/// <summary>The window's keys and what each asks of the game, against the list of keys the game shows.</summary>
public class PlayKeysTests
{
    [Theory]
    [InlineData(Key.One, false, PlayAction.Column1)]
    [InlineData(Key.Nine, false, PlayAction.Column9)]
    [InlineData(Key.Kp4, false, PlayAction.Column4)]
    [InlineData(Key.Left, false, PlayAction.Previous)]
    [InlineData(Key.Right, false, PlayAction.Next)]
    [InlineData(Key.Enter, false, PlayAction.Confirm)]
    [InlineData(Key.KpEnter, false, PlayAction.Confirm)]
    [InlineData(Key.Space, false, PlayAction.Confirm)]
    [InlineData(Key.R, false, PlayAction.Restart)]
    [InlineData(Key.Y, false, PlayAction.Yes)]
    [InlineData(Key.N, false, PlayAction.No)]
    [InlineData(Key.M, false, PlayAction.Sound)]
    [InlineData(Key.H, false, PlayAction.Hint)]
    [InlineData(Key.Enter, true, null)] // Alt+Enter is the fullscreen switch
    [InlineData(Key.Zero, false, null)]
    [InlineData(Key.Escape, false, null)] // the session's, not a play action
    public void Each_key_stands_for_its_action(Key key, bool alt, PlayAction? action) => Assert.Equal(action, PlayKeys.Map(key, alt));

    [Fact]
    public void The_keys_list_names_every_key_the_window_plays_with()
    {
        // Joined into one string so that a name is found even inside an entry covering several
        // keys; the match is a case-sensitive substring search.
        var listed = string.Join(" ", PlayControlsScenePart.KeyList.Select(k => k.key));
        foreach (var name in new[] { "1", "9", "Left", "Right", "Enter", "Space", "R", "M", "H", "Escape", "F11", "Alt+Enter", "Gamepad" })
            Assert.Contains(name, listed);
    }
}
