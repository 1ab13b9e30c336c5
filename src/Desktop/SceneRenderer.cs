using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Desktop;

/// <summary>
/// Draws every active mesh renderer and world-space particle in one lit pass. Software GL pays per draw call,
/// so each frame's triangles are transformed on the CPU into one world-space vertex buffer and drawn in a
/// handful of calls instead of one per object.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    // 16-bit indices: one draw holds at most 65536 vertices.
    private const int VertexCapacity = 65535;
    private const int IndexCapacity = 6 * 65536;

    private readonly Raylib_cs.Shader _shader;
    private Raylib_cs.Material _material;
    // Symbol decals are unlit: the same batch drawn with GL's plain vertex-colour shader.
    private Raylib_cs.Material _flatMaterial;
    private bool _flat;
    private Raylib_cs.Mesh _batch;
    private readonly float* _pos;
    private readonly float* _nrm;
    private readonly byte* _col;
    private readonly ushort* _idx;
    private int _count;
    private int _indexCount;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locCameraPos;

    private readonly Dictionary<Engine.Mesh, PreparedMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _scratch = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<ParticleSystem> _particleScratch = new();
    private readonly List<(MeshRenderer renderer, int submesh)> _transparent = new();
    private readonly List<SymbolDecal> _decalScratch = new();
    private readonly List<Item> _opaque = new();
    private readonly SymbolRenderer _symbols = new();
    private readonly PreparedMesh _cube;

    private readonly record struct Item(MeshRenderer Renderer, PreparedMesh Mesh, Matrix4x4 Model, float Depth);

    public int LastVertexCount { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangleCount { get; private set; }
    public int LastDecalCount => _symbols.LastDecalCount;

    public SceneRenderer(string shaderDirectory, Action<string>? problem = null)
    {
        _shader = ShaderFiles.Load(shaderDirectory, "lit.vs", "lit.fs", problem ?? (_ => { }), out _);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _flatMaterial = RL.LoadMaterialDefault();
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambientColor");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _locCameraPos = RL.GetShaderLocation(_shader, "cameraPos");

        _batch = new Raylib_cs.Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        _pos = (float*)RL.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _nrm = (float*)RL.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _col = (byte*)RL.MemAlloc((uint)(VertexCapacity * 4));
        _idx = (ushort*)RL.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        _batch.Vertices = _pos;
        _batch.Normals = _nrm;
        _batch.Colors = _col;
        _batch.Indices = _idx;
        RL.UploadMesh(ref _batch, true);
        _cube = PreparedMesh.Cube();
    }

    /// <summary>Draws the scene into the current target, whose size is the game viewport.</summary>
    public void Draw(World world, Camera camera, int width, int height)
    {
        LastVertexCount = 0;
        LastDrawCalls = 0;
        LastTriangleCount = 0;
        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix(width / (float)Math.Max(1, height));
        var viewProj = view * proj;
        FrameProfile.Begin();

        CollectRenderers(world);
        SetLighting(world, camera);
        FrameProfile.Lap(FrameProfile.Section.Collect);

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // The game's frame is left-handed and so is GL's clip space: the camera's own matrices go to GL as they
        // are (transposed for GL's column vectors), and triangle winding is fixed once when a mesh is prepared.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        _transparent.Clear();
        _opaque.Clear();
        var frustum = new Frustum(viewProj);
        foreach (var r in _renderers)
        {
            var prepared = Prepare(r.mesh!);
            var model = r.transform.localToWorldMatrix;
            if (!Visible(prepared.Center, prepared.Radius, model, frustum, out var extent, out var depth)) continue;
            // Software GL sets up triangles on one thread: small, far figures use coarser copies.
            var px = extent * height * 0.5f;
            if (px < TinyPixels) prepared = prepared.Tiny;
            else if (px < LodPixels) prepared = prepared.Coarse;
            _opaque.Add(new Item(r, prepared, model, depth));
        }
        // Near to far, so the depth test rejects hidden fragments before they are shaded.
        _opaque.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
        foreach (var item in _opaque)
        {
            for (var s = 0; s < item.Mesh.SubmeshCount; s++)
            {
                var color = item.Renderer.MaterialForSubmesh(s)?.GetColor("_BaseColor") ?? Engine.Color.White;
                if (color.a <= 0.001f) continue;
                if (color.a < 0.999f) { _transparent.Add((item.Renderer, s)); continue; }
                Append(item.Mesh, s, item.Model, color);
            }
        }
        AppendParticles();
        Flush();

        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var (r, s) in _transparent)
            {
                var color = r.MaterialForSubmesh(s)?.GetColor("_BaseColor") ?? Engine.Color.White;
                Append(Prepare(r.mesh!), s, r.transform.localToWorldMatrix, color);
            }
            Flush();
            Rlgl.EnableDepthMask();
        }

        FrameProfile.Lap(FrameProfile.Section.Transform);
        _symbols.Draw(camera, frustum, this);
        FrameProfile.Lap(FrameProfile.Section.Symbols);
        FrameProfile.Counts(LastVertexCount, LastTriangleCount, LastDrawCalls, LastDecalCount);

        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void CollectRenderers(World world)
    {
        _renderers.Clear();
        _particles.Clear();
        _symbols.BeginFrame();
        var symbolsOn = SymbolDecal.Enabled;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsAlive || !go.activeInHierarchy) continue;
            _scratch.Clear();
            go.GetComponents(_scratch);
            foreach (var r in _scratch)
                if (r.enabled && r.mesh != null && r.mesh.vertices.Length > 0) _renderers.Add(r);
            _particleScratch.Clear();
            go.GetComponents(_particleScratch);
            foreach (var p in _particleScratch)
                if (p.enabled && p.space == ParticleSpace.World) _particles.Add(p);
            if (!symbolsOn) continue;
            _decalScratch.Clear();
            go.GetComponents(_decalScratch);
            if (_decalScratch.Count > 0) _symbols.Collect(_decalScratch);
        }
    }

    private void SetLighting(World world, Camera camera)
    {
        Light? light = null;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count && light == null; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.activeInHierarchy && go.GetComponent<Light>() is { enabled: true } l) light = l;
        }
        var dir = light != null ? Vector3.Normalize(light.direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var lc = light != null ? Scale(light.color, light.intensity) : new Vector3(0.75f, 0.75f, 0.72f);
        var amb = light != null ? new Vector3(light.ambient.r, light.ambient.g, light.ambient.b) : new Vector3(0.45f, 0.45f, 0.5f);
        var bg = camera.backgroundColor;
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, lc);
        SetVec3(_locAmbient, amb);
        SetVec3(_locFogColor, new Vector3(bg.r, bg.g, bg.b));
        SetVec3(_locCameraPos, camera.transform.position);
        var range = new Vector2(camera.farClipPlane * 0.25f, camera.farClipPlane * 0.6f);
        RL.SetShaderValue(_shader, _locFogRange, range, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    private static Vector3 Scale(Engine.Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    private void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(_shader, loc, v, Raylib_cs.ShaderUniformDataType.Vec3);

    /// <summary>Below this radius on screen, in pixels, a mesh is drawn from its coarse copy.</summary>
    private const float LodPixels = 22f;

    /// <summary>Below this radius on screen, in pixels, a mesh is drawn from its tiny copy.</summary>
    private const float TinyPixels = 8f;

    /// <summary>
    /// Whether the mesh's bounding sphere touches the view volume (tested against its six planes, near and far
    /// included); <paramref name="extent"/> is its radius in clip units and <paramref name="depth"/> its clip w.
    /// The sphere holds the whole mesh, so nothing that could show a pixel is dropped.
    /// </summary>
    public static bool Visible(Vector3 center, float radius, Matrix4x4 model, in Frustum frustum, out float extent, out float depth)
    {
        var c = Vector3.Transform(center, model);
        var s = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        s = Math.Max(s, new Vector3(model.M21, model.M22, model.M23).LengthSquared());
        s = Math.Max(s, new Vector3(model.M31, model.M32, model.M33).LengthSquared());
        var r = radius * MathF.Sqrt(s);
        var clip = Vector4.Transform(new Vector4(c, 1f), frustum.ViewProj);
        depth = clip.W;
        extent = clip.W > 1e-4f ? r * frustum.YScale / clip.W : float.MaxValue;
        return frustum.Touches(c, r);
    }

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
    }

    /// <summary>Reserves room in the batch for one submesh; its vertices are written when the batch is flushed.</summary>
    private void Append(PreparedMesh m, int submesh, Matrix4x4 model, Engine.Color color)
    {
        var vCount = m.SubVertexCount[submesh];
        var iCount = m.SubIndexCount[submesh] / 3 * 3;
        if (vCount == 0 || iCount == 0 || vCount > VertexCapacity || iCount > IndexCapacity) return;
        if (_count + vCount > VertexCapacity || _indexCount + iCount > IndexCapacity) Flush();
        var rgba = (uint)ToByte(color.r) | (uint)ToByte(color.g) << 8 | (uint)ToByte(color.b) << 16 | (uint)ToByte(color.a) << 24;
        _jobs.Add(new Job(m, submesh, model, rgba, _count, _indexCount));
        _jobVertices += vCount;
        _count += vCount;
        _indexCount += iCount;
    }

    private readonly record struct Job(PreparedMesh Mesh, int Submesh, Matrix4x4 Model, uint Rgba, int VertexAt, int IndexAt);

    private readonly List<Job> _jobs = new();
    private int _jobVertices;
    private Action<int>? _runJob;

    /// <summary>Below this many vertices the batch is filled on one thread; the hand-off would cost more.</summary>
    private const int ParallelVertices = 4096;

    private void RunJobs()
    {
        if (_jobs.Count == 0) return;
        if (_jobVertices < ParallelVertices)
            for (var i = 0; i < _jobs.Count; i++) Write(_jobs[i]);
        else
            System.Threading.Tasks.Parallel.For(0, _jobs.Count, _runJob ??= i => Write(_jobs[i]));
        _jobs.Clear();
        _jobVertices = 0;
    }

    // Each job owns its own ranges of the batch, so jobs may run on any thread in any order.
    private void Write(in Job job)
    {
        var m = job.Mesh;
        var s = job.Submesh;
        var vStart = m.SubVertexStart[s];
        var vCount = m.SubVertexCount[s];
        var iStart = m.SubIndexStart[s];
        var iCount = m.SubIndexCount[s] / 3 * 3;
        var model = job.Model;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var pos = (Vector3*)_pos + job.VertexAt;
        var nrm = (Vector3*)_nrm + job.VertexAt;
        var col = (uint*)_col + job.VertexAt;
        for (var i = 0; i < vCount; i++)
        {
            pos[i] = Vector3.Transform(m.Positions[vStart + i], model);
            nrm[i] = Vector3.TransformNormal(m.Normals[vStart + i], normalMatrix);
            col[i] = job.Rgba;
        }
        // A mirrored object turns its triangles inside out; swap two corners to keep them facing out.
        var mirrored = model.GetDeterminant() < 0;
        var idx = m.Indices;
        var o = _idx + job.IndexAt;
        var b = job.VertexAt;
        for (var i = 0; i < iCount; i += 3)
        {
            var t = iStart + i;
            o[i] = (ushort)(b + idx[t]);
            o[i + 1] = (ushort)(b + idx[mirrored ? t + 2 : t + 1]);
            o[i + 2] = (ushort)(b + idx[mirrored ? t + 1 : t + 2]);
        }
    }

    /// <summary>Starts or ends the unlit part of the pass (symbol decals); the batch so far is drawn first.</summary>
    internal void SetFlat(bool flat)
    {
        Flush();
        _flat = flat;
    }

    /// <summary>Adds flat triangles (three corners each) spanned by <paramref name="right"/> and <paramref name="up"/> about a centre.</summary>
    internal void AppendFlat(Vector2[] triangles, Vector3 centre, Vector3 right, Vector3 up, Color32 color)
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

    private void AppendParticles()
    {
        foreach (var ps in _particles)
        {
            var list = ps.LiveParticles;
            for (var i = 0; i < list.Length; i++)
            {
                var p = list[i];
                // Fading bursts shrink instead, so they stay in the opaque pass.
                var size = p.size * Math.Clamp(p.color.a * 1.5f, 0f, 1f);
                if (size <= 0.001f) continue;
                var spin = p.rotation * MathUtil.Deg2Rad;
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0) * Matrix4x4.CreateTranslation(p.position);
                Append(_cube, 0, model, p.color with { a = 1f });
            }
        }
    }

    private void Flush()
    {
        if (_count == 0) return;
        RunJobs();
        FrameProfile.Lap(FrameProfile.Section.Transform);
        var bytes3 = _count * 3 * sizeof(float);
        RL.UpdateMeshBuffer(_batch, Raylib_cs.Mesh.VboIdIndexVertices, _pos, bytes3, 0);
        RL.UpdateMeshBuffer(_batch, Raylib_cs.Mesh.VboIdIndexNormals, _nrm, bytes3, 0);
        RL.UpdateMeshBuffer(_batch, Raylib_cs.Mesh.VboIdIndexColors, _col, _count * 4, 0);
        Rlgl.UpdateVertexBufferElements(_batch.VboId[Raylib_cs.Mesh.VboIdIndexIndices], _idx, _indexCount * sizeof(ushort), 0);
        FrameProfile.Lap(FrameProfile.Section.Upload);
        var part = _batch;
        part.VertexCount = _count;
        part.TriangleCount = _indexCount / 3;
        RL.DrawMesh(part, _flat ? _flatMaterial : _material, Matrix4x4.Identity);
        LastVertexCount += _count;
        LastDrawCalls++;
        LastTriangleCount += _indexCount / 3;
        _count = 0;
        _indexCount = 0;
        FrameProfile.Lap(FrameProfile.Section.Submit);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private PreparedMesh Prepare(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var p) && p.SourceVertexCount == mesh.vertices.Length && p.SourceSubmeshCount == mesh.subMeshCount) return p;
        p = PreparedMesh.From(mesh);
        _meshes[mesh] = p;
        return p;
    }

    public void Dispose()
    {
        // UnloadMesh frees the vertex arrays through raylib's allocator, which is where they came from.
        RL.UnloadMesh(_batch);
        RL.UnloadShader(_shader);
    }
}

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
    private PreparedMesh? _coarse, _tiny;

    /// <summary>A copy with nearby vertices merged (about five cells across the mesh), made on first use.</summary>
    public PreparedMesh Coarse => _coarse ??= Clustered(5);

    /// <summary>A coarser copy still (three cells across) for figures only a few pixels wide.</summary>
    public PreparedMesh Tiny => _tiny ??= Clustered(3);

    /// <summary>
    /// Vertex clustering: snap each submesh's vertices to a grid over the bounds, merge those in one cell,
    /// and drop triangles that collapse. Crude, but at a few pixels across nobody sees the difference.
    /// </summary>
    public PreparedMesh Clustered(int cellsAcross)
    {
        if (Positions.Length == 0 || Radius <= 0) return this;
        var cell = 2f * Radius / Math.Max(1, cellsAcross);
        var origin = Center - new Vector3(Radius);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var counts = new List<int>();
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
        var cells = new Dictionary<(int, int, int, int), int>();
        for (var s = 0; s < SubmeshCount; s++)
        {
            cells.Clear();
            var vStart = positions.Count;
            q.SubVertexStart[s] = vStart;
            q.SubIndexStart[s] = indices.Count;
            var map = new int[SubVertexCount[s]];
            for (var i = 0; i < map.Length; i++)
            {
                var pos = Positions[SubVertexStart[s] + i];
                var nrm = Normals[SubVertexStart[s] + i];
                var g = (pos - origin) / cell;
                // Opposite-facing vertices in one cell stay apart, so thin shells keep both sides.
                var facing = Math.Abs(nrm.X) >= Math.Abs(nrm.Y) && Math.Abs(nrm.X) >= Math.Abs(nrm.Z) ? (nrm.X > 0 ? 0 : 1)
                    : Math.Abs(nrm.Y) >= Math.Abs(nrm.Z) ? (nrm.Y > 0 ? 2 : 3) : (nrm.Z > 0 ? 4 : 5);
                var key = ((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y), (int)MathF.Floor(g.Z), facing);
                if (!cells.TryGetValue(key, out var id))
                {
                    id = positions.Count - vStart;
                    cells[key] = id;
                    positions.Add(Vector3.Zero);
                    normals.Add(Vector3.Zero);
                    counts.Add(0);
                }
                positions[vStart + id] += pos;
                normals[vStart + id] += nrm;
                counts[vStart + id]++;
                map[i] = id;
            }
            for (var i = vStart; i < positions.Count; i++)
            {
                positions[i] /= counts[i];
                normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            }
            for (var t = 0; t + 2 < SubIndexCount[s]; t += 3)
            {
                var b = SubIndexStart[s] + t;
                int a0 = map[Indices[b]], a1 = map[Indices[b + 1]], a2 = map[Indices[b + 2]];
                if (a0 == a1 || a1 == a2 || a0 == a2) continue;
                indices.Add(a0); indices.Add(a1); indices.Add(a2);
            }
            q.SubVertexCount[s] = positions.Count - vStart;
            q.SubIndexCount[s] = indices.Count - q.SubIndexStart[s];
        }
        q.Positions = positions.ToArray();
        q.Normals = normals.ToArray();
        q.Indices = indices.ToArray();
        // Never coarser than nothing: a mesh that collapses entirely keeps its full form.
        return q.Indices.Length == 0 ? this : q;
    }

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
            p.SubVertexCount[s] = positions.Count - vStart;
            p.SubIndexCount[s] = indices.Count - p.SubIndexStart[s];
        }
        p.Positions = positions.ToArray();
        p.Normals = normals.ToArray();
        p.Indices = indices.ToArray();
        Bounds(p);
        return p;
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
