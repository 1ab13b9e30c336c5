using System;
using System.Numerics;

namespace Desktop;

/// <summary>The view volume's planes (inward normals), taken from a row-vector view-projection.</summary>
public readonly struct Frustum
{
    public readonly Matrix4x4 ViewProj;
    public readonly float YScale;
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(Matrix4x4 m)
    {
        ViewProj = m;
        YScale = new Vector3(m.M12, m.M22, m.M32).Length();
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = Norm(c4 + c1); _r = Norm(c4 - c1);
        _b = Norm(c4 + c2); _t = Norm(c4 - c2);
        // GL's clip depth runs from -w to w; a 0..w projection only makes the near test a little looser.
        _n = Norm(c4 + c3); _f = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        var l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public bool Touches(Vector3 c, float r) =>
        Dist(_l, c) >= -r && Dist(_r, c) >= -r && Dist(_b, c) >= -r && Dist(_t, c) >= -r && Dist(_n, c) >= -r && Dist(_f, c) >= -r;

    /// <summary>
    /// Whether a mesh's bounding sphere, placed by <paramref name="model"/>, touches the volume (all six planes,
    /// near and far included); <paramref name="extent"/> is its radius in clip units and <paramref name="depth"/>
    /// its clip w. The sphere holds the whole mesh, so nothing that could show a pixel is dropped.
    /// </summary>
    public bool Visible(Vector3 center, float radius, Matrix4x4 model, out float extent, out float depth)
    {
        Sphere(center, radius, model, out var c, out var r);
        Measure(c, r, out extent, out depth);
        return Touches(c, r);
    }

    /// <summary>A local bounding sphere in world space (the radius scaled by the model's largest axis).</summary>
    public static void Sphere(Vector3 center, float radius, Matrix4x4 model, out Vector3 worldCenter, out float worldRadius)
    {
        worldCenter = Vector3.Transform(center, model);
        var s = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        s = Math.Max(s, new Vector3(model.M21, model.M22, model.M23).LengthSquared());
        s = Math.Max(s, new Vector3(model.M31, model.M32, model.M33).LengthSquared());
        worldRadius = radius * MathF.Sqrt(s);
    }

    /// <summary>A world sphere's radius in clip units (<paramref name="extent"/>) and its clip w (<paramref name="depth"/>).</summary>
    public void Measure(Vector3 c, float r, out float extent, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(c, 1f), ViewProj);
        depth = clip.W;
        extent = clip.W > 1e-4f ? r * YScale / clip.W : float.MaxValue;
    }
}
