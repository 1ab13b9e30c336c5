using System;
using System.IO;
using Engine;
using Game.Play;
using Game.Play.Hint;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Play;

/// <summary>The hint on the scene the game builds, asked for with H and followed with presses, as a player would.</summary>
public class HintTests
{
    private readonly ITestOutputHelper _out;

    public HintTests(ITestOutputHelper output) => _out = output;

    private sealed class Game : IDisposable
    {
        public required SceneRig Rig;
        public HeadlessHost Host => Rig.Host;
        public HintGiver Hint => Rig.Ctx.PlayControls!.hint!;
        public BoardDriver Driver => new(Host.World);

        /// <summary>H, then the search's answer (waited for, so the board does not move while it thinks).</summary>
        public HintAnswer Ask()
        {
            Host.World.Input.Keys.Enqueue(InputKey.H);
            Host.Step();
            return Settle();
        }

        /// <summary>Lets the search under way finish and the hint take its answer in the next frame.</summary>
        public HintAnswer Settle()
        {
            var search = Hint.Search ?? throw new InvalidOperationException("no search under way");
            Assert.True(search.Wait(TimeSpan.FromSeconds(10)), "the search did not answer");
            Host.Step();
            return Hint.Answer ?? throw new InvalidOperationException("the hint took no answer");
        }

        public void PressColumn(int column)
        {
            Driver.Press(ShooterManager.instance.ShooterGrid[0, column]!);
            Host.Step();
        }

        /// <summary>
        /// Plays to the end by the hints alone: asks, presses the ringed shooter as soon as a slot is free, and asks
        /// again after every press; a "wait" is waited out. Returns the end state and the hints taken.
        /// </summary>
        public (GameState End, int Hints, TimeSpan Slowest) Follow(float maxGameSeconds = 600f)
        {
            var hints = 0;
            var slowest = TimeSpan.Zero;
            var start = Time.time;
            while (GameManager.GameState is GameState.Paused or GameState.Gameplay && Time.time - start < maxGameSeconds)
            {
                var answer = Hint.Answer;
                if (!Hint.Wanted || answer == null)
                {
                    answer = Hint.Wanted && Hint.Search != null ? Settle() : Ask();
                    hints++;
                    Log?.Invoke($"t={Time.time - start:0.00} {answer.Kind} {answer.Column} lines {answer.Lines} {answer.Took.TotalMilliseconds:0} ms free {Driver.FreeSlots} left {TargetSpawner.currentEnemyCount} z {LevelManager.instance.targetSpawner!.transform.position.Z:0.00}");
                    if (answer.Took > slowest) slowest = answer.Took;
                }
                if (answer.Kind == HintAnswerKind.NoWin) break;
                if (answer.Kind == HintAnswerKind.Press && Driver.FreeSlots > 0 && ShooterManager.instance.ShooterGrid[0, answer.Column] != null) PressColumn(answer.Column);
                else Host.Step();
            }
            Log?.Invoke($"end t={Time.time - start:0.00} {GameManager.GameState} left {TargetSpawner.currentEnemyCount} free {Driver.FreeSlots} answer {Hint.Answer}");
            return (GameManager.GameState, hints, slowest);
        }

        public Action<string>? Log;

        public void Dispose() => Rig.Dispose();
    }

    private static Game Boot(string levelFile, string? assets = null)
    {
        var rig = new SceneRig(assets: assets, singleLevel: levelFile);
        LevelManager.instance.LoadLevel();
        var driver = new BoardDriver(rig.World);
        rig.Host.RunUntil(() => rig.Ctx.Screens.ScreenClear, 10f);
        if (driver.DismissPopup()) rig.Host.Step();
        rig.Host.Run(0.3f);
        return new Game { Rig = rig };
    }

    private static string Shipped(string file) => Path.Combine(RepoAssets.Directory, "levels", file);

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level07.json")]
    [InlineData("level20.json")]
    [InlineData("level28.json")]
    [InlineData("level35.json")]
    public void Following_the_hints_wins_shipped_levels(string level)
    {
        using var game = Boot(Shipped(level));
        game.Log = _out.WriteLine;
        var (end, hints, slowest) = game.Follow();
        _out.WriteLine($"{level}: {end} after {hints} hints, slowest answer {slowest.TotalMilliseconds:0} ms");
        Assert.Equal(GameState.Complete, end);
    }
}
