/*
 * Gives a ball's ray hits, bounds and half height, all from one world radius worked out from the
 * transform's scale at each call.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            // A group chunk's stored box was measured from the old radius.
            ShapeChanged();
        }
    }

    public float WorldRadius
    {
        get
        {
            // Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3,
            // 2) gives 1.5.
            var s = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override bool IntersectRay(in Ray ray, out float distance) =>
        PhysicsMath.RaySphere(ray.origin, ray.direction, WorldCenter, WorldRadius, out distance);

    internal override float HalfHeight => WorldRadius;

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return (c - r, c + r);
        }
    }
}
