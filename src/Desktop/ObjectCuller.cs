using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Desktop;

/// <summary>
/// Finds the renderers whose bounds touch the view volume without transforming every one of them. Renderers are
/// grouped by the scene object they belong to (the child of a root, or the root itself: a target, a shooter, a
/// turret); a group whose last measured sphere lies wholly outside the view is skipped with one test, so the cost
/// follows what is drawn rather than what exists. Each group is measured again at least every
/// <see cref="RemeasureFrames"/> frames, and whenever it is near the view, so a figure that grows while out of
/// sight is not left out once it comes into view.
/// The groups follow the registry one renderer at a time (a join or a leave touches one group), so a kill or a
/// level load costs what changed, not a regrouping of everything.
/// Figures under a common parent (the block's targets, the bank's shooters) sit in chunks of
/// <see cref="ChunkSize"/>, each with a box in the parent's space around its groups' spheres: it stays true however
/// the parent moves, so a chunk wholly outside the view (the block's back rows, beyond the far plane) is passed
/// over with one test. Its figures' transforms carry a <see cref="MoveWatch"/> that tells the chunk when one of
/// them moves, turns, grows or changes parent; a chunk so told, or near the view, has its groups tested and
/// measured by the rule above and its box measured again.
/// </summary>
public sealed class ObjectCuller
{
    public const int RemeasureFrames = 16;
    public const int ChunkSize = 32;

    // Parts move a little within their figure between measurements (walks, shakes): a group's sphere is kept
    // this much larger than measured.
    private const float Margin = 1.25f;
    private const float Slack = 0.25f;

    public readonly record struct Item(MeshRenderer Renderer, PreparedMesh Mesh, Matrix4x4 Model, float Depth, float Extent);

    private sealed class Group
    {
        public Transform Anchor = null!;
        public readonly List<MeshRenderer> Members = new();
        // Each member's mesh as last prepared, beside it: most frames find it here rather than in the pass's table.
        public readonly List<(Engine.Mesh? Mesh, PreparedMesh? Prepared)> Prepared = new();
        // The place in the loose list or in the chunk's.
        public int Index;
        // Fixed for the group's life: which frames of a round re-measure it.
        public int Slot;
        public float Radius;
        public bool Measured;
        public Chunk? Chunk;
        public readonly MoveWatch Watch = new();
    }

    private sealed class Chunk
    {
        public Transform Parent = null!;
        public readonly List<Group> Groups = new(ChunkSize);
        public int Index;
        // Around every group's sphere, in the parent's space; true while Watch is down.
        public Vector3 Min, Max;
        public readonly MoveWatch Watch = new();
    }

    private readonly Dictionary<Transform, Group> _byAnchor = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Group> _groupOf = new(ReferenceEqualityComparer.Instance);
    // Groups anchored at a root (nothing to chunk them with), then the chunks of those under a common parent.
    private readonly List<Group> _groups = new();
    private readonly List<Chunk> _chunks = new();
    private readonly Dictionary<Transform, Chunk> _filling = new(ReferenceEqualityComparer.Instance);
    private int _groupCount, _nextSlot;
    private readonly Stack<Group> _spare = new();
    private readonly List<MeshRenderer> _moved = new();
    // Renderers join when enabled, often before their figure is placed under its parent: they are grouped at the
    // next collect, when the figure is whole.
    private readonly List<MeshRenderer> _joined = new();
    // Those of them that left again before being grouped, one entry per leave: a load joins thousands of renderers
    // in one frame, and a burst made and put away in the same frame must not search them all to leave.
    private readonly Dictionary<MeshRenderer, int> _leftUngrouped = new(ReferenceEqualityComparer.Instance);
    private readonly Action<MeshRenderer> _onJoin, _onLeave;
    private RenderRegistry? _registry;
    private int _frame;

    public ObjectCuller()
    {
        _onJoin = _joined.Add;
        _onLeave = Leave;
    }

    private readonly List<MeshRenderer> _static = new();
    private readonly Dictionary<MeshRenderer, int> _staticAt = new(ReferenceEqualityComparer.Instance);

    /// <summary>The renderers of static objects: they join no group, being drawn from a batch built once.</summary>
    public IReadOnlyList<MeshRenderer> Static => _static;

    /// <summary>Changes whenever a static renderer joins or leaves.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>How many renderers were tested one by one in the last frame (for figures and tests).</summary>
    public int LastRenderersTested { get; private set; }

    public int GroupCount => _groupCount;

    /// <summary>Renderers that joined and are not grouped yet (a level's block, until a collect or a covered frame takes it up).</summary>
    public int Waiting => _joined.Count;

