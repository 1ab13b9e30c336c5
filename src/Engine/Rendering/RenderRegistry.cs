using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What a world has to draw: its mesh renderers, particle systems, symbol decals and lights, each joining when it
/// is enabled and leaving when it is disabled or destroyed (as canvases do), so drawing never walks the scene.
/// Members are kept whatever their current settings; a drawer still checks a renderer's mesh, a particle
/// system's space and a decal's visibility.
/// </summary>
public sealed class RenderRegistry
{
    private readonly Roster<MeshRenderer> _renderers = new();
    private readonly Roster<ParticleSystem> _particles = new();
    private readonly Roster<SymbolDecal> _decals = new();
    private readonly Roster<Light> _lights = new();

    public static RenderRegistry Of(World world) => PerWorld<RenderRegistry>.Of(world);

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public IReadOnlyList<ParticleSystem> Particles => _particles.Items;
    public IReadOnlyList<SymbolDecal> Decals => _decals.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;

    /// <summary>Whether this world's symbol decals are drawn at all; off in a fresh world until the game turns them on.</summary>
    public bool DecalsShown { get; set; }

    /// <summary>Changes whenever a renderer joins or leaves; drawers cache what they build from the set against it.</summary>
    public int RendererVersion => _renderers.Version;

    /// <summary>A renderer joined (it was enabled); drawers that keep their own structures over the set follow these.</summary>
    public event Action<MeshRenderer>? RendererJoined;

    /// <summary>A renderer left (it was disabled or destroyed).</summary>
    public event Action<MeshRenderer>? RendererLeft;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Join(MeshRenderer r)
    {
        if (_renderers.Add(r)) RendererJoined?.Invoke(r);
    }

    internal void Leave(MeshRenderer r)
    {
        if (_renderers.Remove(r)) RendererLeft?.Invoke(r);
    }
    internal void Join(ParticleSystem p) => _particles.Add(p);
    internal void Leave(ParticleSystem p) => _particles.Remove(p);
    internal void Join(SymbolDecal d) => _decals.Add(d);
    internal void Leave(SymbolDecal d) => _decals.Remove(d);
    internal void Join(Light l) => _lights.Add(l);
    internal void Leave(Light l) => _lights.Remove(l);

    /// <summary>A set with O(1) join and leave: a leaving member's place is taken by the last one.</summary>
    private sealed class Roster<T> where T : class
    {
        // Room for the bursts and bullets of play from the start, so their first showing grows nothing.
        public readonly List<T> Items = new(64);
        private readonly Dictionary<T, int> _at = new(64, ReferenceEqualityComparer.Instance);
        public int Version;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Add(T item)
        {
            if (!_at.TryAdd(item, Items.Count)) return false;
            Items.Add(item);
            Version++;
            return true;
        }

        public bool Remove(T item)
        {
            if (!_at.Remove(item, out var i)) return false;
            var last = Items.Count - 1;
            if (i != last)
            {
                Items[i] = Items[last];
                _at[Items[i]] = i;
            }
            Items.RemoveAt(last);
            Version++;
            return true;
        }
    }
}
