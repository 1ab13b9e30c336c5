using System;
using System.Collections.Generic;
using Engine;
using Game.Play.Session;
using Game.Scene;
using Services;

namespace TestSupport;

/// <summary>
/// The real scene booted headless the way the game boots it, from the repository's assets or a copy, with a
/// choice of parts and services. Without the start-up sequence nobody lifts the splash, so the rig lifts it
/// unless asked not to.
/// </summary>
public sealed class SceneRig : IDisposable
{
    public HeadlessHost Host { get; }
    public GameSession Session { get; }
    public SceneContext Ctx => Session.Scene;
    public World World => Host.World;
    public ServiceSet Services { get; }
    public CapturingLogSink Log { get; } = new();
    private readonly TempDir? _data;

    /// <param name="assets">The assets folder; the repository's when null.</param>
    /// <param name="singleLevel">One level file to play instead of the level list.</param>
    /// <param name="services">The services; recording doubles with inert ads when null.</param>
    /// <param name="dataFolder">A temporary data folder for stored values; without one they stay in memory.</param>
    /// <param name="parts">The scene's parts; the game's own when null.</param>
    /// <param name="beforeBuild">Runs on the new world before the scene is built (stored values to start from).</param>
    /// <param name="beforeStart">Runs once the scene is built, before it wakes.</param>
    /// <param name="overlay">A full-screen layer over the game (the window's ad overlay, or a test's).</param>
    /// <param name="captureLog">Keeps every log line in <see cref="Log"/> (benchmarks leave it off: it allocates).</param>
    public SceneRig(string? assets = null, string? singleLevel = null, int? seed = 7, ServiceSet? services = null,
        bool withBootstrap = false, bool liftSplash = true, bool dataFolder = true, IReadOnlyList<IScenePart>? parts = null,
        Action<World>? beforeBuild = null, Action<World>? beforeStart = null, bool captureLog = true, IFullScreenOverlay? overlay = null)
    {
        _data = dataFolder ? new TempDir() : null;
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataDirectory = _data?.Path });
        if (captureLog) Host.World.Log.AddSink(Log);
        beforeBuild?.Invoke(Host.World);
        Services = services ?? TestServices.RecordingWithInertAds();
        try
        {
            Session = GameSession.Boot(Host, new GameSetup
            {
                AssetsDirectory = assets ?? RepoAssets.Directory,
                Services = Services,
                WithBootstrap = withBootstrap,
                SingleLevelFile = singleLevel,
            }, overlay: overlay, parts: parts, beforeStart: beforeStart);
        }
        catch
        {
            // A scene that fails to build must not leave its world behind for the next test.
            Dispose();
            throw;
        }
        if (liftSplash) Ctx.Splash.gameObject.SetActive(false);
    }

    public void Dispose()
    {
        Host.Dispose();
        _data?.Dispose();
    }
}
