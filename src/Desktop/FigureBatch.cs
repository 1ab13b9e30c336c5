using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Desktop;

/// <summary>
/// The figures' opaque parts, kept on the GPU in their meshes' own frames and placed by the vertex shader. Each
/// part (a renderer's submesh) keeps its place in a vertex arena while it is drawn, so its vertices are written only
/// when it first shows or changes its level of detail (in place, unless it grows past its room); every frame sends
/// only the parts' placements and colours (four vectors a part) and, when the drawing order changed, the triangles'
/// order. On a level whose figures all move every frame that is a few kilobytes a frame instead of every vertex
/// transformed and uploaded again.
/// </summary>
public sealed unsafe class FigureBatch : IDisposable
{
    // 16-bit indices: one arena holds at most 65535 vertices.
    private const int VertexCapacity = 65535;
    private const int IndexCapacity = 6 * 65536;

    private readonly Raylib_cs.Material _material;
    private readonly int _locParts;

    /// <summary>Parts one arena (one draw call) can place: the shader's array holds four vectors for each.</summary>
    public int PartCapacity { get; }

    private readonly record struct PartId(MeshRenderer Renderer, int Submesh);

    private sealed class ByReference : IEqualityComparer<PartId>
    {
        public bool Equals(PartId a, PartId b) => ReferenceEquals(a.Renderer, b.Renderer) && a.Submesh == b.Submesh;
        public int GetHashCode(PartId p) => RuntimeHelpers.GetHashCode(p.Renderer) * 31 + p.Submesh;
    }

    private struct Slot
    {
        public PartId Id;
        public PreparedMesh? Mesh;     // what its vertices hold now
        public PreparedMesh Wanted;    // what this frame draws
        public bool Mirrored;
        public int Arena;              // -1: no room yet
        public int Number;             // its row of placements in the arena
        public int VertexStart, Room;
        public int Frame;
    }

    private sealed class Arena
    {
        public Raylib_cs.Mesh Mesh;
        public float* Pos, Nrm, Tex;
        public ushort* Idx;
        public int Used, Waste, Indices, Written;
        public int NextNumber;
        public readonly Stack<int> FreeNumbers = new();
        public Vector4[] Placements = Array.Empty<Vector4>();
        public int DirtyFrom = int.MaxValue, DirtyTo;
    }

    private readonly Dictionary<PartId, int> _slotOf = new(new ByReference());
    private Slot[] _slots = new Slot[1024];
    private readonly Stack<int> _freeSlots = new();
    private int _slotsMade;
    private readonly List<int> _live = new();
    private readonly List<Arena> _arenas = new();
    private int _frame;

    // This frame's parts in the order appended, with their placements; per item its first part and how many.
    private int[] _partSlot = new int[1024];
    private Vector4[] _partPlacement = new Vector4[1024 * 4];
    private int _count;
    private int[] _itemFirst = new int[1024];
    private int[] _itemParts = new int[1024];
    private int _lastItem;
    // The slots in drawing order (near to far), this frame's and the one the index buffers hold.
    private int[] _drawOrder = new int[1024];
    private int[] _drawnOrder = new int[1024];
    private int _drawnCount;
    private bool _indicesStale;

    public int VertexCount { get; private set; }
    public int DrawCalls { get; private set; }
    public int TriangleCount { get; private set; }

    /// <summary>Frames in which some parts' vertices were written (for figures).</summary>
    public int Writes { get; private set; }

    /// <summary>Parts' vertices written over the run.</summary>
    public int PartsWritten { get; private set; }

    /// <summary>Times the arenas were packed again because holes left no room.</summary>
    public int Packs { get; private set; }

    public FigureBatch(Raylib_cs.Material material, int partCapacity)
    {
        _material = material;
        PartCapacity = partCapacity;
        _locParts = RL.GetShaderLocation(material.Shader, "parts");
    }

    /// <summary>Starts a frame of <paramref name="items"/> items.</summary>
    public void BeginFrame(int items)
    {
        _frame++;
        _count = 0;
        _lastItem = -1;
        if (_itemParts.Length < items)
        {
            _itemFirst = new int[items * 2];
            _itemParts = new int[items * 2];
        }
        Array.Clear(_itemParts, 0, items);
        VertexCount = 0;
        DrawCalls = 0;
        TriangleCount = 0;
    }

