using System;
using System.Linq;
using Engine;
using Game.Features.AudioSystem._Src;
using Game.Scene;
using Services;
using Services.Recording;

namespace Game.Tests.Screens;

/// <summary>The screens on their own: the state holder, the two feedback services and the UI part, woken.</summary>
internal sealed class ScreensRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public IAdMediationService Ads { get; } = InertService.Create<IAdMediationService>();
    public UiScenePart Ui { get; } = new();
    public SceneContext Ctx { get; private set; } = null!;

    public ScreensRig()
    {
        Host.Boot(world =>
        {
            var services = TestServices.RecordingWithInertAds(Haptics) with { Ads = Ads };
            GameServices.Current = services;
            new GameObject("GameManager", world).AddComponent<GameManager>();
            var feedback = new GameObject("Feedback", world);
            AudioService.instance = feedback.AddComponent<AudioService>();
            VibrationManager.instance = feedback.AddComponent<VibrationManager>();

            var canvas = new GameObject("Canvas", world);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            Ctx = new SceneContext
            {
                World = world,
                Setup = new GameSetup { AssetsDirectory = "no-assets", Services = services, WithBootstrap = false },
                CanvasRoot = canvas,
            };
            Ui.Create(Ctx);
            Ui.Link(Ctx);
            // The label reads the level manager, which this rig leaves out.
            Ctx.LevelText!.enabled = false;
        });
    }

    public UIManager Screens => Ui.UIManager;

    public static void Request(params GameState[] states)
    {
        foreach (var s in states) GameManager.Request(s);
    }

    /// <summary>The first button under <paramref name="root"/> whose object is called <paramref name="name"/>.</summary>
    public static Button FindButton(CanvasGroup root, string name) => Find(root.transform, name).GetComponent<Button>()!;

    public static GameObject Find(Transform root, string name) =>
        TryFind(root, name) ?? throw new InvalidOperationException("No object named " + name);

    private static GameObject? TryFind(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject;
        return t.children.Select(c => TryFind(c, name)).FirstOrDefault(g => g != null);
    }

    /// <summary>A press and release at the middle of a UI object, through the real pointer routing.</summary>
    public static void ClickOn(HeadlessHost host, GameObject target)
    {
        host.Click(target.GetComponent<RectTransform>()!.GetScreenRect().center);
        host.Step();
    }

    public void Dispose() => Host.Dispose();
}
