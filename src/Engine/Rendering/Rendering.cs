using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

// Rendering model: meshes, renderers, camera, light. Desktop draws from this state.

/// <summary>
/// A triangle mesh with submeshes (one material each). Positions and normals are in the object's local,
/// left-handed frame (x right, y up, z forward). Front faces: for every triangle (a, b, c),
/// <c>Vector3.Cross(b - a, c - a)</c> points out of the surface, which is clockwise when seen from outside in
/// this frame. Drawn through the camera's own matrices (no mirroring) a front face is clockwise on screen;
/// a host that mirrors one axis into a right-handed frame sees it counter-clockwise.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Triangle indices per submesh.</summary>
    public int[][] submeshes = Array.Empty<int[]>();
    public int subMeshCount => submeshes.Length;

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    /// <summary>Local axis-aligned bounds of the vertices.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }
}

/// <summary>Procedural meshes for the game's figures, centred on the origin; round shapes stand along y.</summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder(1);
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.Vertex(c - du - dv, n);
            var i1 = b.Vertex(c + du - dv, n);
            var i2 = b.Vertex(c + du + dv, n);
            var i3 = b.Vertex(c - du + dv, n);
            b.Quad(0, i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 12) =>
        Lathe("Sphere", SphereProfile(radius, 0, rings), segments, split: false);

    /// <summary>A cylinder of total <paramref name="height"/> with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20)
    {
        var hh = height * 0.5f;
        var profile = new List<(float r, float y, float nr, float ny)>
        {
            (0, hh, 0, 1), (radius, hh, 0, 1), // top cap
            (radius, hh, 1, 0), (radius, -hh, 1, 0), // side
            (radius, -hh, 0, -1), (0, -hh, 0, -1), // bottom cap
        };
        return Lathe("Cylinder", profile, segments, split: false, hardEdges: true);
    }

    /// <summary>A capsule of total <paramref name="height"/> (hemispheres included).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16) =>
        Lathe("Capsule", CapsuleProfile(radius, height, segments), segments, split: false);

    /// <summary>A sphere split into a left (x &lt; 0, submesh 0) and right (x &gt; 0, submesh 1) half.</summary>
    public static Mesh SplitSphere(float radius, int segments = 16, int rings = 12) =>
        Lathe("SplitSphere", SphereProfile(radius, 0, rings), segments, split: true);

    /// <summary>A capsule split into a left (x &lt; 0, submesh 0) and right (x &gt; 0, submesh 1) half.</summary>
    public static Mesh SplitCapsule(float radius, float height, int segments = 16) =>
        Lathe("SplitCapsule", CapsuleProfile(radius, height, segments), segments, split: true);

    private static List<(float r, float y, float nr, float ny)> SphereProfile(float radius, float yOffset, int rings)
    {
        rings = Math.Max(2, rings);
        var p = new List<(float, float, float, float)>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings; // 0 at the top
            var ny = MathF.Cos(phi);
            var nr = MathF.Sin(phi);
            p.Add((radius * nr, yOffset + radius * ny, nr, ny));
        }
        return p;
    }

    private static List<(float r, float y, float nr, float ny)> CapsuleProfile(float radius, float height, int segments)
    {
        var half = Math.Max(0f, height * 0.5f - radius);
        var steps = Math.Max(2, segments / 4);
        var p = new List<(float, float, float, float)>();
        for (var i = 0; i <= steps; i++)
        {
            var phi = MathF.PI * 0.5f * i / steps;
            p.Add((radius * MathF.Sin(phi), half + radius * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi)));
        }
        for (var i = 0; i <= steps; i++)
        {
            var phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / steps;
            p.Add((radius * MathF.Sin(phi), -half + radius * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi)));
        }
        return p;
    }

    /// <summary>
    /// Revolves a profile (radius, height, normal) around y. Angle 0 lies on +z, so the seams between the
    /// halves (x = 0) fall on segment edges when the segment count is even.
    /// </summary>
    private static Mesh Lathe(string name, List<(float r, float y, float nr, float ny)> profile, int segments, bool split, bool hardEdges = false)
    {
        segments = Math.Max(4, segments + (segments & 1));
        var b = new Builder(split ? 2 : 1);
        var cols = segments + 1;
        var baseIndex = new int[profile.Count];
        for (var i = 0; i < profile.Count; i++)
        {
            baseIndex[i] = b.Count;
            var (r, y, nr, ny) = profile[i];
            for (var k = 0; k < cols; k++)
            {
                var a = 2 * MathF.PI * k / segments;
                var s = MathF.Sin(a);
                var c = MathF.Cos(a);
                b.Vertex(new Vector3(r * s, y, r * c), Vector3.Normalize(new Vector3(nr * s, ny, nr * c)));
            }
        }
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            // Hard edges: the profile repeats a point with a new normal; skip the zero-height band between them.
            if (hardEdges && profile[i].r == profile[i + 1].r && profile[i].y == profile[i + 1].y) continue;
            for (var k = 0; k < segments; k++)
            {
                var sub = split && k >= segments / 2 ? 0 : 1;
                if (!split) sub = 0;
                var a0 = baseIndex[i] + k;
                var a1 = a0 + 1;
                var b0 = baseIndex[i + 1] + k;
                var b1 = b0 + 1;
                b.Quad(sub, a0, a1, b1, b0);
            }
        }
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles; each triangle is wound so its face normal agrees with its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int>[] _subs;

        public Builder(int submeshes)
        {
            _subs = new List<int>[submeshes];
            for (var i = 0; i < submeshes; i++) _subs[i] = new List<int>();
        }

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            _v.Add(p);
            _n.Add(n);
            return _v.Count - 1;
        }

        public void Quad(int sub, int a, int b, int c, int d)
        {
            Tri(sub, a, b, c);
            Tri(sub, a, c, d);
        }

        public void Tri(int sub, int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (poles, cap centres)
            var n = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            var list = _subs[sub];
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }

        public Mesh Build(string name)
        {
            var subs = new int[_subs.Length][];
            for (var i = 0; i < subs.Length; i++) subs[i] = _subs[i].ToArray();
            return new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), submeshes = subs };
        }
    }
}

