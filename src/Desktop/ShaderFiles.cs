using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Desktop;

/// <summary>
/// Loads the game's shaders and checks each one compiled. The library answers a shader that does not compile with
/// a half-made one that crashes the first draw, so every stage is compiled on its own first and a failure falls
/// back to the library's default shading, reported with its file.
/// </summary>
public static class ShaderFiles
{
    /// <summary>Every shader of the assets folder, as (vertex, fragment) file names under shaders/; null is the default stage.</summary>
    public static readonly (string? Vertex, string Fragment)[] All = { ("lit.vs", "lit.fs"), ("figures.vs", "lit.fs"), (null, "iris.fs") };

    private const int MaxShaderBytes = 256 * 1024;

    private const int FragmentStage = 0x8B30, VertexStage = 0x8B31;

    /// <summary>
    /// The shader, or the default one (and <paramref name="ok"/> false) when a stage cannot be used.
    /// <paramref name="vertexDefines"/> goes into the vertex stage after its version line (sizes known only at run time).
    /// </summary>
    public static Raylib_cs.Shader Load(string directory, string? vertex, string fragment, Action<string> problem, out bool ok, string? vertexDefines = null)
    {
        var problems = Check(directory, vertex, fragment);
        ok = problems.Count == 0;
        foreach (var p in problems) problem(p);
        if (!ok) return Default;
        // The code the check compiled is read again through the guard, never by the library from a path.
        string? vertexCode = null, fragmentCode;
        try
        {
            if (vertex != null) vertexCode = OutsideFile.ReadAllText(Path.Combine(directory, vertex), MaxShaderBytes);
            fragmentCode = OutsideFile.ReadAllText(Path.Combine(directory, fragment), MaxShaderBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ok = false;
            problem($"shaders/{fragment}: (file): cannot be read: {e.Message}; drawing with the default shading");
            return Default;
        }
        if (vertexDefines != null && vertexCode != null)
        {
            var line = vertexCode.IndexOf('\n');
            vertexCode = line < 0 ? vertexCode : vertexCode[..(line + 1)] + vertexDefines + "\n" + vertexCode[(line + 1)..];
        }
        var shader = RL.LoadShaderFromMemory(vertexCode, fragmentCode);
        if (RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        ok = false;
        problem($"shaders/{fragment}: (file): the shader program does not link{(vertex == null ? "" : $" with shaders/{vertex}")}; drawing with the default shading");
        return Default;
    }

    public static unsafe Raylib_cs.Shader Default => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>Compiles each stage on its own; needs an open window (a GL context). One line per problem.</summary>
    public static List<string> Check(string directory, string? vertex, string fragment)
    {
        var problems = new List<string>();
        if (vertex != null) CheckStage(directory, vertex, VertexStage, problems);
        CheckStage(directory, fragment, FragmentStage, problems);
        return problems;
    }

    private static unsafe void CheckStage(string directory, string file, int stage, List<string> problems)
    {
        string code;
        try
        {
            code = OutsideFile.ReadAllText(Path.Combine(directory, file), MaxShaderBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"shaders/{file}: (file): cannot be read: {e.Message}; drawing with the default shading");
            return;
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(code + "\0");
        uint id;
        fixed (byte* p = bytes) id = Rlgl.CompileShader((sbyte*)p, stage);
        if (id == 0) problems.Add($"shaders/{file}: (file): does not compile (the library's log above says where); drawing with the default shading");
    }

    /// <summary>For the level checker: opens a hidden window just long enough to compile every shader.</summary>
    public static int Validate(string assets, TextWriter output)
    {
        if (Display.OpenHidden("Chroma Lane shader check") is { } why)
        {
            output.WriteLine($"Shaders not compiled: {why}.");
            return 0;
        }
        var count = 0;
        try
        {
            var directory = Path.Combine(assets, "shaders");
            foreach (var (vertex, fragment) in All)
                foreach (var p in Check(directory, vertex, fragment))
                {
                    output.WriteLine("problem: " + p);
                    count++;
                }
        }
        finally
        {
            RL.CloseWindow();
        }
        output.WriteLine(count == 0 ? $"{All.Length} shaders compile." : count == 1 ? "1 shader problem." : $"{count} shader problems.");
        return count;
    }
}
