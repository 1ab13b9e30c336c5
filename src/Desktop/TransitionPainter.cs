using System;
using System.Numerics;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>The iris that covers and reveals the screen between levels.</summary>
public sealed class TransitionPainter : IDisposable
{
    private readonly Raylib_cs.Shader _shader;
    private readonly int _locSize, _locResolution, _locCover, _locCentre;

    private readonly bool _shaded;

    public TransitionPainter(string shaderDirectory, Action<string> problem)
    {
        _shader = ShaderFiles.Load(shaderDirectory, null, "iris.fs", problem, out _shaded);
        _locSize = RL.GetShaderLocation(_shader, "size");
        _locResolution = RL.GetShaderLocation(_shader, "resolution");
        _locCover = RL.GetShaderLocation(_shader, "coverColor");
        _locCentre = RL.GetShaderLocation(_shader, "centre");
    }

    /// <summary>Closed: the iris hides the whole screen, so nothing beneath it needs drawing.</summary>
    public static bool Covers(Engine.Material material) => SizeOf(material) <= 0f;

    private static float SizeOf(Engine.Material material) => material.HasFloat("_Size") ? material.GetFloat("_Size") : 1.5f;

    public void Draw(Engine.Material material, int width, int height) => Draw(material, width, height, new Vector2(width, height) * 0.5f, 0, 0, width, height);

    /// <summary>
    /// The iris of a <paramref name="width"/> x <paramref name="height"/> game whose middle is at
    /// <paramref name="centre"/> (in GL's target pixels, y up), painted over the rectangle given: how the margins
    /// beside the game continue its circle.
    /// </summary>
    public void Draw(Engine.Material material, int width, int height, Vector2 centre, int x, int y, int areaWidth, int areaHeight)
    {
        var size = SizeOf(material);
        if (size >= 1.5f) return;
        var c = material.HasColor("_BaseColor") ? material.GetColor("_BaseColor") : new Engine.Color(0.16f, 0.18f, 0.3f);
        if (!_shaded)
        {
            // Without its shader the iris becomes a fade of the same colour, so the game still shows through.
            var a = (byte)(Math.Clamp(1f - Math.Max(0f, size) / 1.5f, 0f, 1f) * 255f);
            RL.DrawRectangle(x, y, areaWidth, areaHeight, new RColor((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), a));
            return;
        }
        RL.SetShaderValue(_shader, _locSize, Math.Max(0f, size), Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _locResolution, new Vector2(width, height), Raylib_cs.ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _locCover, new Vector4(c.r, c.g, c.b, 1f), Raylib_cs.ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locCentre, centre, Raylib_cs.ShaderUniformDataType.Vec2);
        RL.BeginShaderMode(_shader);
        RL.DrawRectangle(x, y, areaWidth, areaHeight, RColor.White);
        RL.EndShaderMode();
    }

    public void Dispose() => RL.UnloadShader(_shader);
}
