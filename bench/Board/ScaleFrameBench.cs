using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TestSupport;

namespace Bench.Board;

/// <summary>
/// Headless frames of play on the scale levels (6 columns of 10 to 160 rows, the same 12 × 10 bank), the built-in player
/// pressing: what a frame costs as the block grows while what is drawn does not. Each iteration starts the level
/// afresh, and every timed frame must find it still in play (neither won nor lost), or the case fails.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SettledCode))]
public class ScaleFrameBench
{
    // Each iteration builds a level, and the runtime puts off optimising code for 100 ms after any method is first
    // compiled, so without this the timed frames ran partly unoptimised code. The game's executable starts tiering
    // at once too (its runtime settings).
    private sealed class SettledCode : ManualConfig
    {
        public SettledCode() => AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(8)
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")));
    }

    private const int FramesTimed = 300;
    private SceneRig? _rig;
    private long _frames;
    private long _outOfPlay;
    private GameState _lastOutOfPlay;

    [Params("bench/levels/scale-6x10.json", "bench/levels/scale-6x40.json", "bench/levels/scale-6x80.json", "bench/levels/scale-6x160.json")]
    public string Level = "";

    // The desktop's own haptics: the test double keeps every request, which is not the game's cost.
    private static Services.ServiceSet LocalServices() => TestServices.Inert() with { Haptics = new Services.Haptics.LocalHaptics() };

    [IterationSetup]
    public void Start()
    {
        _rig?.Dispose();
        var file = Path.Combine(Path.GetDirectoryName(RepoAssets.Directory)!, Level);
        _rig = new SceneRig(singleLevel: file, seed: 5, services: LocalServices(), captureLog: false);
        LevelManager.instance.LoadLevel();
        _rig.Session.StartAutoplay();
        if (!_rig.Host.RunUntil(() => GameManager.GameState == GameState.Gameplay, 20f))
            throw new InvalidOperationException($"{Level} did not come into play ({GameManager.GameState}).");
        // The first shots and the block's first rows coming into range, before the timed frames.
        _rig.Host.Steps(60);
    }

    [Benchmark(OperationsPerInvoke = FramesTimed)]
    public void Frame()
    {
        var host = _rig!.Host;
        for (var i = 0; i < FramesTimed; i++)
        {
            host.Step();
            var state = GameManager.GameState;
            if (state is GameState.Complete or GameState.Fail)
            {
                _outOfPlay++;
                _lastOutOfPlay = state;
            }
        }
        _frames += FramesTimed;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rig?.Dispose();
        Console.WriteLine($"// {Level}: {_frames} frames timed, {_outOfPlay} with the level won or lost");
        if (_outOfPlay > 0)
            throw new InvalidOperationException($"{Level} left play ({_lastOutOfPlay}) in {_outOfPlay} of {_frames} timed frames.");
    }
}
