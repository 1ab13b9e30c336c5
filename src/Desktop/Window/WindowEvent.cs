using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>One thing the window's devices said in a frame, in the order they said it; the host decides where each goes.</summary>
public readonly record struct WindowEvent(WindowEvent.Kinds Kind, PlayAction Action = default, Vector2? At = null)
{
    public enum Kinds
    {
        /// <summary>A key or gamepad button that stands for a play action.</summary>
        Action,
        Escape,
        /// <summary>F11 or Alt+Enter.</summary>
        Fullscreen,
        FocusLost,
        FocusGained,
        /// <summary>The left button (or a first touch) went down at <see cref="At"/>, in viewport pixels.</summary>
        PointerDown,
        /// <summary>The left button came up at <see cref="At"/>, which may be on the bars.</summary>
        PointerUp,
        /// <summary>A press and release quicker than a frame, seen only by the raw button watch, where the pointer is.</summary>
        Click,
        /// <summary>Where the pointer rests (null: away from the game).</summary>
        PointerRest,
    }
}
