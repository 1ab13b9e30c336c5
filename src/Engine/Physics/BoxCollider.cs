/*
 * Gives a box-shaped collider its ray test and world bounds, and holds the geometry helpers that
 * the colliders share. BoxCollider turns a ray into its own unrotated frame and passes it to
 * RayAabb, while Overlaps picks an exact test by the pair of shapes or falls back to bounds. The
 * helpers keep no state and read each collider's transform when called, so a result holds only for
 * the current pose. Touching shapes count as overlapping throughout.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>An oriented box of <see cref="size"/> (local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            // Marks the collider's group, if it has one, to be measured again; otherwise the group
            // would keep bounds from the old size.
            ShapeChanged();
        }
    }

    /// <summary>World half extents along the box's own axes.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(size * transform.lossyScale) * 0.5f;

    public override bool IntersectRay(in Ray ray, out float distance)
    {
        // Only rotation and translation are undone here, since scale is already in
        // WorldHalfExtents. Lengths are therefore unchanged, and the distance found in the box's
        // frame is also the distance along the world ray.
        var rot = transform.rotation;
        var inv = Quaternion.Inverse(rot);
        var o = Vector3.Transform(ray.origin - WorldCenter, inv);
        var d = Vector3.Transform(ray.direction, inv);
        return PhysicsMath.RayAabb(o, d, WorldHalfExtents, out distance);
    }

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var e = PhysicsMath.RotatedExtents(WorldHalfExtents, transform.rotation);
            return (c - e, c + e);
        }
    }
}

internal static class PhysicsMath
{
    /// <summary>
    /// Solves the quadratic with a leading coefficient of 1, so d must be unit length. From z = -5
    /// towards a unit sphere at the origin, b = -5, cc = 24 and disc = 1, giving t = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        // The origin is outside and the ray points away. Without this exit the negative root would
        // be clamped to 0 below and reported as a hit.
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0; // starts inside
        return true;
    }

    /// <summary>
    /// Ray against the side of an upright cylinder about the origin (radius r, from y = -h to y = h): the entry
    /// point on its round wall only, caps left to the caller.
    /// </summary>
    public static bool RayUprightCylinderSide(Vector3 o, Vector3 d, float r, float h, out float t)
    {
        t = 0;
        var a = d.X * d.X + d.Z * d.Z;
        // A ray parallel to the axis never crosses the round wall, and dividing by a would fail.
        if (a < 1e-12f) return false;
        var b = o.X * d.X + o.Z * d.Z;
        var c = o.X * o.X + o.Z * o.Z - r * r;
        var disc = b * b - a * c;
        if (disc < 0) return false;
        var root = MathF.Sqrt(disc);
        var near = (-b - root) / a;
        var far = (-b + root) / a;
        if (far < 0) return false;
        t = MathF.Max(near, 0f);
        var y = o.Y + d.Y * t;
        return y >= -h && y <= h;
    }

    /// <summary>Ray against a box centred at the origin with half extents e (slab test).</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 e, out float t)
    {
        // Starting at 0 rejects boxes behind the origin and gives distance 0 when the ray starts
        // inside.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        t = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ei = axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
            // Parallel to this pair of faces, the ray either stays between them or misses, so only
            // the origin matters.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            var inv = 1f / di;
            // Entry and exit for this axis: origin -5, direction 1 and half extent 1 give 4 and 6.
            // The ray hits only if the intervals of the three axes share a stretch.
            var t1 = (-ei - oi) * inv;
            var t2 = (ei - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        t = tMin;
        return true;
    }

    /// <summary>World half extents of the axis-aligned box that encloses a rotated box.</summary>
    public static Vector3 RotatedExtents(Vector3 half, Quaternion rot) =>
        MathUtil.PlacedExtents(half, Matrix4x4.CreateFromQuaternion(rot));

    public static bool Overlaps(Collider a, Collider b)
    {
        switch (a)
        {
            case SphereCollider sa when b is SphereCollider sb:
                {
                    var r = sa.WorldRadius + sb.WorldRadius;
                    return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
                }
            case SphereCollider sa when b is BoxCollider bb:
                return SphereBox(sa, bb);
            case BoxCollider ba when b is SphereCollider sb:
                return SphereBox(sb, ba);
            case BoxCollider ba when b is BoxCollider bb:
                return BoxBox(ba, bb);
            // Other pairs, such as any with a capsule, compare world bounds only, so near misses
            // at rounded or rotated corners can count as overlaps.
            default:
                {
                    var (amin, amax) = a.Bounds;
                    var (bmin, bmax) = b.Bounds;
                    return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
                }
        }
    }

    private static bool SphereBox(SphereCollider s, BoxCollider b)
    {
        var local = Vector3.Transform(s.WorldCenter - b.WorldCenter, Quaternion.Inverse(b.transform.rotation));
        var e = b.WorldHalfExtents;
        // A sphere centre inside the box clamps to itself, so the distance is 0 and they overlap.
        var closest = Vector3.Clamp(local, -e, e);
        var r = s.WorldRadius;
        return Vector3.DistanceSquared(local, closest) <= r * r;
    }

    // Separating-axis test for two oriented boxes.
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        var ra = Matrix4x4.CreateFromQuaternion(a.transform.rotation);
        var rb = Matrix4x4.CreateFromQuaternion(b.transform.rotation);
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        // The rows of a System.Numerics rotation matrix are the box's local axes in world space.
        ax[0] = new(ra.M11, ra.M12, ra.M13); ax[1] = new(ra.M21, ra.M22, ra.M23); ax[2] = new(ra.M31, ra.M32, ra.M33);
        bx[0] = new(rb.M11, rb.M12, rb.M13); bx[1] = new(rb.M21, rb.M22, rb.M23); bx[2] = new(rb.M31, rb.M32, rb.M33);
        var ea = a.WorldHalfExtents;
        var eb = b.WorldHalfExtents;
        var d = b.WorldCenter - a.WorldCenter;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, ax, ea, bx, eb)) return false;
            if (Separated(bx[i], d, ax, ea, bx, eb)) return false;
        }
        // Edge against edge: two boxes can be apart although none of their six face axes separates
        // them.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Parallel edges give a cross product near zero, which is no usable direction; the
                // face axes already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, d, ax, ea, bx, eb)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both boxes' projected half
    /// widths. The axis need not be unit length, as both sides scale with it; the small margin
    /// keeps rounding from separating touching boxes.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> ax, Vector3 ea, ReadOnlySpan<Vector3> bx, Vector3 eb)
    {
        var pa = ea.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + ea.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + ea.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        var pb = eb.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + eb.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + eb.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > pa + pb + 1e-5f;
    }
}
