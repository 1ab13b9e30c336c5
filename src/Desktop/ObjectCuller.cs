using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Finds the renderers whose bounds touch the view volume without transforming every one of them. Renderers are
/// grouped by the scene object they belong to (the child of a root, or the root itself: a target, a shooter, a
/// turret); a group whose last measured sphere lies wholly outside the view is skipped with one test, so the cost
/// follows what is drawn rather than what exists. Each group is measured again at least every
/// <see cref="RemeasureFrames"/> frames, and whenever it is near the view, so a figure that grows while out of
/// sight is not left out once it comes into view.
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
        public float Radius;
        public bool Measured;
        public int Before;
    }

    private readonly Dictionary<Transform, Group> _byAnchor = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _groups = new();
    private readonly Stack<Group> _spare = new();
    private int _version = -1;
    private RenderRegistry? _registry;
    private int _frame;

    /// <summary>How many renderers were tested one by one in the last frame (for figures and tests).</summary>
    public int LastRenderersTested { get; private set; }

    public int GroupCount => _groups.Count;

    /// <summary>Adds to <paramref name="into"/> every renderer with a mesh whose bounding sphere touches the view.</summary>
    public void Collect(RenderRegistry registry, in Frustum frustum, Func<Engine.Mesh, PreparedMesh> prepare, List<Item> into)
    {
        if (!ReferenceEquals(registry, _registry) || registry.RendererVersion != _version) Regroup(registry);
        _frame++;
        var tested = 0;
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            var anchorPos = group.Anchor.position;
            var due = (g + _frame) % RemeasureFrames == 0;
            if (group.Measured && !due && !frustum.Touches(anchorPos, group.Radius)) continue;
            var reach = 0f;
            foreach (var r in group.Members)
            {
                var mesh = r.mesh;
                if (mesh == null || mesh.vertices.Length == 0) continue;
                tested++;
                var prepared = prepare(mesh);
                var model = r.transform.localToWorldMatrix;
                Frustum.Sphere(prepared.Center, prepared.Radius, model, out var c, out var radius);
                reach = MathF.Max(reach, Vector3.Distance(c, anchorPos) + radius);
                if (!frustum.Touches(c, radius)) continue;
                frustum.Measure(c, radius, out var extent, out var depth);
                into.Add(new Item(r, prepared, model, depth, extent));
            }
            group.Radius = reach * Margin + Slack;
            group.Measured = true;
        }
        LastRenderersTested = tested;
    }

    private void Regroup(RenderRegistry registry)
    {
        _registry = registry;
        _version = registry.RendererVersion;
        // Groups that stay keep their measured sphere (a kill must not send every figure through the full test);
        // one that gained a part is measured afresh.
        foreach (var g in _groups)
        {
            g.Before = g.Members.Count;
            g.Members.Clear();
        }
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var anchor = AnchorOf(r.transform);
            if (!_byAnchor.TryGetValue(anchor, out var group))
            {
                group = _spare.Count > 0 ? _spare.Pop() : new Group();
                group.Anchor = anchor;
                group.Measured = false;
                group.Before = 0;
                _byAnchor[anchor] = group;
                _groups.Add(group);
            }
            group.Members.Add(r);
        }
        // Figures that have gone leave empty groups behind: hand them back.
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            var g = _groups[i];
            if (g.Members.Count > g.Before) g.Measured = false;
            if (g.Members.Count > 0) continue;
            _byAnchor.Remove(g.Anchor);
            g.Anchor = null!;
            _spare.Push(g);
            _groups[i] = _groups[^1];
            _groups.RemoveAt(_groups.Count - 1);
        }
    }

    /// <summary>The object a renderer is culled with: the child of its root (a root's own renderers go with the root).</summary>
    private static Transform AnchorOf(Transform t)
    {
        while (t.parent is { } p && p.parent != null) t = p;
        return t;
    }
}
