using Services;

namespace Game.Scene;

/// <summary>What a scene is built from.</summary>
public sealed class GameSetup
{
    /// <summary>The assets folder (levels, themes, templates, sounds, fonts, deployment settings).</summary>
    public required string AssetsDirectory { get; init; }

    /// <summary>The outside services the game talks to.</summary>
    public required ServiceSet Services { get; init; }

    /// <summary>When false, no start-up sequence runs: a test loads levels itself.</summary>
    public bool WithBootstrap { get; init; } = true;

    /// <summary>Plays this one level file instead of the level list (the designer's loop).</summary>
    public string? SingleLevelFile { get; init; }
}

/// <summary>
/// The references the parts of the scene builder share. Each part creates its objects in <c>Create</c>
/// (wake order is creation order) and connects to the others' objects in <c>Link</c>, before the scene wakes.
/// </summary>
public sealed class SceneContext
{
    public required World World { get; init; }
    public required GameSetup Setup { get; init; }

    /// <summary>The root of the screen-space UI; later children draw on top and take presses first.</summary>
    public required GameObject CanvasRoot { get; init; }
    public Canvas Canvas => CanvasRoot.GetComponent<Canvas>()!;

    // Filled by the parts as they create their objects.
    public Camera? Camera;
    public LevelManager? LevelManager;
    public LevelTextUpdater? LevelText;
    public Slider? EnemySlider;

    /// <summary>Anything else one part wants another to find, by a well-known name.</summary>
    public Dictionary<string, object> Named { get; } = new();
}

/// <summary>One part of the scene builder.</summary>
public interface IScenePart
{
    void Create(SceneContext ctx);
    void Link(SceneContext ctx);
}

/// <summary>Builds the whole game scene. Desktop and the tests call this same builder.</summary>
public static class GameScene
{
    /// <summary>The parts, in wake order. Each feature adds its part here.</summary>
    private static IScenePart[] Parts() => new IScenePart[]
    {
        new BoardScenePart(),
        // Panels and the splash stack above the board's own UI.
        new UiScenePart(),
        new PlayControlsScenePart(),
        new Game.KorvaneSDK.ServicesScenePart(),
    };

    public static SceneContext Build(World world, GameSetup setup)
    {
        GameServices.Current = setup.Services;
        var canvasRoot = new GameObject("Canvas", world);
        canvasRoot.AddComponent<Canvas>();
        canvasRoot.AddComponent<RectTransform>();
        var ctx = new SceneContext { World = world, Setup = setup, CanvasRoot = canvasRoot };
        var parts = Parts();
        foreach (var p in parts) p.Create(ctx);
        foreach (var p in parts) p.Link(ctx);
        return ctx;
    }
}
