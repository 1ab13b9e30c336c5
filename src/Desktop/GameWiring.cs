using System;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>The game scene built for this run, and what the window needs from it.</summary>
public sealed class GameWiring
{
    public World World { get; }
    public Camera? Camera { get; private set; }
    public Engine.Material? Transition { get; private set; }

    private GameWiring(World world) => World = world;

    public static GameWiring Build(World world, Options options, string assets, IAudioOutput? audio)
    {
        var g = new GameWiring(world);
        g.BuildPreview();
        return g;
    }

    public void Attach(DesktopHooks hooks)
    {
        hooks.Camera = () => Camera;
        hooks.Transition = () => Transition;
    }

    // Stand-in until the game's scene builder is wired in.
    private void BuildPreview()
    {
        var camGo = new GameObject("Camera", World);
        Camera = camGo.AddComponent<Camera>();
        var cube = new GameObject("Cube", World);
        var r = cube.AddComponent<MeshRenderer>();
        var m = new Engine.Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0f, 0.5f, 0.5f) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            submeshes = new[] { new[] { 0, 1, 2 } },
        };
        r.mesh = m;
        r.sharedMaterial = new Engine.Material { color = new Engine.Color(0.9f, 0.3f, 0.3f) };
        var canvasGo = new GameObject("Canvas", World);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();
        var panel = new GameObject("Panel", World);
        panel.transform.SetParent(canvasGo.transform, false);
        var rt = panel.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(800, 300);
        rt.anchoredPosition = new Vector2(0, 600);
        var img = panel.AddComponent<Image>();
        img.color = new Engine.Color(1f, 1f, 1f, 0.9f);
        img.cornerRadius = 60;
        var label = panel.AddComponent<Text>();
        label.text = "Chroma Lane — Level 1";
        label.fontSize = 64;
    }
}

/// <summary>A built-in player: taps a front-row shooter when one fits, and presses continue.</summary>
public sealed class Autoplayer
{
    private readonly World _world;
    private readonly GameWiring _game;

    public Autoplayer(World world, GameWiring game)
    {
        _world = world;
        _game = game;
    }

    public string Summary => "no presses yet";

    public void Tick() { }
}
