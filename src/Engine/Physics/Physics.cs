using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

// Colliders, rigid bodies, triggers and ray casts. Shapes live in world space: a collider follows its
// transform's position, rotation and lossy scale.

public enum ForceMode
{
    /// <summary>Changes the velocity at once by force / mass.</summary>
    Impulse,
    /// <summary>A force applied over the next physics step (force × delta / mass).</summary>
    Force,
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public Transform transform => collider.transform;
}

/// <summary>
/// Base of the colliders. A trigger reports colliders that newly overlap it through OnTriggerEnter, on the
/// components of both objects. A collider takes part while it is alive, <see cref="enabled"/> and its object
/// is active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    public Vector3 center;
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    internal int PhysicsId;
    internal bool Registered;

    /// <summary>Whether this collider currently takes part in triggers and ray casts.</summary>
    public bool IsParticipating => enabled && IsAlive && gameObject.activeInHierarchy;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => transform.TransformPoint(center);

    protected internal override void Awake() => gameObject.World.Physics.Register(this);

    protected internal override void OnDestroy() => gameObject.World.Physics.Unregister(this);

    /// <summary>Distance along the ray to the first point of this shape, or false when the ray misses it.</summary>
    public abstract bool IntersectRay(in Ray ray, out float distance);

    /// <summary>Half the shape's extent along world y (for landing on the ground).</summary>
    internal abstract float HalfHeight { get; }

    /// <summary>Axis-aligned world bounds (min, max).</summary>
    public abstract (Vector3 min, Vector3 max) Bounds { get; }
}

