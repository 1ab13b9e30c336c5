using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Rigid bodies and trigger volumes, stepped in frame step 3 on scaled time. Triggers see every other
/// participating collider (no rigid body needed); a pair of triggers reports once per entry.
/// </summary>
public sealed class PhysicsWorld
{
    private const float RestSpeed = 0.05f;
    /// <summary>
    /// Rebounds slower than this are cut to zero, so bouncing ends: landing at speed 2 with
    /// bounciness 0.25 gives 0.5, which stops.
    /// </summary>
    private const float BounceStopSpeed = 0.6f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // Pair key -> step number of the last step the pair overlapped. A pair that skipped a step has left.
    private readonly Dictionary<long, int> _pairs = new();
    private readonly List<Collider> _active = new();
    private readonly List<Component> _callbackScratch = new();
    private readonly List<long> _stalePairs = new();
    private Box[] _boxes = new Box[64];
    private static readonly Vector3 BoxMargin = new(1e-3f);
    /// <summary>Added to each member's ball in a group's box, for the rounding between the two ways of placing it.</summary>
    internal const float ChunkSlack = 1e-3f;
    /// <summary>Siblings with at least this many colliders between them are grouped.</summary>
    internal const int GroupFrom = 16;

    // Colliders tested one by one each step (triggers, and those with few siblings), in registration order; the
    // rest sit in groups under their parent. New and re-homed ones wait until the next step to find their place.
    private readonly List<Collider> _loose = new();
    private readonly List<Collider> _homeless = new();
    private readonly Dictionary<Transform, ColliderGroup> _groups = new();
    private readonly List<ColliderGroup> _groupList = new();
    private readonly Dictionary<Transform, int> _siblingCount = new();
    private readonly List<Collider> _expanded = new();
    private readonly List<Collider> _merged = new();
    private readonly List<Box> _triggerBoxes = new();
    private int _idLimit;
    private int _nextId = 1;
    private int _stepNumber;

    public PhysicsWorld(World world)
    {
        _world = world;
        // A list's Remove looks its item up through the type's default comparer, which is made at its first use: the
        // first collider or body to leave would make it in the middle of play (88 bytes, once a process).
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
    }

