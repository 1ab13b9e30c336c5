using System;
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
