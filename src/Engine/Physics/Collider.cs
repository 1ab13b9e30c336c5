using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of the colliders. A trigger reports colliders that newly overlap it through OnTriggerEnter, on the
/// components of both objects. A collider takes part while it is alive, <see cref="enabled"/> and its object
/// is active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    public bool enabled = true;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Triggers are never grouped: one that becomes a trigger leaves its group.
            Chunk?.Leave(transform);
        }
    }

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The group of still-standing colliders this one is kept in for the triggers' broad phase, if any.</summary>
    internal ColliderChunk? Chunk;
    /// <summary>Registered but not yet placed among the loose ones or in a group.</summary>
    internal bool Homeless;

    /// <summary>The shape changed: its group measures it again.</summary>
    protected void ShapeChanged()
    {
        if (Chunk != null) Chunk.Dirty = true;
    }
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    internal int PhysicsId;
    internal bool Registered;

    /// <summary>Whether this collider currently takes part in triggers and ray casts.</summary>
    public bool IsParticipating => enabled && IsAlive && gameObject.activeInHierarchy;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => transform.TransformPoint(_center);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Awake() => gameObject.World.Physics.Register(this);

    protected internal override void OnDestroy() => gameObject.World.Physics.Unregister(this);

    /// <summary>Distance along the ray to the first point of this shape, or false when the ray misses it.</summary>
    public abstract bool IntersectRay(in Ray ray, out float distance);

    /// <summary>Half the shape's extent along world y (for landing on the ground).</summary>
    internal virtual float HalfHeight
    {
        get
        {
            var (min, max) = Bounds;
            return (max.Y - min.Y) * 0.5f;
        }
    }

    /// <summary>Axis-aligned world bounds (min, max).</summary>
    public abstract (Vector3 min, Vector3 max) Bounds { get; }
}