/// <summary>Draws a mesh with one material per submesh.</summary>
/// <remarks>
/// <see cref="sharedMaterials"/> may be shared with other renderers; the first read of <see cref="materials"/>
/// or <see cref="material"/> replaces them with this renderer's own copies, so changing those never touches
/// another renderer. Assigning <see cref="sharedMaterials"/> again goes back to the assigned (shared) ones.
/// </remarks>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _shared = Array.Empty<Material>();
    private bool _ownInstances;

    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.World).Join(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.World).Leave(this);

    public Mesh? mesh;

    /// <summary>The materials as assigned (possibly shared with other renderers).</summary>
    public Material[] sharedMaterials
    {
        get => _shared;
        set { _shared = value; _ownInstances = false; }
    }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public Material[] materials
    {
        get
        {
            if (!_ownInstances)
            {
                var copy = new Material[_shared.Length];
                for (var i = 0; i < copy.Length; i++) copy[i] = new Material(_shared[i]);
                _shared = copy;
                _ownInstances = true;
            }
            return _shared;
        }
        set { _shared = value; _ownInstances = true; }
    }

    /// <summary>This renderer's own copy of its first material (one is created if it has none).</summary>
    public Material material
    {
        get
        {
            if (_shared.Length == 0)
            {
                _shared = new[] { new Material() };
                _ownInstances = true;
            }
            return materials[0];
        }
        set => materials = new[] { value };
    }

    /// <summary>Whether <see cref="materials"/> has already made this renderer's own copies.</summary>
    public bool HasOwnMaterials => _ownInstances;

    /// <summary>The material drawing a submesh: the last one repeats when there are more submeshes than materials.</summary>
    public Material? MaterialForSubmesh(int submesh) =>
        _shared.Length == 0 ? null : _shared[Math.Min(submesh, _shared.Length - 1)];
}

/// <summary>
/// A perspective camera in the game's left-handed frame: the camera looks along its forward axis (+z), y up.
/// Matrices use the row-vector convention of System.Numerics: clip = (world, 1) × View × Projection.
/// View space: x right, y up, z = distance in front of the camera. Clip space: x, y, z in [-w, w] with
/// w = view z, depth -1 at the near plane and +1 at the far plane. Screen points are pixels with the
/// origin at the top-left corner and y pointing down. A column-vector API (GL style) takes the transpose of
/// View × Projection as its combined matrix; no axis needs mirroring, as clip space is the same either way.
/// </summary>
public sealed class Camera : Behaviour
{
    private static Camera? _main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.6f, 0.8f, 0.95f);

    /// <summary>The first camera woken in the running world (null when it has gone).</summary>
    public static Camera? main
    {
        get
        {
            if (_main != null && (!_main.IsAlive || _main.gameObject.World != World.Current)) _main = null;
            return _main;
        }
        internal set => _main = value;
    }

    /// <summary>Makes this the camera presses and drawing use.</summary>
    public void MakeMain() => _main = this;

    protected internal override void Awake()
    {
        main ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (_main == this) _main = null;
    }

    /// <summary>World-to-view matrix (row-vector convention), in the game's left-handed frame.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View-to-clip matrix for a screen of this aspect (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0)) aspect = 1f;
        var n = nearClipPlane;
        var f = farClipPlane;
        var ys = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var xs = ys / aspect;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Screen point in pixels (origin top-left, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenWidth / (float)Math.Max(1, screenHeight)));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var nx = clip.X / w;
        var ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * screenWidth, (1f - ny) * 0.5f * screenHeight, clip.W);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);

    /// <summary>The ray from the camera's position through a screen point (pixels, origin top-left, y down); direction normalised.</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var nx = screen.X / w * 2f - 1f;
        var ny = 1f - screen.Y / h * 2f;
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tan * w / h, ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);
}

/// <summary>The scene's directional light and ambient term, for Desktop's shader.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);

    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.World).Join(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.World).Leave(this);
    /// <summary>The direction light travels is this object's forward axis.</summary>
    public Vector3 direction => transform.forward;
}
