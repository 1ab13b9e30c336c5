using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>The game scene built for this run, and what the window needs from it.</summary>
public sealed class GameWiring
{
    public World World { get; }
    public Camera? Camera { get; private set; }
    public Engine.Material? Transition { get; private set; }
    /// <summary>Presses a front-row shooter the built-in player picks; false when none should be pressed now.</summary>
    public Func<bool>? PressShooter { get; private set; }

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
        camGo.transform.position = new Vector3(0, 9, -16);
        camGo.transform.LookAt(new Vector3(0, 0, 2));
        var lightGo = new GameObject("Light", World);
        lightGo.AddComponent<Light>();
        lightGo.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0);
        void Add(Engine.Mesh mesh, Vector3 at, params Engine.Color[] colors)
        {
            var go = new GameObject(mesh.name, World);
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            var mats = new Engine.Material[colors.Length];
            for (var i = 0; i < mats.Length; i++) mats[i] = new Engine.Material { color = colors[i] };
            r.sharedMaterials = mats;
        }
        Add(MeshBuilder.Box(new Vector3(6, 0.2f, 30)), new Vector3(0, -0.6f, 8), new Engine.Color(0.93f, 0.93f, 0.9f));
        for (var x = -2; x <= 2; x++)
        for (var z = 0; z < 6; z++)
            Add(MeshBuilder.Sphere(0.4f), new Vector3(x, 0, z * 1.1f), (x + z) % 2 == 0 ? new Engine.Color(0.95f, 0.35f, 0.4f) : new Engine.Color(0.3f, 0.6f, 0.95f));
        for (var x = -2; x <= 2; x++)
            Add(MeshBuilder.SplitCapsule(0.35f, 1.2f), new Vector3(x * 1.2f, 0, -8.5f), new Engine.Color(1f, 0.8f, 0.2f), new Engine.Color(0.4f, 0.85f, 0.4f));
        Add(MeshBuilder.Cylinder(0.5f, 0.6f), new Vector3(0, 0, -6.5f), new Engine.Color(0.5f, 0.5f, 0.55f));
        var canvasGo = new GameObject("Canvas", World);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();
        var panel = new GameObject("Panel", World);
        panel.transform.SetParent(canvasGo.transform, false);
        var rt = panel.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(800, 200);
        rt.anchoredPosition = new Vector2(0, 700);
        var img = panel.AddComponent<Image>();
        img.color = new Engine.Color(1f, 1f, 1f, 0.9f);
        img.cornerRadius = 60;
        var label = panel.AddComponent<Text>();
        label.text = "Chroma Lane — Level 1";
        label.fontSize = 64;
    }
}

/// <summary>
/// A built-in player. It presses what a player would press, through the same pointer routing as the mouse:
/// a fitting front-row shooter, and the continue button of a result screen.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Real seconds between two presses, so each press lands on a settled screen.</summary>
    private const float PressInterval = 0.35f;

    private readonly World _world;
    private readonly GameWiring _game;
    private readonly List<UiElement> _elements = new();
    private readonly List<Text> _labels = new();
    private float _wait = 1f;
    private int _shooterTaps;
    private int _continues;

    public Autoplayer(World world, GameWiring game)
    {
        _world = world;
        _game = game;
    }

    public string Summary => $"{_shooterTaps} shooter taps, {_continues} continue presses";

    /// <summary>Called before each frame's step.</summary>
    public void Tick()
    {
        _wait -= _world.Clock.UnscaledDeltaTime > 0 ? _world.Clock.UnscaledDeltaTime : 1f / 60f;
        if (_wait > 0) return;
        if (PressContinue())
        {
            _continues++;
            _wait = PressInterval * 2;
            return;
        }
        if (_game.PressShooter is { } press && press())
        {
            _shooterTaps++;
            _wait = PressInterval;
        }
    }

    private void Press(Vector2 at)
    {
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Down, at));
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Up, at));
    }

    private static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    private static bool IsContinueLabel(string text)
    {
        var t = text.ToLowerInvariant();
        return t.Contains("continue") || t.Contains("retry") || t.Contains("try again") || t.Contains("next") || t.Contains("close") || t == "x" || t == "\u2715";
    }

    /// <summary>Presses a fully shown, interactable button whose label reads like "continue", if one is on top where it lies.</summary>
    private bool PressContinue()
    {
        UiLayout.Collect(_world, _elements);
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var button = e.gameObject.GetComponent<Button>();
            if (button == null || !button.IsInteractable() || !e.interactable || e.alpha < 0.95f) continue;
            _labels.Clear();
            e.gameObject.GetComponentsInChildren(_labels);
            var fits = false;
            foreach (var l in _labels) fits |= IsContinueLabel(l.text);
            fits |= IsContinueLabel(e.gameObject.name);
            if (!fits) continue;
            var centre = e.screenRect.center;
            if (!UiLayout.Raycast(_world, centre, out var hit)) continue;
            if (!Within(hit.gameObject.transform, e.gameObject.transform)) continue;
            Press(centre);
            return true;
        }
        return false;
    }
}
