using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Play;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Screens;
using Services;

namespace Game.Tests.Board;

/// <summary>
/// The real scene built headless from an assets folder (the repository's, or a copy with test levels), woken,
/// with the first level loaded. Driven by presses at the shooters' screen points.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneContext Ctx { get; private set; } = null!;
    public BoardScenePart Board => Ctx.Board;
    public BoardDriver Driver { get; }
    public CapturingLogSink Log { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    private readonly TempDir _data = new();

    public World World => Host.World;

    public BoardRig(string? assets = null, string? singleLevel = null, bool load = true, int seed = 7, Action<World>? beforeStart = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataDirectory = _data.Path });
        Host.World.Log.AddSink(Log);
        var services = ScreensRig.Services(Haptics, InertService.Create<IAdMediationService>());
        Host.Boot(world =>
        {
            Ctx = GameScene.Build(world, new GameSetup
            {
                AssetsDirectory = assets ?? RepoAssets.Directory,
                Services = services,
                WithBootstrap = false,
                SingleLevelFile = singleLevel,
            });
            beforeStart?.Invoke(world);
        });
        // Without the start-up sequence nobody lifts the splash screen.
        Ctx.Splash.gameObject.SetActive(false);
        Driver = new BoardDriver(Host.World);
        if (load) Load();
    }

    /// <summary>Loads the level at the stored index and closes its tutorial card, if any.</summary>
    public void Load()
    {
        LevelManager.instance.LoadLevel();
        if (Driver.DismissPopup()) Step();
    }

    public void Step(int frames = 1) => Host.Steps(frames);

    public void Run(float seconds) => Host.Run(seconds);

    public bool RunUntil(Func<bool> condition, float seconds = 120f) => Host.RunUntil(condition, seconds);

    /// <summary>Presses a shooter and lets the press be routed.</summary>
    public void Press(ShooterBehaviour shooter)
    {
        Driver.Press(shooter);
        Step();
    }

    /// <summary>A tween counts from the time of the frame that started it, so it ends exactly its duration later.</summary>
    public static void AssertGameTime(float duration, float measured) =>
        Xunit.Assert.InRange(measured, duration - 0.001f, duration + 0.001f);

    public ShooterBehaviour Shooter(int row, int col) => ShooterManager.instance.ShooterGrid[row, col]!;

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}

/// <summary>A copy of the repository's assets with the level list replaced by the given levels.</summary>
internal sealed class TestAssets : IDisposable
{
    private readonly TempDir _dir = new();
    public string Path => _dir.Path;

    public TestAssets(params (string file, string json)[] levels)
    {
        Copy(RepoAssets.Directory, _dir.Path);
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(_dir.Path, "levels"))) File.Delete(f);
        foreach (var (file, json) in levels) _dir.Write("levels/" + file, json);
        _dir.Write("levels/levels.json", "{ \"levels\": [" + string.Join(", ", levels.Select(l => "\"" + l.file + "\"")) + "] }");
    }

    /// <summary>A level of the candy theme from grid lines.</summary>
    public static string Level(string[] targets, string[] shooters, float speed = 0.25f) =>
        "{ \"theme\": \"candy\", \"spacing\": 1, \"playerUnitSpacing\": 1.2, \"moveSpeedY\": " +
        speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"targets\": [" +
        string.Join(", ", targets.Select(t => "\"" + t + "\"")) + "], \"shooters\": [" +
        string.Join(", ", shooters.Select(t => "\"" + t + "\"")) + "] }";

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), true);
    }

    public void Dispose() => _dir.Dispose();
}