    /// <summary>
    /// Adds submesh <paramref name="submesh"/> of <paramref name="renderer"/>, drawn from <paramref name="m"/> and
    /// placed by <paramref name="model"/> in one colour, as a part of item <paramref name="item"/> (an item's parts
    /// are appended together).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(MeshRenderer renderer, PreparedMesh m, int submesh, in Matrix4x4 model, Engine.Color color, int item)
    {
        var vCount = m.SubVertexCount[submesh];
        var iCount = m.SubIndexCount[submesh] / 3 * 3;
        if (vCount == 0 || iCount == 0 || vCount > VertexCapacity || iCount > IndexCapacity) return;
        var det = model.GetDeterminant();
        var id = new PartId(renderer, submesh);
        if (!_slotOf.TryGetValue(id, out var s))
        {
            s = NewSlot(id);
            _slotOf[id] = s;
            _live.Add(s);
        }
        ref var slot = ref _slots[s];
        if (slot.Frame == _frame) return; // the same part twice in one frame: drawn once
        slot.Frame = _frame;
        slot.Wanted = m;
        var mirrored = det < 0;
        if (slot.Mirrored != mirrored)
        {
            slot.Mirrored = mirrored;
            _indicesStale = true;
        }
        if (_count == _partSlot.Length) Grow();
        if (item != _lastItem)
        {
            _itemFirst[item] = _count;
            _lastItem = item;
        }
        _itemParts[item]++;
        _partSlot[_count] = s;
        // The colour as the byte-per-channel vertex colour of the other passes would carry it.
        var rgba = MeshBatch.Pack(color);
        var at = _count * 4;
        _partPlacement[at] = new Vector4(model.M11, model.M21, model.M31, model.M41);
        _partPlacement[at + 1] = new Vector4(model.M12, model.M22, model.M32, model.M42);
        _partPlacement[at + 2] = new Vector4(model.M13, model.M23, model.M33, model.M43);
        _partPlacement[at + 3] = new Vector4((rgba & 0xFF) / 255f, (rgba >> 8 & 0xFF) / 255f, (rgba >> 16 & 0xFF) / 255f, mirrored ? -1f : 1f);
        _count++;
    }

    private int NewSlot(PartId id)
    {
        if (!_freeSlots.TryPop(out var s))
        {
            s = _slotsMade++;
            if (s == _slots.Length) Array.Resize(ref _slots, s * 2);
        }
        _slots[s] = new Slot { Id = id, Arena = -1, Frame = -1 };
        return s;
    }

    private void Grow()
    {
        var n = _partSlot.Length * 2;
        Array.Resize(ref _partSlot, n);
        Array.Resize(ref _partPlacement, n * 4);
        Array.Resize(ref _drawOrder, n);
        Array.Resize(ref _drawnOrder, n);
    }

    /// <summary>
    /// Writes what changed, sends the placements and draws the items in <paramref name="order"/> (item numbers,
    /// nearest first, so the depth test spares the far ones' fragments); the camera's matrices must already be set.
    /// </summary>
    public void Draw(ReadOnlySpan<int> order)
    {
        Sweep();
        Place();
        FrameProfile.Lap(FrameProfile.Section.Transform);
        foreach (var arena in _arenas) Upload(arena);
        FrameProfile.Lap(FrameProfile.Section.Upload);
        Order(order);
        for (var a = 0; a < _arenas.Count; a++)
        {
            var arena = _arenas[a];
            if (arena.Indices == 0) continue;
            fixed (Vector4* p = arena.Placements)
                RL.SetShaderValueV(_material.Shader, _locParts, p, Raylib_cs.ShaderUniformDataType.Vec4, arena.NextNumber * 4);
            FrameProfile.Lap(FrameProfile.Section.Upload);
            var mesh = arena.Mesh;
            mesh.VertexCount = arena.Used;
            mesh.TriangleCount = arena.Indices / 3;
            RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
            DrawCalls++;
            TriangleCount += arena.Indices / 3;
            FrameProfile.Lap(FrameProfile.Section.VertexSetup);
        }
        for (var i = 0; i < _count; i++) VertexCount += _slots[_partSlot[i]].Wanted.SubVertexCount[_slots[_partSlot[i]].Id.Submesh];
    }

