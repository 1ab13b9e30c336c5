using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera in the game's left-handed frame: the camera looks along its forward axis (+z), y up.
/// Matrices use the row-vector convention of System.Numerics: clip = (world, 1) × View × Projection.
/// View space: x right, y up, z = distance in front of the camera. Clip space: x, y, z in [-w, w] with
/// w = view z, depth -1 at the near plane and +1 at the far plane. Screen points are pixels with the
/// origin at the top-left corner and y pointing down. A column-vector API (GL style) takes the transpose of
/// View × Projection as its combined matrix; no axis needs mirroring, as clip space is the same either way.
/// </summary>
public sealed class Camera : Behaviour
{
    private static Camera? _main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.6f, 0.8f, 0.95f);

    /// <summary>
    /// The background is a vertical wash of <see cref="backgroundColor"/>: this much lighter at the top of the
    /// screen, where the lane fades into the distance, and this much darker at the bottom.
    /// </summary>
    public const float SkyTopShade = 1.12f, SkyBottomShade = 0.9f;

    /// <summary>The background's colour as drawn at a height on the screen (0 at the top, 1 at the bottom).</summary>
    public static Color SkyAt(Color background, float down)
    {
        // A straight blend between the top's and the bottom's colours as drawn (each held within range), as a
        // gradient between the two is drawn; carried on past them outside the screen.
        static float Channel(float c, float down) =>
            Math.Clamp(Math.Clamp(c * SkyTopShade, 0f, 1f) + (Math.Clamp(c * SkyBottomShade, 0f, 1f) - Math.Clamp(c * SkyTopShade, 0f, 1f)) * down, 0f, 1f);
        return new Color(Channel(background.r, down), Channel(background.g, down), Channel(background.b, down), 1f);
    }

    /// <summary>The first camera woken in the running world (null when it has gone).</summary>
    public static Camera? main
    {
        get
        {
            if (_main != null && (!_main.IsAlive || _main.gameObject.World != World.Current)) _main = null;
            return _main;
        }
        internal set => _main = value;
    }

    /// <summary>Makes this the camera presses and drawing use.</summary>
    public void MakeMain() => _main = this;

    protected internal override void Awake()
    {
        main ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (_main == this) _main = null;
    }

    /// <summary>World-to-view matrix (row-vector convention), in the game's left-handed frame.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View-to-clip matrix for a screen of this aspect (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0)) aspect = 1f;
        var n = nearClipPlane;
        var f = farClipPlane;
        var ys = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var xs = ys / aspect;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Screen point in pixels (origin top-left, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenWidth / (float)Math.Max(1, screenHeight)));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var nx = clip.X / w;
        var ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * screenWidth, (1f - ny) * 0.5f * screenHeight, clip.W);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);

    /// <summary>The ray from the camera's position through a screen point (pixels, origin top-left, y down); direction normalised.</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var nx = screen.X / w * 2f - 1f;
        var ny = 1f - screen.Y / h * 2f;
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tan * w / h, ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, gameObject.World.ScreenWidth, gameObject.World.ScreenHeight);
}
