using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Game.Play.Hint;
using Game.Play.Session;
using TestSupport;

namespace Bench.Hint;

/// <summary>
/// The hint's time to answer: reading the board off the scene (on the main thread, at the ask) and the search
/// (on a pool thread), on the largest shipped level and the deepest scale level, from the level's start and from
/// a position in play (the hint's own presses for a while, shots and bullets in flight).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class HintSearchBench
{
    private SceneRig _rig = null!;
    private HintBoard _board = null!;
    private HintAnswer? _last;

    [Params("assets/levels/level35.json", "bench/levels/scale-6x160.json")]
    public string Level = "";

    /// <summary>Game seconds of play by the hint's presses before the board is read (0: the start).</summary>
    [Params(0f, 6f)]
    public float PlayedFor;

    [GlobalSetup]
    public void Setup()
    {
        var file = Path.Combine(Path.GetDirectoryName(RepoAssets.Directory)!, Level);
        _rig = new SceneRig(singleLevel: file, seed: 5, services: TestServices.Inert(), captureLog: false);
        LevelManager.instance.LoadLevel();
        _rig.Host.RunUntil(() => _rig.Ctx.Screens.ScreenClear, 10f);
        var driver = new BoardDriver(_rig.World);
        if (driver.DismissPopup()) _rig.Host.Step();
        var frames = (int)(PlayedFor * 60f);
        for (var f = 0; f < frames && GameManager.GameState is GameState.Paused or GameState.Gameplay; f++)
        {
            if (f % 6 == 0 && driver.FreeSlots > 0 && new HintSearch().Find(BoardSnapshot.Take()!) is { Kind: HintAnswerKind.Press } hint
                && ShooterManager.instance.ShooterGrid[0, hint.Column] is { } pick)
                driver.Press(pick);
            _rig.Host.Step();
        }
        if (GameManager.GameState is not (GameState.Paused or GameState.Gameplay))
            throw new InvalidOperationException($"The level ended ({GameManager.GameState}) before the board was read.");
        _board = BoardSnapshot.Take()!;
    }

    [Benchmark]
    public HintBoard? Snapshot() => BoardSnapshot.Take();

    [Benchmark]
    public HintAnswer Answer() => _last = new HintSearch().Find(_board);

    [GlobalCleanup]
    public void Cleanup()
    {
        _rig.Dispose();
        if (_last == null) return;
        // The time is partly the search's budget: what it did in that time is half the figure.
        Console.WriteLine($"// {Level} after {PlayedFor} s: answer {_last.Kind} {_last.Column}, {_last.Lines} lines played, {_last.Took.TotalMilliseconds:0} ms");
        // A board the quick checks settle before any line is played times only those checks.
        if (_last.Lines == 0)
            throw new InvalidOperationException($"{Level}: the answer ({_last.Kind}) came before any line was played; the row times no search.");
    }
}
