using System;
using Engine;
using Game.Play.Session;
using Game.Scene;
using Services.Recording;

namespace Game.Tests.Board;

/// <summary>
/// The real scene built headless from an assets folder (the repository's, or a copy with test levels), woken,
/// with the first level loaded. Driven by presses at the shooters' screen points.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    private readonly SceneRig _rig;
    public HeadlessHost Host => _rig.Host;
    public SceneContext Ctx => _rig.Ctx;
    public BoardScenePart Board => Ctx.Board;
    public BoardDriver Driver { get; }
    public CapturingLogSink Log => _rig.Log;
    public RecordingHaptics Haptics { get; } = new();

    public World World => Host.World;

    public BoardRig(string? assets = null, string? singleLevel = null, bool load = true, int seed = 7, Action<World>? beforeStart = null)
    {
        _rig = new SceneRig(assets, singleLevel, seed, TestServices.RecordingWithInertAds(Haptics), beforeStart: beforeStart);
        Driver = new BoardDriver(Host.World);
        if (load) Load();
    }

    /// <summary>Loads the level at the stored index and closes its tutorial card, if any.</summary>
    public void Load()
    {
        LevelManager.instance.LoadLevel();
        if (!Driver.PopupShown) return;
        // The card's button, like everything under the opening iris, takes its press once the iris has opened.
        WaitForIris();
        if (Driver.DismissPopup()) Step();
    }

    public void Step(int frames = 1) => Host.Steps(frames);

    public void Run(float seconds) => Host.Run(seconds);

    public bool RunUntil(Func<bool> condition, float seconds = 120f) => Host.RunUntil(condition, seconds);

    /// <summary>Presses a shooter and lets the press be routed; as a player does, not before the iris has opened.</summary>
    public void Press(ShooterBehaviour shooter)
    {
        WaitForIris();
        Driver.Press(shooter);
        Step();
    }

    /// <summary>Lets an opening or closing iris finish: nothing under it takes a press.</summary>
    public void WaitForIris() => RunUntil(() => !UIManager.TransitionCovers, 2f);

    /// <summary>A tween counts from the time of the frame that started it, so it ends exactly its duration later.</summary>
    public static void AssertGameTime(float duration, float measured) =>
        Xunit.Assert.InRange(measured, duration - 0.001f, duration + 0.001f);

    public ShooterBehaviour Shooter(int row, int col) => ShooterManager.instance.ShooterGrid[row, col]!;

    public void Dispose() => _rig.Dispose();
}
