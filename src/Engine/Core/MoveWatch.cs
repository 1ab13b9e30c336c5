namespace Engine;

/// <summary>
/// Raised by the transforms that carry it (<see cref="Transform.watch"/>) when one of them is moved, turned,
/// scaled or given a new parent: a drawer that keeps bounds around a figure measures it again only once raised.
/// Raising it raises <see cref="Outer"/> too, so a set of figures can be passed over while its own is down.
/// </summary>
public sealed class MoveWatch
{
    public bool Moved;
    /// <summary>One of the carriers changed parent.</summary>
    public bool Reparented;
    public MoveWatch? Outer;

    public void Raise()
    {
        Moved = true;
        if (Outer != null) Outer.Moved = true;
    }
}
