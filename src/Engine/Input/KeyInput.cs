using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Key and button presses since the game last read them, where the pointer rests, and the cursor the game wants
/// there. The host fills the first two before a frame's step; the game reads them during it.
/// </summary>
public sealed class KeyInput
{
    private readonly List<InputKey> _pending = new();

    public void Enqueue(InputKey key)
    {
        _pending.Add(key);
        Observer?.Key(key);
    }

    internal IInputObserver? Observer { get; set; }

    /// <summary>Moves every press queued so far into <paramref name="into"/>, oldest first.</summary>
    public void TakeAll(List<InputKey> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>The pointer's screen point while it is over the game; null when there is no pointer (headless) or it is away.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>The cursor the game asks for under the pointer.</summary>
    public CursorShape Cursor { get; set; }
}