    /// <summary>How many chunks the last frame passed over with one test (for figures and tests).</summary>
    public int LastChunksSkipped { get; private set; }

    /// <summary>Takes up the renderers that joined since the last frame (also done by <see cref="Collect"/>).</summary>
    public void Update(RenderRegistry registry)
    {
        if (!ReferenceEquals(registry, _registry)) Follow(registry);
        // A level load joins a whole block at once: the tables grow to it in one step rather than doubling through it.
        if (_joined.Count > 64) _groupOf.EnsureCapacity(_groupOf.Count + _joined.Count);
        for (var i = 0; i < _joined.Count; i++) Take(_joined[i]);
        _joined.Clear();
    }

    // A joined renderer is grouped unless one of its leaves since is still owed (a join, a leave, a join again
    // groups it once).
    private void Take(MeshRenderer r)
    {
        if (_leftUngrouped.Count > 0 && _leftUngrouped.TryGetValue(r, out var owed))
        {
            if (owed == 1) _leftUngrouped.Remove(r);
            else _leftUngrouped[r] = owed - 1;
            return;
        }
        Add(r);
    }

    private int _drawnFrame = -2;

    /// <summary>Adds to <paramref name="into"/> every renderer with a mesh whose bounding sphere touches the view.</summary>
    /// <param name="frame">The frame number each renderer added is stamped with, as drawn in it.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Collect(RenderRegistry registry, in Frustum frustum, Func<Engine.Mesh, PreparedMesh> prepare, List<Item> into, int frame = -2)
    {
        _drawnFrame = frame;
        Update(registry);
        _frame++;
        var tested = 0;
        for (var g = 0; g < _groups.Count; g++) tested += Consider(_groups[g], frustum, prepare, into);
        var skipped = 0;
        for (var k = 0; k < _chunks.Count; k++)
        {
            var chunk = _chunks[k];
            // The common parent was hung under another: its children are no longer figures, their parts are.
            if (chunk.Parent.parent != null) Regroup(chunk);
            var toWorld = chunk.Parent.localToWorldMatrix;
            if (!chunk.Watch.Moved && !TouchesBox(frustum, chunk.Min, chunk.Max, toWorld))
            {
                skipped++;
                continue;
            }
            // Lowered before the visits: a figure that moves while they run (an animation woken by being drawn)
            // raises it again for the next frame.
            chunk.Watch.Moved = false;
            var groups = chunk.Groups;
            for (var g = 0; g < groups.Count; g++) tested += Consider(groups[g], frustum, prepare, into);
            MeasureChunk(chunk, toWorld);
        }
        LastRenderersTested = tested;
        LastChunksSkipped = skipped;
        if (_moved.Count == 0) return;
        // All out first, then all in: a figure that changed parent is left empty and grouped afresh under the new one.
        foreach (var r in _moved) Remove(r);
        foreach (var r in _moved) Add(r);
        _moved.Clear();
    }

    private static void Regroup(Chunk chunk)
    {
        foreach (var g in chunk.Groups)
        {
            g.Watch.Reparented = true;
            g.Watch.Raise();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Consider(Group group, in Frustum frustum, Func<Engine.Mesh, PreparedMesh> prepare, List<Item> into)
    {
        var due = ((group.Slot + _frame) & (RemeasureFrames - 1)) == 0;
        if (group.Measured && !due && !group.Watch.Moved && !frustum.Touches(group.Anchor.position, group.Radius)) return 0;
        return Visit(group, due, frustum, prepare, into);
    }

    /// <summary>Whether a box in a parent's space, placed by the parent's world matrix, may touch the view.</summary>
    private static bool TouchesBox(in Frustum frustum, Vector3 min, Vector3 max, in Matrix4x4 toWorld)
    {
        var (c, e) = MathUtil.PlacedBox(min, max, toWorld);
        return frustum.Touches(c, e.Length());
    }

    /// <summary>The chunk's box around its groups' spheres, each taken into the parent's space.</summary>
    private static void MeasureChunk(Chunk chunk, in Matrix4x4 toWorld)
    {
        // A world length is at most this many times its length in the parent's space.
        var s = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared();
        s = Math.Min(s, new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared());
        s = Math.Min(s, new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).LengthSquared());
        var toLocal = s > 1e-12f ? 1f / MathF.Sqrt(s) : 1e6f;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var groups = chunk.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var r = new Vector3(group.Radius * toLocal);
            var c = group.Anchor.localPosition;
            min = Vector3.Min(min, c - r);
            max = Vector3.Max(max, c + r);
        }
        chunk.Min = min;
        chunk.Max = max;
    }

