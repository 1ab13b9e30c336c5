using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Engine;
using Game.Play.Hint;
using Game.Play.Session;
using Game.Play.Solver;
using TestSupport;

namespace Bench.Hint;

/// <summary>
/// The hint's promises measured on the shipped set (<c>--hint-goals</c>): how soon its first answer comes, for a
/// player of the assumed 1.5 s delay, at the level's start and after a few careless presses; and whether following
/// it at 1.5 s wins every level the validator says such a player can win, at three seeds, the world running on at
/// 60 frames a second while it searches.
/// </summary>
public static class HintGoals
{
    private const float Delay = 1.5f;

    /// <param name="part">"first", "follow" or "careless" for one part; null for all three.</param>
    public static void Run(string? part = null)
    {
        var levels = Path.Combine(RepoAssets.Directory, "levels");
        var files = Enumerable.Range(1, 35).Select(i => Path.Combine(levels, $"level{i:00}.json")).Where(File.Exists).ToList();
        if (part is null or "first") FirstAnswers(files);
        if (part is null or "follow") Following(files);
        if (part is null or "careless") CarelessPositions(files, 200);
    }

    private static void FirstAnswers(List<string> files)
    {
        var first = new List<(string Level, double Start, double Played)>();
        foreach (var file in files)
        {
            var start = FirstAnswer(file, 0);
            var played = FirstAnswer(file, 4);
            first.Add((Path.GetFileNameWithoutExtension(file), start, played));
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(file)}: first answer {start * 1000:0} ms at the start, {played * 1000:0} ms after careless presses");
        }
        var all = first.SelectMany(f => new[] { f.Start, f.Played }).OrderBy(t => t).ToList();
        Console.WriteLine($"first answer over {all.Count} asks: median {all[all.Count / 2] * 1000:0} ms, worst {all[^1] * 1000:0} ms");

    }

    private static void Following(List<string> files)
    {
        var limits = new SearchLimits { MaxRealTime = 20 }.WithPressDelay(Delay);
        int winnable = 0, followed = 0, won = 0;
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!new PressSearch(() => new SceneLevelPlay(RepoAssets.Directory, file), limits).Solve().Won) continue;
            winnable++;
            foreach (var seed in new[] { 1, 2, 3 })
            {
                var clock = Stopwatch.StartNew();
                var end = Follow(file, seed);
                followed++;
                if (end == GameState.Complete) won++;
                Console.WriteLine($"{name} seed {seed}: {end} following the hint at {Delay} s ({clock.Elapsed.TotalSeconds:0.0} s)");
            }
        }
        Console.WriteLine($"{winnable} of {files.Count} levels winnable at {Delay} s; following the hint won {won} of {followed} runs");
    }

    /// <summary>
    /// Positions a careless player leaves (a few presses at random, a moment's play after each); wherever the hint
    /// then says no line, a player pressing at once follows the hint on from there: a win makes that "no line" false.
    /// </summary>
    private static void CarelessPositions(List<string> files, int count)
    {
        var random = new System.Random(99);
        int asked = 0, noLine = 0, falseNoLine = 0;
        for (var i = 0; i < count; i++)
        {
            var file = files[random.Next(files.Count)];
            using var rig = Boot(file, i);
            var driver = new BoardDriver(rig.World);
            var presses = random.Next(1, 9);
            for (var p = 0; p < presses && GameManager.GameState is GameState.Paused or GameState.Gameplay; p++)
            {
                var front = driver.FrontRow();
                if (front.Count > 0 && driver.FreeSlots > 0) driver.Press(front[random.Next(front.Count)]);
                rig.Host.Run(0.2f + (float)random.NextDouble());
            }
            if (GameManager.GameState is not (GameState.Paused or GameState.Gameplay)) continue;
            asked++;
            var answer = new HintSearch { PressDelaySteps = HintSearch.Steps(Delay) }.Find(BoardSnapshot.Take()!);
            if (answer is not { Kind: HintAnswerKind.NoWin, Exhausted: true }) continue;
            noLine++;
            var end = FollowFrom(rig, 0f);
            if (end == GameState.Complete) falseNoLine++;
            Console.WriteLine($"position {i} ({Path.GetFileNameWithoutExtension(file)}, {presses} careless presses): no line; followed on at once: {end}");
        }
        Console.WriteLine($"{asked} careless positions asked, {noLine} said no line, {falseNoLine} of those were won after all");
    }

    private static SceneRig Boot(string file, int seed)
    {
        var rig = new SceneRig(singleLevel: file, seed: seed, services: TestServices.Inert(), captureLog: false);
        LevelManager.instance.LoadLevel();
        rig.Host.RunUntil(() => rig.Ctx.Screens.ScreenClear, 10f);
        var driver = new BoardDriver(rig.World);
        if (driver.DismissPopup()) rig.Host.Step();
        return rig;
    }

    /// <summary>Real seconds of the first search, as the hint runs it for an unmeasured player.</summary>
    private static double FirstAnswer(string file, int carelessPresses)
    {
        using var rig = Boot(file, 5);
        var driver = new BoardDriver(rig.World);
        var random = new System.Random(carelessPresses + 17);
        for (var i = 0; i < carelessPresses && driver.FreeSlots > 0; i++)
        {
            var front = driver.FrontRow();
            if (front.Count > 0) driver.Press(front[random.Next(front.Count)]);
            rig.Host.Run(0.5f);
        }
        var board = BoardSnapshot.Take()!;
        var clock = Stopwatch.StartNew();
        new HintSearch { PressDelaySteps = HintSearch.Steps(Delay) }.Find(board);
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Presses the ringed shooter <see cref="Delay"/> s after the ring shows; each frame takes 1/60 s of real time while a search runs.</summary>
    private static GameState Follow(string file, int seed)
    {
        using var rig = Boot(file, seed);
        return FollowFrom(rig, Delay);
    }

    private static GameState FollowFrom(SceneRig rig, float delay)
    {
        var hint = rig.Ctx.PlayControls!.hint!;
        var driver = new BoardDriver(rig.World);
        rig.World.Input.Actions.Enqueue(PlayAction.Hint);
        var ringFor = 0;
        var start = Time.time;
        while (GameManager.GameState is GameState.Paused or GameState.Gameplay && Time.time - start < 600)
        {
            var searching = hint.Search is { IsCompleted: false };
            rig.Host.Step();
            if (searching) System.Threading.Thread.Sleep(16);
            if (!hint.RingShown)
            {
                ringFor = 0;
                continue;
            }
            if (ringFor++ < (int)(delay * 60)) continue;
            if (ShooterManager.instance.ShooterGrid[0, hint.Answer!.Column] is { } shooter) driver.Press(shooter);
            ringFor = 0;
        }
        return GameManager.GameState;
    }
}
