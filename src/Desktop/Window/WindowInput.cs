using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Reads the window's devices once a frame into one queue of events: keys and gamepad buttons as play actions
/// (apart from the devices that made them), Escape, the fullscreen switch, focus changes, the mouse, the raw quick
/// clicks and where the pointer rests.
/// </summary>
public sealed class WindowInput : IDisposable
{
    private readonly X11ButtonWatch? _rawButtons;
    private readonly GamepadReader _pad = new();
    private readonly List<PlayAction> _padActions = new();
    private bool _wasFocused = true;

    public WindowInput(X11ButtonWatch? rawButtons) => _rawButtons = rawButtons;

    /// <summary>
    /// This frame's events into <paramref name="into"/>. During a playback (<paramref name="fromPlayer"/> false) only
    /// the fullscreen switch: the game gets its input from the recording. Under a full-screen ad
    /// (<paramref name="frozen"/>) the gamepad is not read, so no press waits to act once the ad is gone.
    /// </summary>
    public void Collect(List<WindowEvent> into, Viewport viewport, bool frozen, bool fromPlayer)
    {
        var alt = RL.IsKeyDown(Raylib_cs.KeyboardKey.LeftAlt) || RL.IsKeyDown(Raylib_cs.KeyboardKey.RightAlt);
        // The pressed-key queue keeps every press since the last frame, also one already released again
        // (a quick tap, synthetic input), which the key-state view misses.
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            var k = (Raylib_cs.KeyboardKey)key;
            if (k == Raylib_cs.KeyboardKey.F11 || (k == Raylib_cs.KeyboardKey.Enter && alt)) into.Add(new(WindowEvent.Kinds.Fullscreen));
            else if (!fromPlayer) continue;
            else if (k == Raylib_cs.KeyboardKey.Escape) into.Add(new(WindowEvent.Kinds.Escape));
            else if (PlayKeys.Map(k, alt) is { } action) into.Add(new(WindowEvent.Kinds.Action, action));
        }
        if (!fromPlayer) return;
        // Read under a full-screen ad too: its buttons take the pad as they take the keys.
        _padActions.Clear();
        _pad.Read(_padActions);
        foreach (var action in _padActions) into.Add(new(WindowEvent.Kinds.Action, action));
        var focused = RL.IsWindowFocused();
        if (_wasFocused && !focused) into.Add(new(WindowEvent.Kinds.FocusLost));
        else if (!_wasFocused && focused) into.Add(new(WindowEvent.Kinds.FocusGained));
        _wasFocused = focused;

        var (rawPresses, rawReleases) = TakeRawClicks();
        // The mouse and a first touch both drive pointer 0; raylib reports a touch as the left button too.
        var pressed = RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        var released = RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        var mouse = RL.GetMousePosition();
        if (pressed && viewport.ToGame(mouse) is { } down) into.Add(new(WindowEvent.Kinds.PointerDown, At: down));
        if (released) into.Add(new(WindowEvent.Kinds.PointerUp, At: new Vector2(mouse.X - viewport.X, mouse.Y - viewport.Y)));
        var onScreen = RL.IsCursorOnScreen();
        // Clicks pressed and released again since the last frame leave the button's state unchanged: only the
        // raw count shows them. Each counts once, where the pointer is.
        if (!(pressed || released || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || !onScreen) && viewport.ToGame(mouse) is { } at)
            for (var i = Math.Min(rawPresses, rawReleases); i > 0; i--)
                into.Add(new(WindowEvent.Kinds.Click, At: at));
        into.Add(new(WindowEvent.Kinds.PointerRest, At: onScreen ? viewport.ToGame(mouse) : null));
    }

    private (int presses, int releases) TakeRawClicks()
    {
        if (_rawButtons == null) return (0, 0);
        _rawButtons.Poll();
        return _rawButtons.Take();
    }

    public void Dispose() => _rawButtons?.Dispose();
}
