using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Desktop;

/// <summary>
/// One world-space vertex buffer (16-bit indexed) that the 3D pass fills and draws in a few calls. Software GL
/// pays per draw call, so triangles are transformed here on the CPU instead. A mesh appended reserves its range
/// at once; its vertices are written when the batch is flushed.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    // 16-bit indices: one draw holds at most 65536 vertices.
    private const int VertexCapacity = 65535;
    private const int IndexCapacity = 6 * 65536;

    private readonly Raylib_cs.Material _lit;
    // Symbol decals are unlit: the same batch drawn with GL's plain vertex-colour shader.
    private readonly Raylib_cs.Material _flatMaterial;
    private bool _flat;
    private Raylib_cs.Mesh _mesh;
    private readonly float* _pos;
    private readonly float* _nrm;
    private readonly byte* _col;
    private readonly ushort* _idx;
    private int _count;
    private int _indexCount;

    private readonly record struct Job(PreparedMesh Mesh, int Submesh, Matrix4x4 Model, uint Rgba, int VertexAt, int IndexAt);

    private readonly List<Job> _jobs = new();

    public int VertexCount { get; private set; }
    public int DrawCalls { get; private set; }
    public int TriangleCount { get; private set; }

    public MeshBatch(Raylib_cs.Material lit)
    {
        _lit = lit;
        _flatMaterial = RL.LoadMaterialDefault();
        _mesh = new Raylib_cs.Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        _pos = (float*)RL.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _nrm = (float*)RL.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _col = (byte*)RL.MemAlloc((uint)(VertexCapacity * 4));
        _idx = (ushort*)RL.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        _mesh.Vertices = _pos;
        _mesh.Normals = _nrm;
        _mesh.Colors = _col;
        _mesh.Indices = _idx;
        RL.UploadMesh(ref _mesh, true);
    }

    /// <summary>Starts a frame's counts.</summary>
    public void BeginFrame()
    {
        VertexCount = 0;
        DrawCalls = 0;
        TriangleCount = 0;
    }

    /// <summary>Reserves room for one submesh drawn with <paramref name="model"/> in one colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(PreparedMesh m, int submesh, Matrix4x4 model, Engine.Color color)
    {
        var vCount = m.SubVertexCount[submesh];
        var iCount = m.SubIndexCount[submesh] / 3 * 3;
        if (vCount == 0 || iCount == 0 || vCount > VertexCapacity || iCount > IndexCapacity) return;
        if (_count + vCount > VertexCapacity || _indexCount + iCount > IndexCapacity) Flush();
        var rgba = Pack(color);
        _jobs.Add(new Job(m, submesh, model, rgba, _count, _indexCount));
        _count += vCount;
        _indexCount += iCount;
    }

    /// <summary>Starts or ends the unlit part of the pass (symbol decals); the batch so far is drawn first.</summary>
    public void SetFlat(bool flat)
    {
        Flush();
        _flat = flat;
    }

    /// <summary>Adds flat triangles (three corners each) spanned by <paramref name="right"/> and <paramref name="up"/> about a centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFlat(Vector2[] triangles, Vector3 centre, Vector3 right, Vector3 up, Color32 color)
    {
        var n = triangles.Length / 3 * 3;
        if (n == 0 || n > VertexCapacity) return;
        if (_count + n > VertexCapacity || _indexCount + n > IndexCapacity) Flush();
        var rgba = (uint)color.r | (uint)color.g << 8 | (uint)color.b << 16 | 255u << 24;
        var pos = (Vector3*)_pos + _count;
        var col = (uint*)_col + _count;
        var nrm = (Vector3*)_nrm + _count;
        var idx = _idx + _indexCount;
        for (var i = 0; i < n; i++)
        {
            var p = triangles[i];
            pos[i] = centre + right * p.X + up * p.Y;
            nrm[i] = Vector3.UnitZ;
            col[i] = rgba;
            idx[i] = (ushort)(_count + i);
        }
        _count += n;
        _indexCount += n;
    }

    /// <summary>Writes the reserved vertices, uploads them and draws what the batch holds.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        // Decals' own upload and draw are theirs too, so the breakdown shows what symbols cost.
        var work = _flat ? FrameProfile.Section.Symbols : FrameProfile.Section.Transform;
        RunJobs();
        FrameProfile.Lap(work);
        var bytes3 = _count * 3 * sizeof(float);
        RL.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexVertices, _pos, bytes3, 0);
        RL.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexNormals, _nrm, bytes3, 0);
        RL.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexColors, _col, _count * 4, 0);
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], _idx, _indexCount * sizeof(ushort), 0);
        FrameProfile.Lap(_flat ? work : FrameProfile.Section.Upload);
        var part = _mesh;
        part.VertexCount = _count;
        part.TriangleCount = _indexCount / 3;
        RL.DrawMesh(part, _flat ? _flatMaterial : _lit, Matrix4x4.Identity);
        VertexCount += _count;
        DrawCalls++;
        TriangleCount += _indexCount / 3;
        _count = 0;
        _indexCount = 0;
        FrameProfile.Lap(_flat ? work : FrameProfile.Section.VertexSetup);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunJobs()
    {
        if (_jobs.Count == 0) return;
        // On one thread, whatever the size: a flush holds at most 65,535 vertices, which fill as fast here as on pool
        // threads (6x160's 35,000: 0.60 to 0.66 ms either way), and on a busy machine a pool thread not given a core
        // at once stretched the frame after a large block's load to 18 to 20 ms.
        for (var i = 0; i < _jobs.Count; i++) Write(_jobs[i]);
        _jobs.Clear();
    }

    // Each job owns its own ranges of the batch, so jobs may run in any order.
    private void Write(in Job job) =>
        WriteSubmesh(job.Mesh, job.Submesh, job.Model, job.Rgba, (Vector3*)_pos + job.VertexAt, (Vector3*)_nrm + job.VertexAt,
            (uint*)_col + job.VertexAt, _idx + job.IndexAt, job.VertexAt);

    /// <summary>
    /// Writes one submesh placed by <paramref name="model"/> in world space: its vertices from the given places
    /// on, its triangles' corners numbered from <paramref name="firstVertex"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void WriteSubmesh(PreparedMesh m, int s, Matrix4x4 model, uint rgba, Vector3* pos, Vector3* nrm, uint* col, ushort* o, int firstVertex)
    {
        var vStart = m.SubVertexStart[s];
        var vCount = m.SubVertexCount[s];
        var iStart = m.SubIndexStart[s];
        var iCount = m.SubIndexCount[s] / 3 * 3;
        // The inverse transpose up to a positive factor (the cofactors, signed by the determinant), which the shader's
        // normalising takes out: three cross products instead of inverting the whole matrix.
        var l0 = new Vector3(model.M11, model.M12, model.M13);
        var l1 = new Vector3(model.M21, model.M22, model.M23);
        var l2 = new Vector3(model.M31, model.M32, model.M33);
        var sign = model.GetDeterminant() < 0 ? -1f : 1f;
        var n0 = Vector3.Cross(l1, l2) * sign;
        var n1 = Vector3.Cross(l2, l0) * sign;
        var n2 = Vector3.Cross(l0, l1) * sign;
        var normalMatrix = new Matrix4x4(n0.X, n0.Y, n0.Z, 0, n1.X, n1.Y, n1.Z, 0, n2.X, n2.Y, n2.Z, 0, 0, 0, 0, 1);
        for (var i = 0; i < vCount; i++)
        {
            pos[i] = Vector3.Transform(m.Positions[vStart + i], model);
            nrm[i] = Vector3.TransformNormal(m.Normals[vStart + i], normalMatrix);
            col[i] = rgba;
        }
        // A mirrored object turns its triangles inside out; swap two corners to keep them facing out.
        var mirrored = sign < 0;
        var idx = m.Indices;
        var b = firstVertex;
        for (var i = 0; i < iCount; i += 3)
        {
            var t = iStart + i;
            o[i] = (ushort)(b + idx[t]);
            o[i + 1] = (ushort)(b + idx[mirrored ? t + 2 : t + 1]);
            o[i + 2] = (ushort)(b + idx[mirrored ? t + 1 : t + 2]);
        }
    }

    /// <summary>A colour as the batch stores it: four bytes, red first.</summary>
    internal static uint Pack(Engine.Color color) =>
        (uint)ToByte(color.r) | (uint)ToByte(color.g) << 8 | (uint)ToByte(color.b) << 16 | (uint)ToByte(color.a) << 24;

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    // UnloadMesh frees the vertex arrays through raylib's allocator, which is where they came from.
    public void Dispose() => RL.UnloadMesh(_mesh);
}
