/*
 * Keeps components waiting to start, with the lowest Sequence at index 0. World pushes each one as
 * it is queued, then peeks and pops the earliest while Count is above zero.
 */
using System;

namespace Engine;

/// <summary>A binary min-heap of components by creation order; grows, never allocates once large enough.</summary>
internal sealed class StartQueue
{
    private Component[] _items = new Component[64];

    public int Count { get; private set; }

    public Component Peek() => _items[0];

    public void Push(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        var i = Count++;
        while (i > 0)
        {
            // Slots 5 and 6 both have parent 2, matching the children 2i + 1 and 2i + 2 in Pop.
            var parent = (i - 1) >> 1;
            if (_items[parent].Sequence <= c.Sequence) break;
            _items[i] = _items[parent];
            i = parent;
        }
        _items[i] = c;
    }

    public void Pop()
    {
        var last = _items[--Count];
        // Clears the freed slot so the array does not keep a removed component alive.
        _items[Count] = null!;
        if (Count == 0) return;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && _items[child + 1].Sequence < _items[child].Sequence) child++;
            if (_items[child].Sequence >= last.Sequence) break;
            _items[i] = _items[child];
            i = child;
        }
        _items[i] = last;
    }
}