    /// <summary>Height of the ground plane bodies land on.</summary>
    public float GroundHeight { get; set; } = -0.5f;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether ray casts without an explicit choice hit trigger colliders (off: presses pass through triggers).</summary>
    public bool QueriesHitTriggers { get; set; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.PhysicsId == 0) c.PhysicsId = _nextId++;
        _colliders.Add(c);
        c.Homeless = true;
        _homeless.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.Chunk != null) c.Chunk.Remove(c);
        else if (c.Homeless) _homeless.Remove(c);
        else _loose.Remove(c);
        c.Homeless = false;
    }

    /// <summary>A grouped collider changed parent or became a trigger: it finds its place again next step.</summary>
    internal void Rehome(Collider c)
    {
        if (!c.Registered || c.Homeless) return;
        c.Homeless = true;
        _homeless.Add(c);
    }

    private void Home()
    {
        _siblingCount.Clear();
        foreach (var c in _homeless)
        {
            var p = c.transform.parent;
            if (p != null && !c.isTrigger) _siblingCount[p] = _siblingCount.GetValueOrDefault(p) + 1;
        }
        foreach (var c in _homeless)
        {
            if (!c.Homeless) continue;
            c.Homeless = false;
            var p = c.transform.parent;
            ColliderGroup? group = null;
            if (p != null && !c.isTrigger && !_groups.TryGetValue(p, out group) && _siblingCount[p] >= GroupFrom)
            {
                group = new ColliderGroup(this, p);
                _groups[p] = group;
                _groupList.Add(group);
            }
            if (group != null) group.Add(c);
            else InsertLoose(c);
        }
        _homeless.Clear();
        // Groups whose parent is gone or whose members all left.
        for (var i = _groupList.Count - 1; i >= 0; i--)
        {
            var g = _groupList[i];
            var empty = true;
            foreach (var chunk in g.Chunks) empty &= chunk.Members.Count == 0;
            if (!empty && g.Parent.IsAlive) continue;
            _groupList.RemoveAt(i);
            _groups.Remove(g.Parent);
        }
    }

    private void InsertLoose(Collider c)
    {
        var i = _loose.Count;
        while (i > 0 && _loose[i - 1].PhysicsId > c.PhysicsId) i--;
        _loose.Insert(i, c);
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

    /// <summary>
    /// With a zero delta bodies stay put, but triggers are still checked.
    /// </summary>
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
        // Must come before velocity is read below, so that stored forces act in this step.
        b.TakePending(dt);
        if (b.IsSleeping) return;
        var t = b.transform;
        var v = b.velocity;
        if (b.useGravity) v += Gravity * dt;
        // The clamp stops a large drag × dt from reversing the motion; drag 0.5 at dt 0.02 keeps
        // 0.99 of the speed.
        if (b.drag > 0) v *= MathF.Max(0f, 1f - b.drag * dt);
        var w = b.angularVelocity;
        if (b.angularDrag > 0) w *= MathF.Max(0f, 1f - b.angularDrag * dt);

        var pos = t.position + v * dt;
        var angle = w.Length() * dt;
        // A spin near zero has no axis to normalise.
        if (angle > 1e-7f)
        {
            var dq = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            // dq on the left turns the body about world axes; normalising keeps rounding errors
            // from building up.
            t.rotation = Quaternion.Normalize(dq * t.rotation);
        }

        // Land on the ground plane: the body's lowest point (its collider, else its origin) stays above it.
        var bottom = pos.Y;
        var col = b.GetComponent<Collider>();
        // The transform still holds the old position here, so this step's vertical move is added
        // to the collider's centre. Writing t.position earlier would make that move zero.
        if (col != null && col.enabled) bottom = col.WorldCenter.Y + (pos.Y - t.position.Y) - col.HalfHeight;
        b.isGrounded = false;
        if (bottom <= GroundHeight + 1e-4f)
        {
            // Shifts the body to exact contact: with bottom at -0.7 and ground at -0.5 it rises by
            // 0.2.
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
        _idLimit = _nextId;
        if (_homeless.Count > 0) Home();
        _active.Clear();
        var anyTrigger = false;
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            if (!c.IsParticipating) continue;
            _active.Add(c);
            anyTrigger |= c.isTrigger;
        }

        if (anyTrigger)
        {
            // Broad phase: each collider's world box once a step, and the exact test only where boxes meet. The
            // boxes are widened a little so that every pair the exact test accepts passes them; once a trigger's
            // callback has run (it may move things) the rest of the step tests exactly, as before. A group's chunk
            // that meets no trigger's box takes no part at all: none of its members can touch a trigger.
            _triggerBoxes.Clear();
            for (var i = 0; i < _active.Count; i++)
                if (_active[i].isTrigger) _triggerBoxes.Add(WidenedBox(_active[i]));
            if (_groupList.Count > 0) AddGroupCandidates();
            var n = _active.Count;
            if (_boxes.Length < n) _boxes = new Box[Math.Max(n, _boxes.Length * 2)];
            for (var i = 0; i < n; i++) _boxes[i] = WidenedBox(_active[i]);
            TestPairs();
        }

        if (_pairs.Count > 0)
        {
            _stalePairs.Clear();
            foreach (var kv in _pairs)
                if (kv.Value != _stepNumber) _stalePairs.Add(kv.Key);
            for (var i = 0; i < _stalePairs.Count; i++) _pairs.Remove(_stalePairs[i]);
        }
    }

    private static Box WidenedBox(Collider c)
    {
        var (min, max) = c.Bounds;
        return new Box(min - BoxMargin, max + BoxMargin);
    }

    // Adds, in registration order, the participating members of every chunk whose box meets a trigger's.
    private void AddGroupCandidates()
    {
        _expanded.Clear();
        foreach (var g in _groupList)
        {
            var parent = g.Parent;
            if (!parent.IsAlive) continue;
            // The box in the parent's space holds while the parent moves rigidly; a scaled parent is tested member by member.
            var rigid = parent.lossyScale == Vector3.One;
            var toWorld = rigid ? parent.localToWorldMatrix : default;
            var haveInverse = false;
            var toParent = default(Matrix4x4);
            foreach (var chunk in g.Chunks)
            {
                if (chunk.Members.Count == 0) continue;
                if (rigid)
                {
                    if (chunk.Dirty)
                    {
                        if (!haveInverse) haveInverse = Matrix4x4.Invert(toWorld, out toParent);
                        if (!haveInverse)
                        {
                            Expand(chunk);
                            continue;
                        }
                        chunk.Measure(toParent);
                    }
                    var (min, max) = chunk.WorldBox(toWorld);
                    var box = new Box(min - BoxMargin, max + BoxMargin);
                    var meets = false;
                    for (var t = 0; t < _triggerBoxes.Count && !meets; t++) meets = box.Meets(_triggerBoxes[t]);
                    if (!meets) continue;
                }
                Expand(chunk);
            }
        }
        if (_expanded.Count == 0) return;
        // Into registration order, which is the order the pairs are met in.
        for (var i = 1; i < _expanded.Count; i++)
        {
            var c = _expanded[i];
            var j = i - 1;
            while (j >= 0 && _expanded[j].PhysicsId > c.PhysicsId)
            {
                _expanded[j + 1] = _expanded[j];
                j--;
            }
            _expanded[j + 1] = c;
        }
        _merged.Clear();
        int a = 0, b = 0;
        while (a < _active.Count || b < _expanded.Count)
        {
            if (b >= _expanded.Count || (a < _active.Count && _active[a].PhysicsId < _expanded[b].PhysicsId)) _merged.Add(_active[a++]);
            else _merged.Add(_expanded[b++]);
        }
        _active.Clear();
        _active.AddRange(_merged);
    }

    private void Expand(ColliderChunk chunk)
    {
        foreach (var m in chunk.Members)
            if (m.IsParticipating) _expanded.Add(m);
    }

    private void TestPairs()
    {
        var list = _active;
        var n = list.Count;
        var boxesHold = true;
        for (var i = 0; i < n; i++)
        {
            var trigger = list[i];
            if (!trigger.isTrigger) continue;
            var tb = _boxes[i];
            for (var j = 0; j < n; j++)
            {
                if (i == j) continue;
                if (boxesHold && !tb.Meets(_boxes[j])) continue;
                var other = list[j];
                if (other.gameObject == trigger.gameObject) continue;
                // Two triggers make one pair, seen from the one met first.
                if (other.isTrigger && j < i) continue;
                if (!trigger.IsParticipating || !other.IsParticipating) continue;
                if (!PhysicsMath.Overlaps(trigger, other)) continue;
                var key = PairKey(trigger.PhysicsId, other.PhysicsId);
                var entered = !_pairs.TryGetValue(key, out var last) || last != _stepNumber - 1;
                _pairs[key] = _stepNumber;
                if (!entered) continue;
                Notify(trigger.gameObject, other);
                Notify(other.gameObject, trigger);
                if (!boxesHold) continue;
                // From here on every pair is tested exactly, among all that took part when the step began (the
                // grouped ones included), from the same place in the same order.
                boxesHold = false;
                list = AllTakingPart();
                n = list.Count;
                i = PlaceOf(list, trigger);
                j = PlaceOf(list, other);
                if (list.Count == 0 || i >= n || list[i] != trigger)
                {
                    i--;
                    break;
                }
                if (j >= n || list[j] != other) j--;
            }
        }
    }

    // Every collider registered before this step that takes part now, in registration order.
    private List<Collider> AllTakingPart()
    {
        _merged.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.PhysicsId < _idLimit && c.IsParticipating) _merged.Add(c);
        }
        return _merged;
    }

    // The index of c in a list in registration order, or of the first one registered after it.
    private static int PlaceOf(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].PhysicsId < c.PhysicsId) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private readonly struct Box(Vector3 min, Vector3 max)
    {
        private readonly Vector3 _min = min, _max = max;

        public bool Meets(in Box o) =>
            _min.X <= o._max.X && _max.X >= o._min.X && _min.Y <= o._max.Y && _max.Y >= o._min.Y && _min.Z <= o._max.Z && _max.Z >= o._min.Z;
    }

    /// <summary>
    /// The smaller id goes in the high half, so (3,7) and (7,3) share one key.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Notify(GameObject target, Collider other)
    {
        if (!target.IsAlive) return;
        _callbackScratch.Clear();
        var comps = target.Components;
        // Works on a copy, as a callback may add or remove components; each is checked for life
        // just before its call.
        for (var i = 0; i < comps.Count; i++) _callbackScratch.Add(comps[i]);
        for (var i = 0; i < _callbackScratch.Count; i++)
        {
            var c = _callbackScratch[i];
            if (!c.IsAlive || !c.Awoken) continue;
            // A throwing component is logged and the rest still get their call, unless
            // RethrowExceptions is set.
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
        // The nearest hit; of equally near ones the one registered last, as a walk of every collider in turn finds.
        var best = maxDistance;
        Collider? bestCollider = null;
        for (var i = 0; i < _loose.Count; i++) TryHit(_loose[i], r, includeTriggers, ref best, ref bestCollider);
        for (var i = 0; i < _homeless.Count; i++) TryHit(_homeless[i], r, includeTriggers, ref best, ref bestCollider);
        foreach (var g in _groupList)
        {
            var parent = g.Parent;
            var rigid = parent.IsAlive && parent.lossyScale == Vector3.One;
            var toWorld = rigid ? parent.localToWorldMatrix : default;
            foreach (var chunk in g.Chunks)
            {
                if (chunk.Members.Count == 0) continue;
                if (rigid && !chunk.Dirty)
                {
                    // A chunk whose box the ray misses, or meets only beyond the best hit so far, holds no better hit.
                    var (min, max) = chunk.WorldBox(toWorld);
                    if (!RayMeetsBox(r, min - BoxMargin, max + BoxMargin, best)) continue;
                }
                foreach (var m in chunk.Members) TryHit(m, r, includeTriggers, ref best, ref bestCollider);
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit { collider = bestCollider, distance = best, point = r.GetPoint(best) };
        return true;
    }

    private static void TryHit(Collider c, in Ray r, bool includeTriggers, ref float best, ref Collider? bestCollider)
    {
        if (!c.IsParticipating || (c.isTrigger && !includeTriggers)) return;
        if (!c.IntersectRay(r, out var d)) return;
        if (d < best || (d == best && (bestCollider == null || c.PhysicsId > bestCollider.PhysicsId)))
        {
            best = d;
            bestCollider = c;
        }
    }

    // Whether the ray enters the box no farther than limit along it.
    private static bool RayMeetsBox(in Ray r, Vector3 min, Vector3 max, float limit)
    {
        float near = 0f, far = limit;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = r.origin[axis];
            var d = r.direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) near = t1;
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        return true;
    }
}
