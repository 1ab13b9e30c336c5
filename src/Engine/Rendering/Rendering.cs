using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

// Rendering model: meshes, renderers, camera, light. Desktop draws from this state. (Skeleton.)

/// <summary>A triangle mesh with submeshes (one material each).</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Triangle indices per submesh.</summary>
    public int[][] submeshes = Array.Empty<int[]>();
    public int subMeshCount => submeshes.Length;
}

/// <summary>Procedural meshes for the game's figures.</summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size) => new() { name = "Box" };
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12) => new() { name = "Sphere" };
    public static Mesh Cylinder(float radius, float height, int segments = 20) => new() { name = "Cylinder" };
    public static Mesh Capsule(float radius, float height, int segments = 16) => new() { name = "Capsule" };
    /// <summary>A sphere split into a left (x &lt; 0, submesh 0) and right (submesh 1) half.</summary>
    public static Mesh SplitSphere(float radius, int segments = 16, int rings = 12) => new() { name = "SplitSphere" };
    /// <summary>A capsule split into a left (submesh 0) and right (submesh 1) half.</summary>
    public static Mesh SplitCapsule(float radius, float height, int segments = 16) => new() { name = "SplitCapsule" };
}

/// <summary>Draws a mesh with one material per submesh.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _shared = Array.Empty<Material>();
    private bool _ownInstances;

    public Mesh? mesh;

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

    public Material material => materials[0];
}

/// <summary>A perspective camera. Screen points are pixels, origin top-left, y down.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.6f, 0.8f, 0.95f);

    public static Camera? main { get; internal set; }

    protected internal override void Awake()
    {
        main ??= this;
    }

    /// <summary>World-to-view matrix (row-vector convention), in the game's left-handed frame.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.Identity;

    /// <summary>View-to-clip matrix for a screen of this aspect (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Matrix4x4.Identity;

    /// <summary>Screen point in pixels (origin top-left, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight) => Vector3.Zero;
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight) => new(transform.position, transform.forward);
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);
}

/// <summary>The scene's directional light and ambient term, for Desktop's shader.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);
    /// <summary>The direction light travels is this object's forward axis.</summary>
    public Vector3 direction => transform.forward;
}
