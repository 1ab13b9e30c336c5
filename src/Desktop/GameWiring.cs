using System;
using System.IO;
using System.Numerics;
using Engine;
using Game.Play.Session;
using Game.Scene;
using Services;

namespace Desktop;

/// <summary>The game booted for this run with the desktop's services, and what the window draws and reads of it.</summary>
public sealed class GameWiring : IWindowGame
{
    public GameSession Session { get; }
    public World World => Session.World;
    public SceneContext Scene => Session.Scene;
    public AdOverlayView? Ads { get; }

    private GameWiring(GameSession session, AdOverlayView? ads)
    {
        Session = session;
        Ads = ads;
    }

    /// <summary>Builds the whole game into the host's world and wakes it; the host then runs the session's frames.</summary>
    public static GameWiring Boot(GameHost host, Options options, string assets)
    {
        var game = Build(host, options, assets);
        if (options.Autoplay) game.Session.StartAutoplay();
        game.Session.Start(host);
        return game;
    }

    /// <summary>
    /// Builds the whole game into the host's world without waking it (see <see cref="GameSession.Build"/>); the run's
    /// input then joins the session (the built-in player, a recording or a playback).
    /// </summary>
    /// <param name="adaptServices">Swaps services of the desktop set (a recorded run's remote configuration, a playback's).</param>
    /// <param name="servicesDirectory">Where the services keep their files, when not the world's data folder.</param>
    public static GameWiring Build(GameHost host, Options options, string assets, Func<ServiceSet, ServiceSet>? adaptServices = null,
        string? servicesDirectory = null)
    {
        var deployment = DeploymentConfig.Load(assets);
        var services = ServiceSets.CreateDesktop(servicesDirectory ?? host.World.DataDirectory ?? Path.GetTempPath(), deployment, options.RemoteConfig,
            stateDirectory: servicesDirectory ?? host.World.StateDirectory, cacheDirectory: servicesDirectory ?? host.World.CacheDirectory);
        if (adaptServices != null) services = adaptServices(services);
        var overlay = services.AdOverlay;
        var ads = overlay == null ? null : new AdOverlayView(overlay);
        var session = GameSession.Build(host, new GameSetup
        {
            AssetsDirectory = assets,
            Services = services,
            Deployment = deployment,
            WithBootstrap = true,
            SingleLevelFile = options.LevelFile == null ? null : Path.GetFullPath(options.LevelFile),
        }, ads);
        // In the window a large block's figures are built while the splash or a result screen is up, so the frame
        // that loads the level does not stall; a headless run has no frames to keep.
        if (host is DesktopHost)
        {
            session.Scene.Board.FigureReserve.enabled = true;
            session.Scene.Board.FigureReserve.afterBuildingAhead = FrameTuning.AfterBuildingAhead;
        }
        return new GameWiring(session, ads);
    }

    public Camera Camera => Scene.Camera;
    public Engine.Material Transition => Scene.Transition;
    // The iris covers the board and its screens; the splash stays above it.
    public GameObject TransitionBelow => Scene.Splash.gameObject;
    public System.Collections.Generic.IReadOnlyList<Mesh> Meshes => Game.Templates.BoardFigures.SharedMeshes;
    public void Escape() => Session.Escape();
    public void FocusLost() => Session.FocusLost();
    public void FocusGained() => Session.FocusGained();
    public void DrawOverlay(OverlayPainter painter) => Ads?.Draw(painter);
    public void OverlayPress(Vector2 viewportPoint) => Session.OverlayPress(viewportPoint, World.ScreenWidth, World.ScreenHeight);
    public void OverlayKey(Engine.PlayAction action) => Session.OverlayKey(action);
}
