using System;
using System.IO;
using Engine;
using Game.Play.Solver;
using RL = Raylib_cs.Raylib;

namespace Desktop.Editor;

/// <summary>
/// The edited level as the game shows it: the real scene built for it (headless, as the validator plays it), its
/// board drawn with the game's own renderer and camera into a portrait picture. Built when asked for, not on every
/// edit (a large block takes a while to build); the world it needs is the process's one, so it goes before a play.
/// </summary>
public sealed class FigurePreview : IDisposable
{
    public const int Width = 540, Height = 960;

    private readonly SceneLevelPlay _play;
    private readonly SceneRenderer _renderer;
    private readonly Raylib_cs.RenderTexture2D _target;
    private readonly string _folder;

    /// <summary>The level's revision it shows.</summary>
    public int Revision { get; }

    public FigurePreview(string assets, string levelText, string levelName, int revision)
    {
        Revision = revision;
        _folder = Path.Combine(Path.GetTempPath(), $"chroma-lane-preview-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, levelName);
        GuardedFile.WriteAtomic(file, System.Text.Encoding.UTF8.GetBytes(levelText));
        try
        {
            _play = new SceneLevelPlay(assets, file);
        }
        catch
        {
            Directory.Delete(_folder, recursive: true);
            throw;
        }
        _renderer = new SceneRenderer(Path.Combine(assets, "shaders"), p => Console.WriteLine("[Editor] preview: " + p));
        _target = RL.LoadRenderTexture(Width, Height);
        RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Render();
    }

    private Camera? FindCamera()
    {
        foreach (var go in _play.World.Objects)
            if (go.IsAlive && go.activeInHierarchy && go.GetComponent<Camera>() is { enabled: true } c) return c;
        return null;
    }

    private void Render()
    {
        var camera = FindCamera();
        RL.BeginTextureMode(_target);
        var bg = camera?.backgroundColor ?? new Engine.Color(0.6f, 0.8f, 0.95f);
        RL.ClearBackground(new Raylib_cs.Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
        if (camera != null) _renderer.Draw(_play.World, camera, Width, Height);
        RL.EndTextureMode();
    }

    /// <summary>Draws the picture into a box of the window, keeping its portrait shape.</summary>
    public void Draw(int x, int y, int w, int h)
    {
        var scale = Math.Min(w / (float)Width, h / (float)Height);
        var (dw, dh) = (Width * scale, Height * scale);
        var src = new Raylib_cs.Rectangle(0, 0, Width, -Height); // render textures are stored upside down
        RL.DrawTexturePro(_target.Texture, src, new Raylib_cs.Rectangle(x + (w - dw) / 2, y + (h - dh) / 2, dw, dh), System.Numerics.Vector2.Zero, 0f,
            Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        RL.UnloadRenderTexture(_target);
        _renderer.Dispose();
        _play.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
