using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A flat-ended cylinder standing along its object's y axis around <see cref="Collider.center"/> (a disc when low).
/// Its radius grows with the larger of the x and z scales, its height with the y scale.
/// </summary>
public sealed class CylinderCollider : UprightCollider
{
    public CylinderCollider() : base(1f)
    {
    }

    public override bool IntersectRay(in Ray ray, out float distance)
    {
        var inv = Quaternion.Inverse(transform.rotation);
        var o = Vector3.Transform(ray.origin - WorldCenter, inv);
        var d = Vector3.Transform(ray.direction, inv);
        var r = WorldRadius;
        var h = WorldHalfHeight;
        var best = float.PositiveInfinity;
        if (PhysicsMath.RayUprightCylinderSide(o, d, r, h, out var t)) best = t;
        if (MathF.Abs(d.Y) > 1e-9f)
        {
            foreach (var cap in stackalloc[] { h, -h })
            {
                var tc = (cap - o.Y) / d.Y;
                if (tc < 0) continue;
                var p = o + d * tc;
                if (p.X * p.X + p.Z * p.Z <= r * r) best = MathF.Min(best, tc);
            }
        }
        // Starting inside counts as a hit at once, as for the other shapes.
        if (MathF.Abs(o.Y) <= h && o.X * o.X + o.Z * o.Z <= r * r) best = 0f;
        distance = float.IsPositiveInfinity(best) ? 0f : best;
        return !float.IsPositiveInfinity(best);
    }

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = WorldRadius;
            var e = PhysicsMath.RotatedExtents(new Vector3(r, WorldHalfHeight, r), transform.rotation);
            return (c - e, c + e);
        }
    }
}
