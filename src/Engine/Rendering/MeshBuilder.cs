using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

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
