using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Play;
using Game.Play.Hint;
using Services.Recording;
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
            // A small board's search can answer before the hint's own update in the frame that asked, which takes it then.
            if (Hint.Search == null && Hint.Answer is { } taken) return taken;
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
                HintAnswer? fresh = null;
                // A search under way (a "wait" being looked at again) is waited for, so the board never moves on it.
                if (Hint.Search != null) fresh = Settle();
                else if (!Hint.Wanted || Hint.Answer == null)
                {
                    fresh = Ask();
                    hints++;
                }
                if (fresh != null && fresh.Took > slowest) slowest = fresh.Took;
                var answer = Hint.Answer!;
                if (answer.Kind == HintAnswerKind.NoWin) break;
                if (answer.Kind == HintAnswerKind.Press && Driver.FreeSlots > 0 && ShooterManager.instance.ShooterGrid[0, answer.Column] != null) PressColumn(answer.Column);
                else Host.Step();
            }
            return (GameManager.GameState, hints, slowest);
        }

        public GameObject Find(string name) => Rig.World.Objects.First(o => o.name == name && o.IsAlive);

        public void Click(string name)
        {
            Driver.Press(Find(name).GetComponent<RectTransform>()!.GetScreenRect().center);
            Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// A fast block of 48 one-shot targets and a bank of four slots. Column 0 holds every shooter that can hit; the
    /// other three front shooters carry a colour the block does not have. The block is fast enough that only all
    /// four slots firing together clear it: a first press on any other column loses a slot for good, and the level.
    /// </summary>
    private static readonly string OnlyColumnZero = TestAssets.Level(
        Enumerable.Repeat("0:1 0:1 0:1 0:1 0:1 0:1", 8).ToArray(),
        new[] { "0:1 0:3 0:3 0:3" }.Concat(Enumerable.Repeat("0:1 . . .", 11)).ToArray(),
        speed: 2.0f);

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

    private static Game BootFixture(string json)
    {
        var dir = new TempDir();
        try
        {
            return Boot(dir.Write("level.json", json));
        }
        finally
        {
            // The level is read while the scene is built.
            dir.Dispose();
        }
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
        var (end, hints, slowest) = game.Follow();
        _out.WriteLine($"{level}: {end} after {hints} hints, slowest answer {slowest.TotalMilliseconds:0} ms");
        Assert.Equal(GameState.Complete, end);
    }

    [Fact]
    public void Where_only_one_first_press_wins_the_hint_rings_that_shooter_and_following_it_wins()
    {
        using var game = BootFixture(OnlyColumnZero);
        var answer = game.Ask();
        Assert.Equal(HintAnswerKind.Press, answer.Kind);
        Assert.Equal(0, answer.Column);
        game.Host.Step();
        var ring = game.Hint.ring!;
        Assert.True(ring.activeSelf);
        var cell = ShooterManager.instance.CellPositions[0, 0];
        Assert.True(Math.Abs(ring.transform.position.X - cell.X) < 0.01f && Math.Abs(ring.transform.position.Z - cell.Z) < 0.01f);
        Assert.Equal(GameState.Complete, game.Follow().End);
    }

    [Fact]
    public void A_hopeless_position_says_so_and_its_Restart_starts_the_level_again()
    {
        using var game = BootFixture(OnlyColumnZero);
        // The wrong first press: a shooter of a colour the block does not have takes a slot for good.
        game.PressColumn(1);
        game.Host.Run(0.5f);
        var answer = game.Ask();
        Assert.Equal(HintAnswerKind.NoWin, answer.Kind);
        game.Host.Step();
        Assert.False(game.Hint.ring!.activeSelf);
        Assert.Equal(HintGiver.NoWinText, game.Hint.message!.text);
        Assert.True(game.Hint.card!.alpha > 0.99f);
        Assert.True(game.Hint.restartButton!.activeInHierarchy);
        // The block would indeed get through: the answer was right.
        Assert.True(game.Host.RunUntil(() => GameManager.GameState == GameState.Fail, 30f));

        using var again = BootFixture(OnlyColumnZero);
        again.PressColumn(2);
        again.Host.Run(0.5f);
        Assert.Equal(HintAnswerKind.NoWin, again.Ask().Kind);
        again.Host.Step();
        again.Click("HintRestartButton");
        again.Host.Step();
        Assert.Equal(GameState.Paused, GameManager.GameState);
        Assert.All(ShooterManager.instance.Slots, s => Assert.Null(s));
        Assert.Equal(48u, TargetSpawner.currentEnemyCount);
        Assert.False(again.Hint.Wanted);
        Assert.Equal(0f, again.Hint.card!.alpha);
        // A fresh start: the hint is right again, and the level is won by it.
        Assert.Equal(0, again.Ask().Column);
        Assert.Equal(GameState.Complete, again.Follow().End);
    }

    [Fact]
    public void A_press_cancels_the_search_under_way_and_ends_the_hint()
    {
        // Level 35's opening keeps the search busy for about a third of a second.
        using var game = Boot(Shipped("level35.json"));
        game.Rig.World.Input.Keys.Enqueue(InputKey.H);
        game.Host.Step();
        var search = game.Hint.Search!;
        Assert.NotNull(search);
        game.PressColumn(2);
        Assert.False(game.Hint.Wanted);
        Assert.Null(game.Hint.Search);
        Assert.ThrowsAny<OperationCanceledException>(() => search.GetAwaiter().GetResult());
        game.Host.Step();
        Assert.False(game.Hint.ring!.activeSelf);
        Assert.Null(game.Hint.Answer);
    }

    [Fact]
    public void A_wait_is_looked_at_again_after_a_kill_and_a_shooter_sent_back_starts_a_new_search()
    {
        // One shooter seated does it all: the hint says to wait, and says it again after each kill.
        using (var game = BootFixture(TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1 0:3" }, speed: 0.05f)))
        {
            game.PressColumn(0);
            Assert.Equal(HintAnswerKind.Wait, game.Ask().Kind);
            Assert.Equal(HintGiver.WaitText, game.Hint.message!.text);
            var searches = game.Hint.SearchesStarted;
            Assert.True(game.Host.RunUntil(() => game.Hint.SearchesStarted > searches, 5f), "no new search after a kill");
            // The wait stays on show while it is looked at again.
            Assert.Equal(HintAnswerKind.Wait, game.Hint.Answer?.Kind);
        }

        // Four shooters with nothing to hit fill the slots: the countdown sends one back after its six seconds.
        using var stalled = BootFixture(TestAssets.Level(new[] { "0:1 0:1 0:1" }, new[] { "0:3 0:3 0:3 0:3 0:1" }, speed: 0.05f));
        for (var c = 0; c < 4; c++) stalled.PressColumn(c);
        Assert.Equal(0, stalled.Driver.FreeSlots);
        // Until the draw, all the hint can say is to wait for it.
        Assert.Equal(HintAnswerKind.Wait, stalled.Ask().Kind);
        var before = stalled.Hint.SearchesStarted;
        Assert.True(stalled.Host.RunUntil(() => stalled.Hint.SearchesStarted > before, 12f), "no new search after the send-back");
        Assert.Equal(1, stalled.Driver.FreeSlots);
        var answer = stalled.Settle();
        Assert.Equal(HintAnswerKind.Press, answer.Kind);
        Assert.Equal(4, answer.Column);
    }

    [Fact]
    public void Each_hint_asked_for_is_reported_with_the_level_index_and_a_cancelled_search_stops()
    {
        using var game = BootFixture(OnlyColumnZero);
        var analytics = (RecordingAnalytics)game.Rig.Services.Analytics;
        game.Click("HintButton");
        game.Settle();
        game.Ask();
        // A gamepad's Y asks as H does.
        game.Rig.World.Input.Keys.Enqueue(InputKey.PadY);
        game.Host.Step();
        Assert.Equal(HintAnswerKind.Press, game.Settle().Kind);
        var hints = analytics.Events.Where(e => e.Name == "hint").ToList();
        Assert.Equal(3, hints.Count);
        Assert.All(hints, e => Assert.Equal((long)LevelManager.LevelIndex, e.Parameters.Single(p => p.Name == "level").LongValue));

        var board = BoardSnapshot.Take()!;
        using var cancel = new System.Threading.CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => new HintSearch().Find(board, cancel.Token));
    }
}
