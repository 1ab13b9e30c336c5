using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// The colliders of many siblings (a block of figures under one parent), kept together so that the triggers' broad
/// phase can pass over all of them with one test while the parent carries them along: each chunk keeps a box around
/// its members in the parent's own space, which stays true however the parent moves or turns, and is measured
/// again only when a member moves on its parent, changes shape, or leaves.
/// </summary>
internal sealed class ColliderGroup(PhysicsWorld physics, Transform parent)
{
    public const int ChunkSize = 32;
    public readonly PhysicsWorld Physics = physics;
    public readonly Transform Parent = parent;
    public readonly List<ColliderChunk> Chunks = new();

    public void Add(Collider c)
    {
        var t = c.transform;
        var chunk = t.Chunk;
        if (chunk == null || chunk.Group != this)
        {
            chunk = Chunks.Count > 0 && Chunks[^1].Members.Count < ChunkSize ? Chunks[^1] : null;
            if (chunk == null)
            {
                chunk = new ColliderChunk(this);
                Chunks.Add(chunk);
            }
            t.Chunk = chunk;
        }
        chunk.Members.Add(c);
        c.Chunk = chunk;
        chunk.Dirty = true;
    }
}

internal sealed class ColliderChunk(ColliderGroup group)
{
    public readonly ColliderGroup Group = group;
    public readonly List<Collider> Members = new();
    /// <summary>A member moved on the parent, changed shape, joined or left: the box is measured again before use.</summary>
    public bool Dirty = true;
    /// <summary>Around every member, in the parent's space.</summary>
    public Vector3 Min, Max;

    /// <summary>The colliders of <paramref name="t"/> leave the group (it changes parent, is destroyed, or holds a new trigger).</summary>
    public void Leave(Transform t)
    {
        if (t.Chunk == this) t.Chunk = null;
        for (var i = Members.Count - 1; i >= 0; i--)
        {
            var c = Members[i];
            if (c.transform != t) continue;
            Members.RemoveAt(i);
            c.Chunk = null;
            Group.Physics.Rehome(c);
        }
        Dirty = true;
    }

    public void Remove(Collider c)
    {
        Members.Remove(c);
        c.Chunk = null;
        var t = c.transform;
        if (t.Chunk == this)
        {
            var stillHere = false;
            foreach (var m in Members) stillHere |= m.transform == t;
            if (!stillHere) t.Chunk = null;
        }
        Dirty = true;
    }

    /// <summary>
    /// Measures the members where they stand, each as the ball around its world bounds, and keeps the box around the
    /// balls in the parent's space (<paramref name="toParent"/>: world to parent, a rigid motion).
    /// </summary>
    public void Measure(in Matrix4x4 toParent)
    {
        Dirty = false;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < Members.Count; i++)
        {
            var (lo, hi) = Members[i].Bounds;
            var radius = (hi - lo).Length() * 0.5f + PhysicsWorld.ChunkSlack;
            var centre = Vector3.Transform((lo + hi) * 0.5f, toParent);
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
        }
        Min = min;
        Max = max;
    }

    /// <summary>The box's world bounds under the parent's world matrix.</summary>
    public (Vector3 min, Vector3 max) WorldBox(in Matrix4x4 toWorld)
    {
        var (c, e) = MathUtil.PlacedBox(Min, Max, toWorld);
        return (c - e, c + e);
    }
}
