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
/// </summary>
public sealed class ObjectCuller
{
    public const int RemeasureFrames = 16;

    // Parts move a little within their figure between measurements (walks, shakes): a group's sphere is kept
    // this much larger than measured.
    private const float Margin = 1.25f;
    private const float Slack = 0.25f;

    public readonly record struct Item(MeshRenderer Renderer, PreparedMesh Mesh, Matrix4x4 Model, float Depth, float Extent);

    private sealed class Group
    {
        public Transform Anchor = null!;
        public readonly List<MeshRenderer> Members = new();
        public int Index;
        public float Radius;
        public bool Measured;
    }

    private readonly Dictionary<Transform, Group> _byAnchor = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Group> _groupOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _groups = new();
    private readonly Stack<Group> _spare = new();
    private readonly List<MeshRenderer> _moved = new();
    // Renderers join when enabled, often before their figure is placed under its parent: they are grouped at the
    // next collect, when the figure is whole.
    private readonly List<MeshRenderer> _joined = new();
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

    public int GroupCount => _groups.Count;

    /// <summary>Takes up the renderers that joined since the last frame (also done by <see cref="Collect"/>).</summary>
    public void Update(RenderRegistry registry)
    {
        if (!ReferenceEquals(registry, _registry)) Follow(registry);
        for (var i = 0; i < _joined.Count; i++) Add(_joined[i]);
        _joined.Clear();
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
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            var due = (g + _frame) % RemeasureFrames == 0;
            if (group.Measured && !due && !frustum.Touches(group.Anchor.position, group.Radius)) continue;
            tested += Visit(group, due, frustum, prepare, into);
        }
        LastRenderersTested = tested;
        if (_moved.Count == 0) return;
        foreach (var r in _moved)
        {
            Remove(r);
            Add(r);
        }
        _moved.Clear();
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
        for (var i = 0; i < take; i++) Add(_joined[i]);
        _joined.RemoveRange(0, take);
        var left = budget - take;
        if (_joined.Count > 0) return false;
        for (var g = 0; g < _groups.Count; g++)
        {
            if (left <= 0) return false;
            var group = _groups[g];
            if (!group.Measured) left -= Visit(group, false, default, prepare, null);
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
        var anchorPos = group.Anchor.position;
        var reach = 0f;
        var tested = 0;
        _known.Clear();
        foreach (var r in group.Members)
        {
            // A part moved to another figure (a shooter seated on a turret) is regrouped once the round comes.
            if (due && AnchorOf(r.transform) != group.Anchor) _moved.Add(r);
            var mesh = r.mesh;
            if (mesh == null || mesh.vertices.Length == 0) continue;
            tested++;
            var prepared = prepare(mesh);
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
        _groups.Clear();
        _byAnchor.Clear();
        _groupOf.Clear();
        _joined.Clear();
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
            group.Index = _groups.Count;
            _byAnchor[anchor] = group;
            _groups.Add(group);
        }
        // A group that gained a part is measured afresh; the others keep their spheres.
        group.Measured = false;
        group.Members.Add(r);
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
        else if (!_groupOf.ContainsKey(r)) _joined.Remove(r);
        else Remove(r);
    }

    private void Remove(MeshRenderer r)
    {
        if (!_groupOf.Remove(r, out var group)) return;
        group.Members.Remove(r);
        if (group.Members.Count > 0) return;
        // The figure has gone: its place in the list goes to the last group.
        _byAnchor.Remove(group.Anchor);
        var last = _groups[^1];
        _groups[group.Index] = last;
        last.Index = group.Index;
        _groups.RemoveAt(_groups.Count - 1);
        Recycle(group);
    }

    private void Recycle(Group g)
    {
        g.Members.Clear();
        g.Anchor = null!;
        g.Measured = false;
        _spare.Push(g);
    }

    /// <summary>The object a renderer is culled with: the child of its root (a root's own renderers go with the root).</summary>
    private static Transform AnchorOf(Transform t)
    {
        while (t.parent is { } p && p.parent != null) t = p;
        return t;
    }
}
