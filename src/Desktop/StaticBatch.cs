using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Geometry that does not move, transformed into world space once and kept on the GPU: drawing it costs a draw call
/// per 65,535 vertices and no CPU work a frame. Built again only when what it holds changes.
/// </summary>
public sealed unsafe class StaticBatch : IDisposable
{
    private const int VertexCapacity = 65535;

    /// <summary>One submesh placed in the world in one colour.</summary>
    public readonly record struct Part(PreparedMesh Mesh, int Submesh, Matrix4x4 Model, Engine.Color Color);

    private readonly List<Raylib_cs.Mesh> _chunks = new();

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int DrawCalls => _chunks.Count;

    /// <summary>How many times the batch was built (for figures and tests).</summary>
    public int Builds { get; private set; }

    /// <summary>Replaces what the batch holds with <paramref name="parts"/>.</summary>
    public void Build(IReadOnlyList<Part> parts)
    {
        Release();
        Builds++;
        var start = 0;
        while (start < parts.Count)
        {
            // As many parts as fit one 16-bit indexed chunk.
            int end = start, vertices = 0, indices = 0;
            for (; end < parts.Count; end++)
            {
                var p = parts[end];
                var v = p.Mesh.SubVertexCount[p.Submesh];
                if (v > VertexCapacity) continue;
                if (vertices + v > VertexCapacity) break;
                vertices += v;
                indices += p.Mesh.SubIndexCount[p.Submesh] / 3 * 3;
            }
            if (vertices > 0 && indices > 0) Upload(parts, start, end, vertices, indices);
            start = Math.Max(end, start + 1);
        }
    }

    private void Upload(IReadOnlyList<Part> parts, int from, int to, int vertices, int indices)
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        var pos = (Vector3*)RL.MemAlloc((uint)(vertices * sizeof(Vector3)));
        var nrm = (Vector3*)RL.MemAlloc((uint)(vertices * sizeof(Vector3)));
        var col = (uint*)RL.MemAlloc((uint)(vertices * 4));
        var idx = (ushort*)RL.MemAlloc((uint)(indices * sizeof(ushort)));
        int v = 0, i = 0;
        for (var k = from; k < to; k++)
        {
            var p = parts[k];
            var vc = p.Mesh.SubVertexCount[p.Submesh];
            if (vc > VertexCapacity) continue;
            MeshBatch.WriteSubmesh(p.Mesh, p.Submesh, p.Model, MeshBatch.Pack(p.Color), pos + v, nrm + v, col + v, idx + i, v);
            v += vc;
            i += p.Mesh.SubIndexCount[p.Submesh] / 3 * 3;
        }
        mesh.Vertices = (float*)pos;
        mesh.Normals = (float*)nrm;
        mesh.Colors = (byte*)col;
        mesh.Indices = idx;
        RL.UploadMesh(ref mesh, false);
        _chunks.Add(mesh);
        VertexCount += vertices;
        TriangleCount += indices / 3;
    }

    /// <summary>Draws the batch with <paramref name="material"/>; the camera's matrices must already be set.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        foreach (var chunk in _chunks) RL.DrawMesh(chunk, material, Matrix4x4.Identity);
    }

    private void Release()
    {
        // UnloadMesh frees the vertex arrays through raylib's allocator, which is where they came from.
        foreach (var chunk in _chunks) RL.UnloadMesh(chunk);
        _chunks.Clear();
        VertexCount = 0;
        TriangleCount = 0;
    }

    public void Dispose() => Release();
}
