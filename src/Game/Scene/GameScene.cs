using Services;

namespace Game.Scene;

/// <summary>Builds the whole game scene. Desktop and the tests call this same builder.</summary>
public static class GameScene
{
    /// <summary>The parts, in wake order. Each feature adds its part here.</summary>
    public static IScenePart[] Parts() => new IScenePart[]
    {
        new BoardScenePart(),
        // Panels and the splash stack above the board's own UI.
        new UiScenePart(),
        new PlayControlsScenePart(),
        new Game.KorvaneSDK.ServicesScenePart(),
        new LevelFileScenePart(),
    };

    public static SceneContext Build(World world, GameSetup setup) => Build(world, setup, Parts());

    /// <summary>Builds a scene from the given parts; fails naming any handle they leave unset.</summary>
    public static SceneContext Build(World world, GameSetup setup, IReadOnlyList<IScenePart> parts)
    {
        GameServices.Current = setup.Services;
        var canvasRoot = new GameObject("Canvas", world);
        canvasRoot.AddComponent<Canvas>();
        canvasRoot.AddComponent<RectTransform>();
        var ctx = new SceneContext { World = world, Setup = setup, CanvasRoot = canvasRoot };
        foreach (var p in parts) p.Create(ctx);
        foreach (var p in parts) p.Link(ctx);
        ctx.CheckComplete();
        return ctx;
    }
}
