using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule standing along its object's y axis around <see cref="Collider.center"/>: <see cref="height"/> from end
/// to end (at least twice the radius), <see cref="radius"/> across. Its radius grows with the larger of the x and z
/// scales, its height with the y scale.
/// </summary>
public sealed class CapsuleCollider : UprightCollider
{
    public CapsuleCollider() : base(2f)
    {
    }

    /// <summary>Half the length of the straight part between the two end spheres, in world units.</summary>
    private float WorldHalfSegment => MathF.Max(0f, WorldHalfHeight - WorldRadius);

    public override bool IntersectRay(in Ray ray, out float distance)
    {
        var inv = Quaternion.Inverse(transform.rotation);
        var o = Vector3.Transform(ray.origin - WorldCenter, inv);
        var d = Vector3.Transform(ray.direction, inv);
        var r = WorldRadius;
        var h = WorldHalfSegment;
        var best = float.PositiveInfinity;
        if (PhysicsMath.RayUprightCylinderSide(o, d, r, h, out var t)) best = t;
        if (PhysicsMath.RaySphere(o, d, new Vector3(0, h, 0), r, out t)) best = MathF.Min(best, t);
        if (PhysicsMath.RaySphere(o, d, new Vector3(0, -h, 0), r, out t)) best = MathF.Min(best, t);
        distance = float.IsPositiveInfinity(best) ? 0f : best;
        return !float.IsPositiveInfinity(best);
    }

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = WorldRadius;
            var e = PhysicsMath.RotatedExtents(new Vector3(r, WorldHalfSegment + r, r), transform.rotation);
            return (c - e, c + e);
        }
    }
}
