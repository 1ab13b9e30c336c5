using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using Desktop;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Floor;

/// <summary>
/// The floor the game's 3D pass is measured against: the same level's scene, played headless to a chosen frame,
/// then what the pass would draw of it (the game's own mesh preparation, culling and level of detail) pre-batched
/// once and drawn every frame in the same window, with the same shader, wash and final copy, and nothing else.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? level = null;
        int frames = 600, bakeAt = 300, seed = 5, width = 540, height = 960;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--level": level = v; break;
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--bake-at": bakeAt = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = v.Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Floor: unknown option {args[i]}");
                    return 2;
            }
        }
        var assets = FindAssets();
        var data = Directory.CreateTempSubdirectory("floor-");
        try
        {
            return Run(assets, level, frames, bakeAt, seed, width, height, data.FullName);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Run(string assets, string? level, int frames, int bakeAt, int seed, int width, int height, string dataDir)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "Floor");
        RL.SetTargetFPS(0);
        var renderer = new SceneRenderer(Path.Combine(assets, "shaders"));
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);

        // The scene as the game plays it: the built-in player, the same seed, a 60th of a second a frame.
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dataDir, Seed = seed }) { ScreenWidth = width, ScreenHeight = height };
        host.World.RethrowExceptions = false;
        var options = new Options { Autoplay = true, Seed = seed, LevelFile = level };
        var game = GameWiring.Boot(host, options, assets);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < bakeAt; i++)
        {
            host.RunFrame(host.FixedDelta);
            // While the services start their answers come in real time: keep to it, as the game's pacer does.
            if (game.Session.StartingUp)
            {
                var ahead = (i + 1) * host.FixedDelta - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) System.Threading.Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        var camera = game.Camera;
        var baked = renderer.Bake(host.World, camera, width, height);
        var bg = camera.backgroundColor;

        var work = Stopwatch.StartNew();
        var whole = Stopwatch.StartNew();
        double workSum = 0, wholeSum = 0;
        var timed = 0;
        for (var f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            work.Restart();
            RL.BeginTextureMode(target);
            RL.ClearBackground(Shade(bg, 1f));
            RL.DrawRectangleGradientV(0, 0, width, height, Shade(bg, 1.12f), Shade(bg, 0.9f));
            renderer.DrawBaked(baked, host.World, camera, width, height);
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.DrawTexturePro(target.Texture, new Raylib_cs.Rectangle(0, 0, width, -height), new Raylib_cs.Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var w = work.Elapsed.TotalMilliseconds;
            RL.EndDrawing();
            var t = whole.Elapsed.TotalMilliseconds;
            whole.Restart();
            // As the game's figures: frames after the tenth.
            if (f < 10) continue;
            workSum += w;
            wholeSum += t;
            timed++;
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "[Floor] {0} frames; {1:0.00} ms a frame (work {2:0.00}), {3:0.0} fps; {4} vertices, {5} triangles, {6} draws, baked at frame {7}",
            timed, wholeSum / Math.Max(1, timed), workSum / Math.Max(1, timed), timed / Math.Max(1e-9, wholeSum / 1000), baked.VertexCount, baked.TriangleCount, baked.DrawCalls, bakeAt));
        // GL objects go before the window that holds their context.
        baked.Dispose();
        renderer.Dispose();
        RL.UnloadRenderTexture(target);
        RL.CloseWindow();
        return 0;
    }

    private static Raylib_cs.Color Shade(Engine.Color c, float k) =>
        new((byte)Math.Clamp(c.r * k * 255f, 0f, 255f), (byte)Math.Clamp(c.g * k * 255f, 0f, 255f), (byte)Math.Clamp(c.b * k * 255f, 0f, 255f), (byte)255);

    /// <summary>The repository's assets folder, found upwards from the program.</summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "levels", "levels.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }
}
