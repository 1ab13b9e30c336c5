using System;
using System.Linq;
using System.Numerics;
using BenchmarkDotNet.Attributes;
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
    private ShooterBehaviour[] _seated = null!;
    private long _frames;
    private long _framesWithoutEveryShot;
    private long _lastShots;

    [Params(false, true)]
    public bool EverySlotFiring;

    // The desktop's own haptics: the test double keeps every request, which is not the game's cost.
    private static Services.ServiceSet LocalServices() => TestServices.Inert() with { Haptics = new Services.Haptics.LocalHaptics() };

    [GlobalSetup]
    public void Setup()
    {
        var rows = Enumerable.Range(0, 20).Select(r => string.Join(" ", Enumerable.Range(0, 10).Select(c => "1:" + (1 + (r + c) % 4)))).ToArray();
        var level = "{ \"theme\": \"candy\", \"spacing\": 1, \"playerUnitSpacing\": 1.2, \"moveSpeedY\": 0.25, \"targets\": [" +
                    string.Join(", ", rows.Select(r => "\"" + r + "\"")) + "], \"shooters\": [\"1:1/2 1:3/4 1:1/3 1:2/4 0:5\", \"0:1 0:2 0:3 0:4 0:5\"] }";
        var file = _dir.Write("stress.json", level);

        _rig = new SceneRig(singleLevel: file, seed: 3, services: LocalServices(), captureLog: false);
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
        _seated = sm.Slots.Select(x => x!).ToArray();
        _host.Steps(120);
        _lastShots = ShotsSoFar();
    }

    // Every seated shooter starts with all the shots an int holds, so the shots fired are what is missing.
    private long ShotsSoFar()
    {
        long fired = 0;
        for (var i = 0; i < _seated.Length; i++)
            fired += 2L * int.MaxValue - _seated[i].Ammo - _seated[i].secondColorAmmo;
        return fired;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var state = GameManager.GameState;
        _rig.Dispose();
        _dir.Dispose();
        if (_frames == 0) return;
        // The figure is only worth having if the game was still being played and firing throughout.
        Console.WriteLine($"// {_frames} frames, {_framesWithoutEveryShot} without a shot from every slot, game state {state}");
        if (state != GameState.Gameplay)
            throw new InvalidOperationException($"The game left play ({state}) during the measured frames.");
        if (EverySlotFiring && _framesWithoutEveryShot > 0)
            throw new InvalidOperationException($"{_framesWithoutEveryShot} of {_frames} frames did not fire from every slot.");
        if (!EverySlotFiring && _lastShots != 0)
            throw new InvalidOperationException($"{_lastShots} shots in frames where no shooter was due.");
    }

    /// <summary>One frame: the advance, the firing loop, bullets, tweens and animations. It counts the frames in
    /// which a slot did not fire (a few reads, nothing next to the frame), for the check at cleanup.</summary>
    [Benchmark]
    public void Frame()
    {
        _host.Step();
        _frames++;
        var shots = ShotsSoFar();
        if (EverySlotFiring && shots - _lastShots < _seated.Length) _framesWithoutEveryShot++;
        _lastShots = shots;
    }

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
