using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>A mesh split into one indexed vertex range per submesh, wound so GL sees its outside as the front.</summary>
public sealed class PreparedMesh
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    /// <summary>Triangle corners, relative to their submesh's first vertex.</summary>
    public int[] Indices = Array.Empty<int>();
    public int[] SubVertexStart = Array.Empty<int>();
    public int[] SubVertexCount = Array.Empty<int>();
    public int[] SubIndexStart = Array.Empty<int>();
    public int[] SubIndexCount = Array.Empty<int>();
    public int SubmeshCount => SubVertexStart.Length;
    public Vector3 Center;
    public float Radius;
    public int SourceVertexCount;
    public int SourceSubmeshCount;
    private volatile PreparedMesh? _coarse, _tiny;

    /// <summary>A copy with nearby vertices merged (about five cells across the mesh), made on first use.</summary>
    public PreparedMesh Coarse => _coarse ??= Clustered(5);

    /// <summary>
    /// Makes the coarse and tiny copies on a worker thread, so a level full of new meshes does not stall the frame
    /// that first shows them; until they are ready <see cref="CoarseIfReady"/> and <see cref="TinyIfReady"/> give
    /// the full mesh.
    /// </summary>
    public void MakeCopiesInBackground() => System.Threading.Tasks.Task.Run(MakeCopies);

    /// <summary>Makes the coarse and tiny copies now, on this thread.</summary>
    public void MakeCopies()
    {
        _coarse ??= Clustered(5);
        _tiny ??= Clustered(3);
    }

    public PreparedMesh CoarseIfReady => _coarse ?? this;

    public PreparedMesh TinyIfReady => _tiny ?? _coarse ?? this;

    /// <summary>A coarser copy still (three cells across) for figures only a few pixels wide.</summary>
    public PreparedMesh Tiny => _tiny ??= Clustered(3);

    /// <summary>
    /// Vertex clustering: snap the vertices to a grid over the bounds and merge those in one cell, dropping
    /// triangles that collapse. Every vertex in a cell moves to the same point, whichever submesh or face it
    /// belongs to, so halves and hard edges that met before still meet: a coarse copy never opens a seam.
    /// Crude, but at a few pixels across nobody sees the difference.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PreparedMesh Clustered(int cellsAcross)
    {
        if (Positions.Length == 0 || Radius <= 0) return this;
        var cell = 2f * Radius / Math.Max(1, cellsAcross);
        var origin = Center - new Vector3(Radius);
        (int, int, int) CellOf(Vector3 pos)
        {
            var g = (pos - origin) / cell;
            return ((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y), (int)MathF.Floor(g.Z));
        }
        // One point per cell over the whole mesh: the mean of every vertex in it.
        var points = new Dictionary<(int, int, int), (Vector3 sum, int count)>();
        foreach (var pos in Positions)
        {
            var key = CellOf(pos);
            var (sum, count) = points.GetValueOrDefault(key);
            points[key] = (sum + pos, count + 1);
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var q = new PreparedMesh
        {
            SubVertexStart = new int[SubmeshCount],
            SubVertexCount = new int[SubmeshCount],
            SubIndexStart = new int[SubmeshCount],
            SubIndexCount = new int[SubmeshCount],
            SourceVertexCount = SourceVertexCount,
            SourceSubmeshCount = SourceSubmeshCount,
            Center = Center,
            Radius = Radius,
        };
        var ids = new Dictionary<(int, int, int, int), int>();
        for (var s = 0; s < SubmeshCount; s++)
        {
            ids.Clear();
            var vStart = positions.Count;
            q.SubVertexStart[s] = vStart;
            q.SubIndexStart[s] = indices.Count;
            var map = new int[SubVertexCount[s]];
            for (var i = 0; i < map.Length; i++)
            {
                var pos = Positions[SubVertexStart[s] + i];
                var nrm = Normals[SubVertexStart[s] + i];
                var c = CellOf(pos);
                // Opposite-facing vertices in one cell keep their own normals, so thin shells keep both sides.
                var facing = Math.Abs(nrm.X) >= Math.Abs(nrm.Y) && Math.Abs(nrm.X) >= Math.Abs(nrm.Z) ? (nrm.X > 0 ? 0 : 1)
                    : Math.Abs(nrm.Y) >= Math.Abs(nrm.Z) ? (nrm.Y > 0 ? 2 : 3) : (nrm.Z > 0 ? 4 : 5);
                var key = (c.Item1, c.Item2, c.Item3, facing);
                if (!ids.TryGetValue(key, out var id))
                {
                    id = positions.Count - vStart;
                    ids[key] = id;
                    var (sum, count) = points[c];
                    positions.Add(sum / count);
                    normals.Add(Vector3.Zero);
                }
                normals[vStart + id] += nrm;
                map[i] = id;
            }
            for (var i = vStart; i < positions.Count; i++)
                normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            for (var t = 0; t + 2 < SubIndexCount[s]; t += 3)
            {
                var b = SubIndexStart[s] + t;
                int a0 = map[Indices[b]], a1 = map[Indices[b + 1]], a2 = map[Indices[b + 2]];
                if (a0 == a1 || a1 == a2 || a0 == a2) continue;
                // Distinct vertices of one cell share a point: such a triangle has no area either.
                if (positions[vStart + a0] == positions[vStart + a1] || positions[vStart + a1] == positions[vStart + a2] || positions[vStart + a0] == positions[vStart + a2]) continue;
                indices.Add(a0); indices.Add(a1); indices.Add(a2);
            }
            q.EndSubmesh(s, positions.Count, indices.Count);
        }
        q.Fill(positions, normals, indices);
        // Never coarser than nothing: a mesh that collapses entirely keeps its full form.
        return q.Indices.Length == 0 ? this : q;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PreparedMesh From(Engine.Mesh mesh)
    {
        var v = mesh.vertices;
        var hasNormals = mesh.normals.Length == v.Length;
        var subs = mesh.subMeshCount;
        var positions = new List<Vector3>(v.Length);
        var normals = new List<Vector3>(v.Length);
        var indices = new List<int>();
        var p = new PreparedMesh
        {
            SubVertexStart = new int[subs],
            SubVertexCount = new int[subs],
            SubIndexStart = new int[subs],
            SubIndexCount = new int[subs],
            SourceVertexCount = v.Length,
            SourceSubmeshCount = subs,
        };
        var local = new Dictionary<int, int>();
        for (var s = 0; s < subs; s++)
        {
            // Each submesh gets its own copy of the vertices it uses: the colour is per submesh.
            local.Clear();
            var idx = mesh.submeshes[s];
            var vStart = positions.Count;
            p.SubVertexStart[s] = vStart;
            p.SubIndexStart[s] = indices.Count;
            int Local(int i)
            {
                if (local.TryGetValue(i, out var l)) return l;
                l = positions.Count - vStart;
                local[i] = l;
                positions.Add(v[i]);
                normals.Add(hasNormals ? mesh.normals[i] : Vector3.Zero);
                return l;
            }
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                int ia = idx[i], ib = idx[i + 1], ic = idx[i + 2];
                if ((uint)ia >= v.Length || (uint)ib >= v.Length || (uint)ic >= v.Length) continue;
                var face = Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
                int la = Local(ia), lb = Local(ib), lc = Local(ic);
                if (!hasNormals)
                {
                    // No normals given: keep the builder's winding and shade the face flat.
                    var n = face.LengthSquared() > 0 ? -Vector3.Normalize(face) : Vector3.UnitY;
                    normals[vStart + la] = normals[vStart + lb] = normals[vStart + lc] = n;
                }
                var outward = normals[vStart + la] + normals[vStart + lb] + normals[vStart + lc];
                // In a left-handed frame GL's front face has its corner cross product pointing away from the
                // outside; wind every triangle that way, whatever the builder chose.
                if (Vector3.Dot(face, outward) > 0) (lb, lc) = (lc, lb);
                indices.Add(la); indices.Add(lb); indices.Add(lc);
            }
            p.EndSubmesh(s, positions.Count, indices.Count);
        }
        p.Fill(positions, normals, indices);
        Bounds(p);
        return p;
    }

    private void EndSubmesh(int s, int vertexCount, int indexCount)
    {
        SubVertexCount[s] = vertexCount - SubVertexStart[s];
        SubIndexCount[s] = indexCount - SubIndexStart[s];
    }

    private void Fill(List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        Indices = indices.ToArray();
    }

    private static void Bounds(PreparedMesh p)
    {
        if (p.Positions.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var q in p.Positions) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        p.Center = (min + max) * 0.5f;
        p.Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>A unit cube for particles.</summary>
    public static PreparedMesh Cube() => From(Engine.MeshBuilder.Box(Vector3.One));
}