    /// <summary>
    /// For frames that draw nothing (the screen is covered): takes up to <paramref name="budget"/> of the renderers
    /// that joined and measures groups not measured yet up to as many renderers, so a block placed behind a cover
    /// is known before the first frame that shows it, without one frame measuring all of it.
    /// </summary>
    /// <returns>True when nothing is left to take up or measure.</returns>
    public bool KeepUp(RenderRegistry registry, Func<Engine.Mesh, PreparedMesh> prepare, int budget)
    {
        if (!ReferenceEquals(registry, _registry)) Follow(registry);
        var take = Math.Min(budget, _joined.Count);
        for (var i = 0; i < take; i++) Take(_joined[i]);
        _joined.RemoveRange(0, take);
        var left = budget - take;
        if (_joined.Count > 0) return false;
        for (var g = 0; g < _groups.Count; g++)
        {
            if (left <= 0) return false;
            var group = _groups[g];
            if (!group.Measured) left -= Visit(group, false, default, prepare, null);
        }
        // A chunk's groups measured here leave its watch raised: its box is measured at the next collect.
        for (var k = 0; k < _chunks.Count; k++)
        {
            var groups = _chunks[k].Groups;
            for (var g = 0; g < groups.Count; g++)
            {
                if (left <= 0) return false;
                var group = groups[g];
                if (!group.Measured) left -= Visit(group, false, default, prepare, null);
            }
        }
        return true;
    }

