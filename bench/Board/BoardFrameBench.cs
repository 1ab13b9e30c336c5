using System.Linq;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using TestSupport;

namespace Bench.Board;

/// <summary>
/// One frame of play on a 20 × 10 stress block with every turret slot taken, and the three allocation cases:
/// a frame in which no shooter is due, a fire attempt that finds nothing, and a shot.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class BoardFrameBench
{
    private HeadlessHost _host = null!;
    private readonly TempDir _dir = new();
    private SceneRig _rig = null!;
    private ShooterBehaviour _blind = null!;
    private ShooterBehaviour _firing = null!;
    private Vector3 _muzzle;
    private Engine.Tweening.TweenRunner _tweens = null!;

    [Params(false, true)]
    public bool EverySlotFiring;

    [GlobalSetup]
    public void Setup()
    {
        var rows = Enumerable.Range(0, 20).Select(r => string.Join(" ", Enumerable.Range(0, 10).Select(c => "1:" + (1 + (r + c) % 4)))).ToArray();
        var level = "{ \"theme\": \"candy\", \"spacing\": 1, \"playerUnitSpacing\": 1.2, \"moveSpeedY\": 0.25, \"targets\": [" +
                    string.Join(", ", rows.Select(r => "\"" + r + "\"")) + "], \"shooters\": [\"1:1/2 1:3/4 1:1/3 1:2/4 0:5\", \"0:1 0:2 0:3 0:4 0:5\"] }";
        var file = _dir.Write("stress.json", level);

        _rig = new SceneRig(singleLevel: file, seed: 3, services: SceneRig.InertServices(), captureLog: false);
        _host = _rig.Host;
        var ctx = _rig.Ctx;
        LevelManager.instance.LoadLevel();
        ShooterBehaviour.ClickDisabledPopup = false;

        var sm = ShooterManager.instance;
        // Seat the four two-colour shooters; the fifth (purple, a colour the block lacks) is the blind one.
        for (var c = 0; c < 4; c++) sm.AddShooter(sm.ShooterGrid[0, c]!);
        GameManager.ChangeGameState!(GameState.Gameplay);
        _blind = sm.ShooterGrid[0, 4]!;
        _firing = sm.Slots[0]!;
        _muzzle = sm.Turrets[0]!.ShootPosition;
        foreach (var t in TargetSpawner.TargetsGrid) t!.health = int.MaxValue;
        foreach (var s in sm.Slots)
        {
            s!.ShooterData.Ammo = int.MaxValue;
            s.secondColorAmmo = int.MaxValue;
            s.ShooterData.FireRate = EverySlotFiring ? 0f : float.MaxValue;
        }
        // Hold the block near the bank's far side for as long as the benchmark runs.
        ctx.World.Objects.First(o => o.name == "TargetSpawner").GetComponent<TargetSpawner>()!.moveSpeed = -1e-7f;
        _tweens = _host.World.Tweens;
        _host.Steps(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rig.Dispose();
        _dir.Dispose();
    }

    /// <summary>One frame: the advance, the firing loop, bullets, tweens and animations.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A fire attempt that finds nothing to hit (its colour is not in the block).</summary>
    [Benchmark]
    public int FireAttemptFindingNothing()
    {
        _blind.Fire(_muzzle);
        return _blind.Ammo;
    }

    /// <summary>
    /// One shot and its whole flight: the clock and the tweens alone are advanced past the 0.3 s flight, so the
    /// bullet lands (the hit reaction) and goes back to the pool, the turret's turn finishes and its sound ends.
    /// </summary>
    [Benchmark]
    public int Shot()
    {
        _firing.Fire(_muzzle);
        for (var i = 0; i < 4; i++) _host.World.Clock.Advance(0.1f);
        _tweens.Update(0.4f, 0.4f);
        return _firing.Ammo;
    }
}
