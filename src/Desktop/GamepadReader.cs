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

    public void Read(KeyInput keys)
    {
        const int pad = 0;
        if (!RL.IsGamepadAvailable(pad)) return;
        if (RL.IsGamepadButtonPressed(pad, Pad.LeftFaceLeft)) keys.Enqueue(InputKey.PadLeft);
        if (RL.IsGamepadButtonPressed(pad, Pad.LeftFaceRight)) keys.Enqueue(InputKey.PadRight);
        if (RL.IsGamepadButtonPressed(pad, Pad.RightFaceDown)) keys.Enqueue(InputKey.PadA);
        if (RL.IsGamepadButtonPressed(pad, Pad.RightFaceRight)) keys.Enqueue(InputKey.PadB);
        if (RL.IsGamepadButtonPressed(pad, Pad.MiddleRight)) keys.Enqueue(InputKey.PadStart);
        if (RL.IsGamepadButtonPressed(pad, Pad.RightFaceUp)) keys.Enqueue(InputKey.PadY);
        var x = RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
        var now = x <= -StickPush ? -1 : x >= StickPush ? 1 : System.Math.Abs(x) < StickRest ? 0 : _stick;
        if (now != _stick && now != 0) keys.Enqueue(now < 0 ? InputKey.PadLeft : InputKey.PadRight);
        _stick = now;
    }
}