    /// <summary>
    /// Measures a group's sphere afresh and, given <paramref name="into"/>, adds its members that touch the view.
    /// Returns how many renderers it tested.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Visit(Group group, bool due, in Frustum frustum, Func<Engine.Mesh, PreparedMesh> prepare, List<Item>? into)
    {
        var anchor = group.Anchor;
        var anchorPos = anchor.position;
        var reach = 0f;
        var tested = 0;
        _known.Clear();
        var watch = group.Watch;
        var chunked = group.Chunk != null;
        // Something changed parent: a part moved to another figure (a shooter seated on a turret) or the figure
        // to another parent. Without a watch (a root's own parts) that is found once the round comes.
        var check = due || watch.Reparented;
        watch.Moved = false;
        watch.Reparented = false;
        if (chunked && anchor.parent != group.Chunk!.Parent)
        {
            _moved.AddRange(group.Members);
            check = false;
        }
        var members = group.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (check && AnchorOf(r.transform) != anchor) _moved.Add(r);
            else if (chunked) Watch(r.transform, anchor, watch);
            var mesh = r.mesh;
            if (mesh == null || mesh.vertices.Length == 0) continue;
            tested++;
            var (seen, prepared) = group.Prepared[i];
            if (!ReferenceEquals(seen, mesh) || prepared == null || prepared.SourceVertexCount != mesh.vertices.Length || prepared.SourceSubmeshCount != mesh.subMeshCount)
            {
                prepared = prepare(mesh);
                group.Prepared[i] = (mesh, prepared);
            }
            var model = WorldMatrix(r.transform);
            Frustum.Sphere(prepared.Center, prepared.Radius, model, out var c, out var radius);
            reach = MathF.Max(reach, Vector3.Distance(c, anchorPos) + radius);
            if (into == null || !frustum.Touches(c, radius)) continue;
            frustum.Measure(c, radius, out var extent, out var depth);
            into.Add(new Item(r, prepared, model, depth, extent));
            // Stamped here, where the renderer is at hand: what the figures' animations pose in the next step.
            r.LastDrawnFrame = _drawnFrame;
        }
        group.Radius = reach * Margin + Slack;
        group.Measured = true;
        return tested;
    }

    /// <summary>Hangs the group's watch on the transforms from a part up to its figure (those that place the part).</summary>
    private static void Watch(Transform t, Transform anchor, MoveWatch watch)
    {
        for (; t.parent != null; t = t.parent)
        {
            t.watch = watch;
            if (t == anchor) return;
        }
    }

    // The world matrices of one figure's transforms met so far this group: its parts share their parents, so each
    // is made once (multiplied in the same order as the transform's own, so the figures land on the same pixels).
    private readonly List<(Transform transform, Matrix4x4 world)> _known = new();

    private Matrix4x4 WorldMatrix(Transform t)
    {
        for (var i = 0; i < _known.Count; i++)
            if (ReferenceEquals(_known[i].transform, t)) return _known[i].world;
        var parent = t.parent;
        var world = parent == null ? t.localMatrix : t.localMatrix * WorldMatrix(parent);
        _known.Add((t, world));
        return world;
    }

    /// <summary>Starts following a registry: groups what it holds now, then each join and leave as it happens.</summary>
    private void Follow(RenderRegistry registry)
    {
        if (_registry != null)
        {
            _registry.RendererJoined -= _onJoin;
            _registry.RendererLeft -= _onLeave;
        }
        foreach (var g in _groups) Recycle(g);
        foreach (var c in _chunks)
            foreach (var g in c.Groups) Recycle(g);
        _groups.Clear();
        _chunks.Clear();
        _filling.Clear();
        _groupCount = 0;
        _byAnchor.Clear();
        _groupOf.Clear();
        _joined.Clear();
        _leftUngrouped.Clear();
        _static.Clear();
        _staticAt.Clear();
        StaticVersion++;
        _registry = registry;
        registry.RendererJoined += _onJoin;
        registry.RendererLeft += _onLeave;
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++) Add(renderers[i]);
    }

    private void Add(MeshRenderer r)
    {
        if (_groupOf.ContainsKey(r) || _staticAt.ContainsKey(r)) return;
        if (r.gameObject.isStatic)
        {
            _staticAt[r] = _static.Count;
            _static.Add(r);
            StaticVersion++;
            return;
        }
        var anchor = AnchorOf(r.transform);
        if (!_byAnchor.TryGetValue(anchor, out var group))
        {
            group = _spare.Count > 0 ? _spare.Pop() : new Group();
            group.Anchor = anchor;
            group.Slot = _nextSlot++;
            _byAnchor[anchor] = group;
            Place(group);
        }
        // A group that gained a part is measured afresh; the others keep their spheres.
        group.Measured = false;
        group.Watch.Raise();
        group.Members.Add(r);
        group.Prepared.Add((null, null));
        _groupOf[r] = group;
    }

    private void Leave(MeshRenderer r)
    {
        if (_staticAt.Remove(r, out var at))
        {
            var last = _static[^1];
            _static[at] = last;
            if (last != r) _staticAt[last] = at;
            _static.RemoveAt(_static.Count - 1);
            StaticVersion++;
        }
        // One that joins and leaves between two frames was never grouped.
        else if (!_groupOf.ContainsKey(r)) _leftUngrouped[r] = _leftUngrouped.GetValueOrDefault(r) + 1;
        else Remove(r);
    }

    private void Remove(MeshRenderer r)
    {
        if (!_groupOf.Remove(r, out var group)) return;
        var at = group.Members.IndexOf(r);
        group.Members.RemoveAt(at);
        group.Prepared.RemoveAt(at);
        if (group.Members.Count > 0) return;
        // The figure has gone: its place in the list goes to the last group.
        _byAnchor.Remove(group.Anchor);
        Unplace(group);
        Recycle(group);
    }

    private void Place(Group group)
    {
        _groupCount++;
        var parent = group.Anchor.parent;
        if (parent == null)
        {
            group.Index = _groups.Count;
            _groups.Add(group);
            return;
        }
        if (!_filling.TryGetValue(parent, out var chunk) || chunk.Groups.Count >= ChunkSize)
        {
            chunk = new Chunk { Parent = parent, Index = _chunks.Count };
            _chunks.Add(chunk);
            _filling[parent] = chunk;
        }
        group.Chunk = chunk;
        group.Index = chunk.Groups.Count;
        chunk.Groups.Add(group);
        group.Watch.Outer = chunk.Watch;
        group.Watch.Raise();
    }

    private void Unplace(Group group)
    {
        _groupCount--;
        var chunk = group.Chunk;
        var list = chunk?.Groups ?? _groups;
        var last = list[^1];
        list[group.Index] = last;
        last.Index = group.Index;
        list.RemoveAt(list.Count - 1);
        if (chunk == null) return;
        group.Chunk = null;
        group.Watch.Outer = null;
        if (chunk.Groups.Count > 0) return;
        var lastChunk = _chunks[^1];
        _chunks[chunk.Index] = lastChunk;
        lastChunk.Index = chunk.Index;
        _chunks.RemoveAt(_chunks.Count - 1);
        if (_filling.TryGetValue(chunk.Parent, out var filling) && filling == chunk) _filling.Remove(chunk.Parent);
    }

    private void Recycle(Group g)
    {
        g.Members.Clear();
        g.Prepared.Clear();
        g.Anchor = null!;
        g.Measured = false;
        g.Chunk = null;
        g.Watch.Outer = null;
        g.Watch.Moved = false;
        g.Watch.Reparented = false;
        _spare.Push(g);
    }

    /// <summary>The object a renderer is culled with: the child of its root (a root's own renderers go with the root).</summary>
    private static Transform AnchorOf(Transform t)
    {
        while (t.parent is { } p && p.parent != null) t = p;
        return t;
    }
}
