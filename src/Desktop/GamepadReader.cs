using System.Collections.Generic;
using Engine;
using Pad = Raylib_cs.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The first gamepad: D-pad and left stick move, A presses, Y asks for a hint, Start and B go to settings. The stick counts as one
/// press each time it is pushed past the middle of its travel, not once a frame while held.
/// </summary>
public sealed class GamepadReader
{
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;
    private int _stick;

    private static readonly (Pad button, PlayAction action)[] Buttons =
    {
        (Pad.LeftFaceLeft, PlayAction.Previous), (Pad.LeftFaceRight, PlayAction.Next), (Pad.RightFaceDown, PlayAction.Confirm),
        (Pad.RightFaceRight, PlayAction.Back), (Pad.MiddleRight, PlayAction.Settings), (Pad.RightFaceUp, PlayAction.Hint),
    };

    /// <summary>Adds the actions of the buttons pressed since the last frame to <paramref name="into"/>.</summary>
    public void Read(List<PlayAction> into)
    {
        const int pad = 0;
        if (!RL.IsGamepadAvailable(pad)) return;
        foreach (var (button, action) in Buttons)
            if (RL.IsGamepadButtonPressed(pad, button)) into.Add(action);
        var x = RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
        var now = x <= -StickPush ? -1 : x >= StickPush ? 1 : System.Math.Abs(x) < StickRest ? 0 : _stick;
        if (now != _stick && now != 0) into.Add(now < 0 ? PlayAction.Previous : PlayAction.Next);
        _stick = now;
    }
}
