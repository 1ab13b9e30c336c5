using System;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Draws a mesh with one material per submesh.</summary>
/// <remarks>
/// <see cref="sharedMaterials"/> may be shared with other renderers; the first read of <see cref="materials"/>
/// or <see cref="material"/> replaces them with this renderer's own copies, so changing those never touches
/// another renderer. Assigning <see cref="sharedMaterials"/> again goes back to the assigned (shared) ones.
/// </remarks>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _shared = Array.Empty<Material>();
    private bool _ownInstances;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.World).Join(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.World).Leave(this);

    public Mesh? mesh;

    /// <summary>The frame number (the clock's) of the last frame that drew this renderer; set by the drawer.</summary>
    public int LastDrawnFrame
    {
        get => _lastDrawnFrame;
        set
        {
            // A figure's animator that slept while nobody drew it settles the frames it sat out (as frames nobody
            // saw, so before the stamp) and poses again from the next frame.
            if (Sleeper is { } sleeper)
            {
                Sleeper = null;
                sleeper.WakeForDrawing();
            }
            _lastDrawnFrame = value;
        }
    }

    private int _lastDrawnFrame = -2;
    internal Animator? Sleeper;

    /// <summary>Drawn in frame <paramref name="frame"/> or the one before: what a figure's animation asks before posing it.</summary>
    public bool DrawnSince(int frame) => LastDrawnFrame >= frame - 1;

    /// <summary>The materials as assigned (possibly shared with other renderers).</summary>
    public Material[] sharedMaterials
    {
        get => _shared;
        set { _shared = value; _ownInstances = false; }
    }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public Material[] materials
    {
        get
        {
            if (!_ownInstances)
            {
                var copy = new Material[_shared.Length];
                for (var i = 0; i < copy.Length; i++) copy[i] = new Material(_shared[i]);
                _shared = copy;
                _ownInstances = true;
            }
            return _shared;
        }
        set { _shared = value; _ownInstances = true; }
    }

    /// <summary>This renderer's own copy of its first material (one is created if it has none).</summary>
    public Material material
    {
        get
        {
            if (_shared.Length == 0)
            {
                _shared = new[] { new Material() };
                _ownInstances = true;
            }
            return materials[0];
        }
        set => materials = new[] { value };
    }

    /// <summary>Whether <see cref="materials"/> has already made this renderer's own copies.</summary>
    public bool HasOwnMaterials => _ownInstances;

    /// <summary>The material drawing a submesh: the last one repeats when there are more submeshes than materials.</summary>
    public Material? MaterialForSubmesh(int submesh) =>
        _shared.Length == 0 ? null : _shared[Math.Min(submesh, _shared.Length - 1)];
}