/// <summary>An oriented box of <see cref="size"/> (local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    /// <summary>World half extents along the box's own axes.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(size * transform.lossyScale) * 0.5f;

    public override bool IntersectRay(in Ray ray, out float distance)
    {
        var rot = transform.rotation;
        var inv = Quaternion.Inverse(rot);
        var o = Vector3.Transform(ray.origin - WorldCenter, inv);
        var d = Vector3.Transform(ray.direction, inv);
        return PhysicsMath.RayAabb(o, d, WorldHalfExtents, out distance);
    }

    internal override float HalfHeight
    {
        get
        {
            var (min, max) = Bounds;
            return (max.Y - min.Y) * 0.5f;
        }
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

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get
        {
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

/// <summary>
/// A body moved by the physics step: gravity, velocity and angular velocity (world axes, radians per second),
/// landing on the ground plane and coming to rest there. A kinematic body is left where the game puts it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    /// <summary>Fraction of linear velocity lost per second in the air.</summary>
    public float drag;
    /// <summary>Fraction of angular velocity lost per second in the air.</summary>
    public float angularDrag = 0.05f;
    /// <summary>How much of the downward speed comes back up on landing (0 none, 1 all).</summary>
    public float bounciness = 0.25f;
    /// <summary>Fraction of sliding and spinning speed lost per second while touching the ground.</summary>
    public float groundFriction = 4f;

    private Vector3 _pendingForce;
    private Vector3 _pendingTorque;

    internal bool Registered;

    /// <summary>True while the body lies on the ground plane.</summary>
    public bool isGrounded { get; internal set; }
    /// <summary>True once the body has come to rest on the ground; an impulse wakes it.</summary>
    public bool IsSleeping { get; internal set; }

    public bool IsParticipating => !isKinematic && IsAlive && gameObject.activeInHierarchy;

    protected internal override void Awake() => gameObject.World.Physics.Register(this);

    protected internal override void OnDestroy() => gameObject.World.Physics.Unregister(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Impulse)
    {
        var m = mass > 0 ? mass : 1f;
        if (mode == ForceMode.Impulse) velocity += force / m;
        else _pendingForce += force / m;
        IsSleeping = false;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Impulse)
    {
        var m = mass > 0 ? mass : 1f;
        if (mode == ForceMode.Impulse) angularVelocity += torque / m;
        else _pendingTorque += torque / m;
        IsSleeping = false;
    }

    internal void TakePending(float dt)
    {
        velocity += _pendingForce * dt;
        angularVelocity += _pendingTorque * dt;
        _pendingForce = default;
        _pendingTorque = default;
    }

    /// <summary>Puts the body to rest (for pooled objects taken back).</summary>
    public void Sleep()
    {
        velocity = default;
        angularVelocity = default;
        IsSleeping = true;
    }

    public void WakeUp() => IsSleeping = false;
}

/// <summary>
/// Rigid bodies and trigger volumes, stepped in frame step 3 on scaled time. Triggers see every other
/// participating collider (no rigid body needed); a pair of triggers reports once per entry.
/// </summary>
public sealed class PhysicsWorld
{
    private const float RestSpeed = 0.05f;
    private const float BounceStopSpeed = 0.6f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // Pair key -> step number of the last step the pair overlapped. A pair that skipped a step has left.
    private readonly Dictionary<long, int> _pairs = new();
    private readonly List<Collider> _active = new();
    private readonly List<Component> _callbackScratch = new();
    private readonly List<long> _stalePairs = new();
    private int _nextId = 1;
    private int _stepNumber;

    public PhysicsWorld(World world) => _world = world;

    /// <summary>Height of the ground plane bodies land on.</summary>
    public float GroundHeight { get; set; } = -0.5f;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether ray casts without an explicit choice hit trigger colliders (off: presses pass through triggers).</summary>
    public bool QueriesHitTriggers { get; set; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.PhysicsId == 0) c.PhysicsId = _nextId++;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.Registered) return;
        b.Registered = true;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        _bodies.Remove(b);
    }

    internal void Step(float deltaTime)
    {
        if (deltaTime > 0)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b.IsParticipating) Integrate(b, deltaTime);
            }
        }
        UpdateTriggers();
    }

    private void Integrate(Rigidbody b, float dt)
    {
        b.TakePending(dt);
        if (b.IsSleeping) return;
        var t = b.transform;
        var v = b.velocity;
        if (b.useGravity) v += Gravity * dt;
        if (b.drag > 0) v *= MathF.Max(0f, 1f - b.drag * dt);
        var w = b.angularVelocity;
        if (b.angularDrag > 0) w *= MathF.Max(0f, 1f - b.angularDrag * dt);

        var pos = t.position + v * dt;
        var angle = w.Length() * dt;
        if (angle > 1e-7f)
        {
            var dq = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            t.rotation = Quaternion.Normalize(dq * t.rotation);
        }

        // Land on the ground plane: the body's lowest point (its collider, else its origin) stays above it.
        var bottom = pos.Y;
        var col = b.GetComponent<Collider>();
        if (col != null && col.enabled) bottom = col.WorldCenter.Y + (pos.Y - t.position.Y) - col.HalfHeight;
        b.isGrounded = false;
        if (bottom <= GroundHeight + 1e-4f)
        {
            pos.Y += GroundHeight - bottom;
            b.isGrounded = true;
            if (v.Y < 0)
            {
                v.Y = -v.Y * b.bounciness;
                if (v.Y < BounceStopSpeed) v.Y = 0;
            }
            var keep = MathF.Max(0f, 1f - b.groundFriction * dt);
            v.X *= keep;
            v.Z *= keep;
            w *= keep;
            if (v.LengthSquared() < RestSpeed * RestSpeed && w.LengthSquared() < RestSpeed * RestSpeed)
            {
                v = default;
                w = default;
                b.IsSleeping = true;
            }
        }
        t.position = pos;
        b.velocity = v;
        b.angularVelocity = w;
    }

    private void UpdateTriggers()
    {
        _stepNumber++;
        _active.Clear();
        var anyTrigger = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsParticipating) continue;
            _active.Add(c);
            anyTrigger |= c.isTrigger;
        }

        if (anyTrigger)
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var trigger = _active[i];
                if (!trigger.isTrigger) continue;
                for (var j = 0; j < _active.Count; j++)
                {
                    if (i == j) continue;
                    var other = _active[j];
                    if (other.gameObject == trigger.gameObject) continue;
                    // Two triggers make one pair, seen from the one met first.
                    if (other.isTrigger && j < i) continue;
                    if (!trigger.IsParticipating || !other.IsParticipating) continue;
                    if (!PhysicsMath.Overlaps(trigger, other)) continue;
                    var key = PairKey(trigger.PhysicsId, other.PhysicsId);
                    var entered = !_pairs.TryGetValue(key, out var last) || last != _stepNumber - 1;
                    _pairs[key] = _stepNumber;
                    if (entered)
                    {
                        Notify(trigger.gameObject, other);
                        Notify(other.gameObject, trigger);
                    }
                }
            }
        }

        if (_pairs.Count > 0)
        {
            _stalePairs.Clear();
            foreach (var kv in _pairs)
                if (kv.Value != _stepNumber) _stalePairs.Add(kv.Key);
            for (var i = 0; i < _stalePairs.Count; i++) _pairs.Remove(_stalePairs[i]);
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Notify(GameObject target, Collider other)
    {
        if (!target.IsAlive) return;
        _callbackScratch.Clear();
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++) _callbackScratch.Add(comps[i]);
        for (var i = 0; i < _callbackScratch.Count; i++)
        {
            var c = _callbackScratch[i];
            if (!c.IsAlive || !c.Awoken) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e)
            {
                _world.Log.Error($"Exception in {c} OnTriggerEnter: {e}");
                if (_world.RethrowExceptions) throw;
            }
        }
    }

    /// <summary>Nearest collider hit along the ray (direction need not be normalised). Triggers per <see cref="QueriesHitTriggers"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray, out hit, maxDistance, QueriesHitTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool includeTriggers)
    {
        hit = default;
        if (ray.direction.LengthSquared() < 1e-12f) return false;
        var r = new Ray(ray.origin, Vector3.Normalize(ray.direction));
        var best = maxDistance;
        Collider? bestCollider = null;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsParticipating || (c.isTrigger && !includeTriggers)) continue;
            if (c.IntersectRay(r, out var d) && d <= best)
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit { collider = bestCollider, distance = best, point = r.GetPoint(best) };
        return true;
    }
}

internal static class PhysicsMath
{
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0; // starts inside
        return true;
    }

    /// <summary>Ray against a box centred at the origin with half extents e (slab test).</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 e, out float t)
    {
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        t = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ei = axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            var inv = 1f / di;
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
    public static Vector3 RotatedExtents(Vector3 half, Quaternion rot)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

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
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(ax[i], bx[j]);
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(axis, d, ax, ea, bx, eb)) return false;
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> ax, Vector3 ea, ReadOnlySpan<Vector3> bx, Vector3 eb)
    {
        var pa = ea.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + ea.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + ea.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        var pb = eb.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + eb.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + eb.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > pa + pb + 1e-5f;
    }
}

/// <summary>The running world's physics.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.CurrentOrThrow.Physics.Raycast(ray, out hit, maxDistance);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool includeTriggers) =>
        World.CurrentOrThrow.Physics.Raycast(ray, out hit, maxDistance, includeTriggers);

    public static Vector3 gravity
    {
        get => World.CurrentOrThrow.Physics.Gravity;
        set => World.CurrentOrThrow.Physics.Gravity = value;
    }
}
