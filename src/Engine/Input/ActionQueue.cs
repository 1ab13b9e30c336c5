using System.Collections.Generic;

namespace Engine;

/// <summary>The player's actions since the game last read them: the host queues them before a frame's step, the game takes them during it.</summary>
public sealed class ActionQueue
{
    private readonly List<PlayAction> _pending = new();

    public void Enqueue(PlayAction action)
    {
        _pending.Add(action);
        Observer?.Action(action);
    }

    internal IInputObserver? Observer { get; set; }

    /// <summary>Moves every action queued so far into <paramref name="into"/>, oldest first.</summary>
    public void TakeAll(List<PlayAction> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
