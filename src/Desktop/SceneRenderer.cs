using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Desktop;

/// <summary>Where the figures' vertices are placed: chosen by the GL (<see cref="Auto"/>), or asked for.</summary>
public enum FigurePlacement { Auto, Cpu, Gpu }

/// <summary>
/// The lit 3D pass: every enabled mesh renderer and world-space particle of the world's render registry, then
/// the symbol decals, all through one <see cref="MeshBatch"/>.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Below this radius on screen, in pixels, a mesh is drawn from its coarse copy.</summary>
    private const float LodPixels = 22f;

    /// <summary>Below this radius on screen, in pixels, a mesh is drawn from its tiny copy.</summary>
    private const float TinyPixels = 8f;

    private readonly Raylib_cs.Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locCameraPos;
    private readonly MeshBatch _batch;
    // The figures' opaque parts, placed on the GPU; null when they go through the batch (under software GL, where
    // that measured faster, when asked, or where the GL cannot hold the placements).
    private readonly FigureBatch? _figures;
    private readonly Raylib_cs.Shader _figureShader;
    private readonly int[] _figureLocs = new int[6];
    private readonly SymbolRenderer _symbols = new();
    private readonly ObjectCuller _culler = new();
    private readonly Dictionary<Engine.Mesh, PreparedMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Engine.Mesh, PreparedMesh> _ahead = new(ReferenceEqualityComparer.Instance);
    private readonly List<ObjectCuller.Item> _opaque = new();
    private float[] _depths = new float[1024];
    private int[] _order = new int[1024];
    private int[] _rank = new int[1024];
    private readonly List<(int Key, MeshRenderer Renderer, int Submesh)> _seeThrough = new();
    private readonly List<(MeshRenderer renderer, int submesh)> _transparent = new();
    private readonly Func<Engine.Mesh, PreparedMesh> _prepare;
    private readonly PreparedMesh _cube = PreparedMesh.Cube();

    // Static geometry: built once into _staticBatch from what _staticSeen records, checked against it each frame.
    private readonly StaticBatch _staticBatch = new();
    private readonly List<StaticBatch.Part> _staticParts = new();
    private readonly List<(MeshRenderer renderer, int submesh)> _staticTransparent = new();
    private readonly List<StaticRecord> _staticSeen = new();
    private readonly List<Engine.Color> _staticColours = new();
    private int _staticVersion = -1;
    private Matrix4x4 _staticViewProj;
    private int _staticHeight;

    private readonly record struct StaticRecord(MeshRenderer Renderer, Engine.Mesh? Mesh, int Vertices, Matrix4x4 Model, int FirstColour, int Colours);

    public int LastVertexCount => _batch.VertexCount + _staticBatch.VertexCount + (_figures?.VertexCount ?? 0);
    public int LastDrawCalls => _batch.DrawCalls + _staticBatch.DrawCalls + (_figures?.DrawCalls ?? 0);
    public int LastTriangleCount => _batch.TriangleCount + _staticBatch.TriangleCount + (_figures?.TriangleCount ?? 0);

    /// <summary>Frames in which some of the figures' vertices were written (a part first shown or grown).</summary>
    public int FigureWrites => _figures?.Writes ?? 0;

    /// <summary>Figures' parts whose vertices were written (each time one first shows or grows past its room).</summary>
    public int FigurePartsWritten => _figures?.PartsWritten ?? 0;

    /// <summary>How many times the static geometry was built (once per level, unless something static moved).</summary>
    public int StaticBuilds => _staticBatch.Builds;
    public int LastDecalCount => _symbols.LastDecalCount;

    /// <summary>Whether the figures are placed on the GPU this run (else transformed into the batch each frame).</summary>
    public bool FiguresOnGpu => _figures != null;

    public SceneRenderer(string shaderDirectory, Action<string>? problem = null, FigurePlacement placement = FigurePlacement.Auto)
    {
        _shader = ShaderFiles.Load(shaderDirectory, "lit.vs", "lit.fs", problem ?? (_ => { }), out _);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambientColor");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _locCameraPos = RL.GetShaderLocation(_shader, "cameraPos");
        _batch = new MeshBatch(_material);
        _prepare = Prepare;
        var capacity = placement == FigurePlacement.Cpu || (placement == FigurePlacement.Auto && FigureBatch.DrawsInSoftware())
            ? 0 : FigureBatch.CapacityOfThisGL();
        if (capacity >= 16)
        {
            _figureShader = ShaderFiles.Load(shaderDirectory, "figures.vs", "lit.fs", problem ?? (_ => { }), out var ok,
                "#define PART_CAPACITY " + capacity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (ok)
            {
                var material = RL.LoadMaterialDefault();
                material.Shader = _figureShader;
                string[] names = { "lightDir", "lightColor", "ambientColor", "fogColor", "fogRange", "cameraPos" };
                for (var i = 0; i < names.Length; i++) _figureLocs[i] = RL.GetShaderLocation(_figureShader, names[i]);
                _figures = new FigureBatch(material, capacity);
            }
        }
    }

    /// <summary>
    /// Draws the scene into the current target, whose size is the game viewport unless <paramref name="projection"/>
    /// says how a larger target sees it (the whole window, the game's view extended past its edges).
    /// </summary>
    public void Draw(World world, Camera camera, int width, int height, Matrix4x4? projection = null)
    {
        var registry = RenderRegistry.Of(world);
        var view = camera.ViewMatrix;
        var proj = projection ?? camera.ProjectionMatrix(width / (float)Math.Max(1, height));
        var frustum = new Frustum(view * proj);
        _batch.BeginFrame();

        SetLighting(registry, camera);
        ChooseVisible(registry, frustum, height, world.Clock.FrameCount);
        KeepStatic(frustum, height);
        FrameProfile.Lap(FrameProfile.Section.Collect);

        var saved = BeginCameraPass(view, proj);
        DrawOpaque();
        DrawParticles(registry);
        _batch.Flush();
        // After the figures, so the depth test spares the lane the fragments they hide.
        _staticBatch.Draw(_material);
        FrameProfile.Lap(FrameProfile.Section.VertexSetup);
        _transparent.AddRange(_staticTransparent);
        DrawTransparent();
        FrameProfile.Lap(FrameProfile.Section.Transform);
        _symbols.Draw(registry, camera, frustum, _batch);
        FrameProfile.Lap(FrameProfile.Section.Symbols);
        EndCameraPass(saved);
        FrameProfile.Counts(LastVertexCount, LastTriangleCount, LastDrawCalls, LastDecalCount);
        FrameProfile.Renderers(registry.Renderers.Count, _culler.LastRenderersTested, _opaque.Count);
        FrameProfile.Static(_staticBatch.VertexCount, _staticBatch.Builds);
        FrameProfile.Figures(FiguresOnGpu, FigureWrites, FigurePartsWritten, _figures?.Packs ?? 0);
    }

    private static Frustum ViewVolume(Camera camera, int width, int height, Matrix4x4? projection) =>
        new(camera.ViewMatrix * (projection ?? camera.ProjectionMatrix(width / (float)Math.Max(1, height))));

    /// <summary>
    /// The projection of a window-sized target in which the game's own view lands exactly on
    /// <paramref name="game"/>: the same scale in pixels, the same centre, so the game's part of the picture is
    /// the picture the game alone would draw and only the margins are new.
    /// </summary>
    public static Matrix4x4 Surrounding(Camera camera, Viewport game, int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, game.Width);
        var h = Math.Max(1, game.Height);
        var p = camera.ProjectionMatrix(w / (float)h);
        p.M11 *= w / (float)windowWidth;
        p.M22 *= h / (float)windowHeight;
        // Off-centre when the game's part is not exactly in the middle (an odd pixel left over).
        p.M31 = (2f * game.X + w) / windowWidth - 1f;
        p.M32 = 1f - (2f * game.Y + h) / windowHeight;
        return p;
    }

    /// <summary>Renderers a covered frame takes up or measures ahead of the first frame that shows them.</summary>
    public const int KeepUpBudget = 1200;

    /// <summary>
    /// More renderers joined since the last pass than a covered frame takes up (a level's block was just placed):
    /// the next pass would cost far more than the last one did.
    /// </summary>
    public bool Behind => _culler.Waiting > KeepUpBudget;

    /// <summary>
    /// For a frame that draws nothing of the scene (it is covered): follows what joined, measures some of it and
    /// keeps the static geometry up to date, so the first frame shown again does not do all of that at once.
    /// </summary>
    /// <returns>True when it has caught up (a pass now would measure nothing new).</returns>
    public bool KeepUp(World world, Camera camera, int width, int height, Matrix4x4? projection = null)
    {
        var registry = RenderRegistry.Of(world);
        var caughtUp = _culler.KeepUp(registry, _prepare, KeepUpBudget);
        KeepStatic(ViewVolume(camera, width, height, projection), height);
        return caughtUp;
    }

    private void SetLighting(RenderRegistry registry, Camera camera)
    {
        var light = registry.Lights.Count > 0 ? registry.Lights[0] : null;
        var dir = light != null ? Vector3.Normalize(light.direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var lc = light != null ? Scale(light.color, light.intensity) : new Vector3(0.75f, 0.75f, 0.72f);
        var amb = light != null ? new Vector3(light.ambient.r, light.ambient.g, light.ambient.b) : new Vector3(0.45f, 0.45f, 0.5f);
        var bg = camera.backgroundColor;
        var range = new Vector2(camera.farClipPlane * 0.25f, camera.farClipPlane * 0.6f);
        Light(_shader, _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locCameraPos);
        if (_figures != null) Light(_figureShader, _figureLocs[0], _figureLocs[1], _figureLocs[2], _figureLocs[3], _figureLocs[4], _figureLocs[5]);

        void Light(Raylib_cs.Shader shader, int locDir, int locColor, int locAmbient, int locFog, int locRange, int locCamera)
        {
            SetVec3(shader, locDir, dir);
            SetVec3(shader, locColor, lc);
            SetVec3(shader, locAmbient, amb);
            SetVec3(shader, locFog, new Vector3(bg.r, bg.g, bg.b));
            SetVec3(shader, locCamera, camera.transform.position);
            RL.SetShaderValue(shader, locRange, range, Raylib_cs.ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Culls, picks each kept mesh's level of detail and orders the opaque ones near to far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ChooseVisible(RenderRegistry registry, in Frustum frustum, int height, int frame)
    {
        _opaque.Clear();
        _culler.Collect(registry, frustum, _prepare, _opaque, frame);
        for (var i = 0; i < _opaque.Count; i++)
        {
            // Software GL sets up triangles on one thread: small, far figures use coarser copies.
            var item = _opaque[i];
            var px = item.Extent * height * 0.5f;
            if (px < TinyPixels) _opaque[i] = item with { Mesh = item.Mesh.TinyIfReady };
            else if (px < LodPixels) _opaque[i] = item with { Mesh = item.Mesh.CoarseIfReady };
        }
        // Near to far, so the depth test rejects hidden fragments before they are shaded. The order of drawing is a
        // permutation beside the items, sorted by a key array: ints move rather than the items, and the comparisons
        // are inlined rather than a delegate call each.
        var n = _opaque.Count;
        if (_depths.Length < n)
        {
            _depths = new float[n * 2];
            _order = new int[n * 2];
            _rank = new int[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            _depths[i] = _opaque[i].Depth;
            _order[i] = i;
        }
        _depths.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        for (var k = 0; k < n; k++) _rank[_order[k]] = k;
    }

    /// <summary>Builds the static geometry again if anything it was built from has changed since.</summary>
    private void KeepStatic(in Frustum frustum, int height)
    {
        if (_culler.StaticVersion == _staticVersion && height == _staticHeight && frustum.ViewProj == _staticViewProj && StaticUnchanged()) return;
        _staticVersion = _culler.StaticVersion;
        _staticHeight = height;
        _staticViewProj = frustum.ViewProj;
        _staticParts.Clear();
        _staticTransparent.Clear();
        _staticSeen.Clear();
        _staticColours.Clear();
        foreach (var r in _culler.Static)
        {
            var mesh = r.mesh;
            var model = r.transform.localToWorldMatrix;
            var first = _staticColours.Count;
            var subs = mesh == null ? 0 : mesh.subMeshCount;
            for (var s = 0; s < subs; s++) _staticColours.Add(ColourOf(r, s));
            _staticSeen.Add(new StaticRecord(r, mesh, mesh?.vertices.Length ?? 0, model, first, subs));
            if (mesh == null || mesh.vertices.Length == 0) continue;
            // Culled and given its level of detail as the figures are, so the picture is the same either way.
            var prepared = Prepare(mesh);
            if (!frustum.Visible(prepared.Center, prepared.Radius, model, out var extent, out _)) continue;
            var px = extent * height * 0.5f;
            if (px < TinyPixels) prepared = prepared.Tiny;
            else if (px < LodPixels) prepared = prepared.Coarse;
            for (var s = 0; s < prepared.SubmeshCount; s++)
            {
                var color = _staticColours[first + s];
                if (color.a <= 0.001f) continue;
                if (color.a < 0.999f) _staticTransparent.Add((r, s));
                else _staticParts.Add(new StaticBatch.Part(prepared, s, model, color));
            }
        }
        _staticBatch.Build(_staticParts);
    }

    private bool StaticUnchanged()
    {
        foreach (var seen in _staticSeen)
        {
            var r = seen.Renderer;
            var mesh = r.mesh;
            if (!ReferenceEquals(mesh, seen.Mesh) || (mesh?.vertices.Length ?? 0) != seen.Vertices || (mesh?.subMeshCount ?? 0) != seen.Colours) return false;
            if (r.transform.localToWorldMatrix != seen.Model) return false;
            for (var s = 0; s < seen.Colours; s++)
                if (ColourOf(r, s) != _staticColours[seen.FirstColour + s]) return false;
        }
        return true;
    }

    private static Engine.Color ColourOf(MeshRenderer r, int submesh) => r.MaterialForSubmesh(submesh)?.color ?? Engine.Color.White;

    private readonly record struct SavedMatrices(Matrix4x4 Projection, Matrix4x4 ModelView);

    private static SavedMatrices BeginCameraPass(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = new SavedMatrices(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        // The game's frame is left-handed and so is GL's clip space: the camera's own matrices go to GL as they
        // are (transposed for GL's column vectors), and triangle winding is fixed once when a mesh is prepared.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return saved;
    }

    private static void EndCameraPass(SavedMatrices saved)
    {
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawOpaque()
    {
        _transparent.Clear();
        if (_figures == null)
        {
            for (var k = 0; k < _opaque.Count; k++)
            {
                var item = _opaque[_order[k]];
                for (var s = 0; s < item.Mesh.SubmeshCount; s++)
                {
                    var color = ColourOf(item.Renderer, s);
                    if (color.a <= 0.001f) continue;
                    if (color.a < 0.999f) { _transparent.Add((item.Renderer, s)); continue; }
                    _batch.Append(item.Mesh, s, item.Model, color);
                }
            }
            return;
        }
        // The figures take their parts in the order collected; the see-through ones are drawn near to far.
        _figures.BeginFrame(_opaque.Count);
        _seeThrough.Clear();
        for (var i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            for (var s = 0; s < item.Mesh.SubmeshCount; s++)
            {
                var color = ColourOf(item.Renderer, s);
                if (color.a <= 0.001f) continue;
                if (color.a < 0.999f) { _seeThrough.Add((_rank[i] * 256 + s, item.Renderer, s)); continue; }
                _figures.Append(item.Renderer, item.Mesh, s, item.Model, color, i);
            }
        }
        if (_seeThrough.Count > 1) _seeThrough.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var (_, r, s) in _seeThrough) _transparent.Add((r, s));
        _figures.Draw(_order.AsSpan(0, _opaque.Count));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawParticles(RenderRegistry registry)
    {
        var systems = registry.Particles;
        for (var k = 0; k < systems.Count; k++)
        {
            var ps = systems[k];
            if (ps.space != ParticleSpace.World) continue;
            var list = ps.LiveParticles;
            for (var i = 0; i < list.Length; i++)
            {
                var p = list[i];
                // Fading bursts shrink instead, so they stay in the opaque pass.
                var size = p.size * Math.Clamp(p.color.a * 1.5f, 0f, 1f);
                if (size <= 0.001f) continue;
                var spin = p.rotation * MathUtil.Deg2Rad;
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0) * Matrix4x4.CreateTranslation(p.position);
                _batch.Append(_cube, 0, model, p.color with { a = 1f });
            }
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var (r, s) in _transparent)
        {
            var color = ColourOf(r, s);
            _batch.Append(Prepare(r.mesh!), s, r.transform.localToWorldMatrix, color);
        }
        _batch.Flush();
        Rlgl.EnableDepthMask();
    }

    private static Vector3 Scale(Engine.Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    private static void SetVec3(Raylib_cs.Shader shader, int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, Raylib_cs.ShaderUniformDataType.Vec3);

    /// <summary>
    /// Prepares these meshes with their coarse copies on a worker thread; the pass takes them up when it first
    /// meets them. The meshes must not change meanwhile (figures' meshes are shared and read-only).
    /// </summary>
    public void PrepareAhead(IReadOnlyList<Engine.Mesh> meshes)
    {
        var list = new List<Engine.Mesh>(meshes);
        System.Threading.Tasks.Task.Run(() =>
        {
            foreach (var mesh in list)
            {
                var p = PreparedMesh.From(mesh);
                p.MakeCopies();
                _ahead[mesh] = p;
            }
        });
    }

    private PreparedMesh Prepare(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var p) && Fits(p, mesh)) return p;
        if (_ahead.TryRemove(mesh, out p) && Fits(p, mesh))
        {
            _meshes[mesh] = p;
            return p;
        }
        p = PreparedMesh.From(mesh);
        p.MakeCopiesInBackground();
        _meshes[mesh] = p;
        return p;
    }

    private static bool Fits(PreparedMesh p, Engine.Mesh mesh) => p.SourceVertexCount == mesh.vertices.Length && p.SourceSubmeshCount == mesh.subMeshCount;

    public void Dispose()
    {
        _batch.Dispose();
        _staticBatch.Dispose();
        _figures?.Dispose();
        RL.UnloadShader(_shader);
        if (_figures != null) RL.UnloadShader(_figureShader);
    }
}