    /// <summary>Gives up the room of every part not drawn this frame.</summary>
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _live.Count; i++)
        {
            var s = _live[i];
            ref var slot = ref _slots[s];
            if (slot.Frame == _frame)
            {
                _live[kept++] = s;
                continue;
            }
            Release(ref slot);
            _slotOf.Remove(slot.Id);
            slot = default;
            _freeSlots.Push(s);
            _indicesStale = true;
        }
        _live.RemoveRange(kept, _live.Count - kept);
    }

    private void Release(ref Slot slot)
    {
        if (slot.Arena < 0) return;
        var arena = _arenas[slot.Arena];
        arena.Waste += slot.Room;
        arena.FreeNumbers.Push(slot.Number);
        slot.Arena = -1;
        slot.Mesh = null;
    }

    /// <summary>Finds room for the parts that have none or too little and writes the vertices of those that changed.</summary>
    private void Place()
    {
        var wrote = false;
        for (var pass = 0; pass < 2; pass++)
        {
            var placed = true;
            for (var i = 0; i < _count && placed; i++)
            {
                ref var slot = ref _slots[_partSlot[i]];
                var mesh = slot.Wanted;
                if (ReferenceEquals(mesh, slot.Mesh)) continue;
                var vCount = mesh.SubVertexCount[slot.Id.Submesh];
                // Grown past its room (a finer level of detail): the old room becomes a hole.
                if (slot.Arena >= 0 && vCount > slot.Room) Release(ref slot);
                if (slot.Arena < 0 && !Allocate(ref slot, vCount))
                {
                    placed = false;
                    break;
                }
                Write(ref slot);
                wrote = true;
            }
            if (placed) break;
            // No arena has room: pack every part again from the start (holes left by parts gone or grown).
            Packs++;
            foreach (var arena in _arenas)
            {
                arena.Used = arena.Waste = arena.NextNumber = 0;
                arena.FreeNumbers.Clear();
                arena.DirtyFrom = int.MaxValue;
            }
            foreach (var s in _live)
            {
                _slots[s].Arena = -1;
                _slots[s].Mesh = null;
            }
        }
        if (wrote)
        {
            Writes++;
            _indicesStale = true;
        }
    }

    private bool Allocate(ref Slot slot, int vCount)
    {
        for (var a = 0; ; a++)
        {
            if (a == _arenas.Count)
            {
                // A new arena only once packing cannot help: never more arenas than the parts need.
                var waste = 0;
                foreach (var arena in _arenas) waste += arena.Waste;
                if (waste > 0) return false;
                _arenas.Add(NewArena(PartCapacity));
            }
            var at = _arenas[a];
            if (at.Used + vCount > VertexCapacity || (at.FreeNumbers.Count == 0 && at.NextNumber == PartCapacity)) continue;
            slot.Arena = a;
            slot.Number = at.FreeNumbers.Count > 0 ? at.FreeNumbers.Pop() : at.NextNumber++;
            slot.VertexStart = at.Used;
            slot.Room = vCount;
            at.Used += vCount;
            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Write(ref Slot slot)
    {
        var m = slot.Wanted;
        var arena = _arenas[slot.Arena];
        var vStart = m.SubVertexStart[slot.Id.Submesh];
        var vCount = m.SubVertexCount[slot.Id.Submesh];
        var first = slot.VertexStart;
        m.Positions.AsSpan(vStart, vCount).CopyTo(new Span<Vector3>((Vector3*)arena.Pos + first, vCount));
        m.Normals.AsSpan(vStart, vCount).CopyTo(new Span<Vector3>((Vector3*)arena.Nrm + first, vCount));
        new Span<Vector2>((Vector2*)arena.Tex + first, vCount).Fill(new Vector2(slot.Number, 0));
        arena.DirtyFrom = Math.Min(arena.DirtyFrom, first);
        arena.DirtyTo = Math.Max(arena.DirtyTo, first + vCount);
        slot.Mesh = m;
        PartsWritten++;
    }

    private static void Upload(Arena arena)
    {
        if (arena.DirtyFrom >= arena.DirtyTo) return;
        var from = arena.DirtyFrom;
        var n = arena.DirtyTo - from;
        RL.UpdateMeshBuffer(arena.Mesh, Raylib_cs.Mesh.VboIdIndexVertices, (Vector3*)arena.Pos + from, n * sizeof(Vector3), from * sizeof(Vector3));
        RL.UpdateMeshBuffer(arena.Mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, (Vector2*)arena.Tex + from, n * sizeof(Vector2), from * sizeof(Vector2));
        RL.UpdateMeshBuffer(arena.Mesh, Raylib_cs.Mesh.VboIdIndexNormals, (Vector3*)arena.Nrm + from, n * sizeof(Vector3), from * sizeof(Vector3));
        arena.DirtyFrom = int.MaxValue;
        arena.DirtyTo = 0;
    }

    /// <summary>Sends the placements to their rows and, when the order or the parts changed, writes the triangles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Order(ReadOnlySpan<int> order)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var slot = ref _slots[_partSlot[i]];
            _partPlacement.AsSpan(i * 4, 4).CopyTo(_arenas[slot.Arena].Placements.AsSpan(slot.Number * 4, 4));
        }
        var n = 0;
        foreach (var item in order)
        {
            var first = _itemFirst[item];
            var parts = _itemParts[item];
            for (var p = 0; p < parts; p++) _drawOrder[n++] = _partSlot[first + p];
        }
        if (!_indicesStale && n == _drawnCount && _drawOrder.AsSpan(0, n).SequenceEqual(_drawnOrder.AsSpan(0, n))) return;
        _indicesStale = false;
        foreach (var arena in _arenas) arena.Written = 0;
        for (var d = 0; d < n; d++)
        {
            ref var slot = ref _slots[_drawOrder[d]];
            var arena = _arenas[slot.Arena];
            var m = slot.Mesh!;
            var s = slot.Id.Submesh;
            var iStart = m.SubIndexStart[s];
            var iCount = m.SubIndexCount[s] / 3 * 3;
            var idx = m.Indices;
            var o = arena.Idx + arena.Written;
            var b = slot.VertexStart;
            // A mirrored part turns its triangles inside out; swap two corners to keep them facing out.
            var mirrored = slot.Mirrored;
            for (var i = 0; i < iCount; i += 3)
            {
                var t = iStart + i;
                o[i] = (ushort)(b + idx[t]);
                o[i + 1] = (ushort)(b + idx[mirrored ? t + 2 : t + 1]);
                o[i + 2] = (ushort)(b + idx[mirrored ? t + 1 : t + 2]);
            }
            arena.Written += iCount;
        }
        FrameProfile.Lap(FrameProfile.Section.Transform);
        foreach (var arena in _arenas)
        {
            arena.Indices = arena.Written;
            if (arena.Written > 0)
                Rlgl.UpdateVertexBufferElements(arena.Mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], arena.Idx, arena.Written * sizeof(ushort), 0);
        }
        _drawOrder.AsSpan(0, n).CopyTo(_drawnOrder);
        _drawnCount = n;
        FrameProfile.Lap(FrameProfile.Section.Upload);
    }

    private static Arena NewArena(int parts)
    {
        var arena = new Arena
        {
            Pos = (float*)RL.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            Nrm = (float*)RL.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            Tex = (float*)RL.MemAlloc((uint)(VertexCapacity * 2 * sizeof(float))),
            Idx = (ushort*)RL.MemAlloc((uint)(IndexCapacity * sizeof(ushort))),
            Placements = new Vector4[parts * 4],
        };
        arena.Mesh = new Raylib_cs.Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        arena.Mesh.Vertices = arena.Pos;
        arena.Mesh.Normals = arena.Nrm;
        arena.Mesh.TexCoords = arena.Tex;
        arena.Mesh.Indices = arena.Idx;
        RL.UploadMesh(ref arena.Mesh, true);
        return arena;
    }

    /// <summary>
    /// Whether this GL draws in software (Mesa's llvmpipe, softpipe, swrast). Its vertex stage runs on the CPU, one
    /// thread, where looking up each vertex's placement costs more than the batch's own transform saves: measured
    /// on level 35, the draw call's vertex setup grew by 0.4 ms a frame and the transform fell by less.
    /// </summary>
    public static bool DrawsInSoftware()
    {
        const int Renderer = 0x1F01;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var proc)) return false;
        var text = ((delegate* unmanaged<int, byte*>)proc)(Renderer);
        if (text == null) return false;
        var name = Marshal.PtrToStringUTF8((nint)text) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// How many parts a draw call can place on this GL: what its vertex stage's uniforms hold, less room for the
    /// rest, at most 1000 (0 when it cannot be asked).
    /// </summary>
    public static int CapacityOfThisGL()
    {
        const int MaxVertexUniformComponents = 0x8B4A;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return 0;
        if (!NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var proc)) return 0;
        var getIntegerv = (delegate* unmanaged<int, int*, void>)proc;
        var components = 0;
        getIntegerv(MaxVertexUniformComponents, &components);
        return Math.Clamp((components / 4 - 16) / 4, 0, 1000);
    }

    public void Dispose()
    {
        // UnloadMesh frees the vertex arrays through raylib's allocator, which is where they came from.
        foreach (var arena in _arenas) RL.UnloadMesh(arena.Mesh);
        _arenas.Clear();
    }
}
