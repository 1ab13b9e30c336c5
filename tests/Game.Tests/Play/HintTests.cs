using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Play.Hint;
using Game.Play.Session;
using Game.Play.Solver;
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
            Host.World.Input.Actions.Enqueue(PlayAction.Hint);
            Host.Step();
            return Settle();
        }

        /// <summary>Lets the search under way finish and the hint take its answer in the next frame.</summary>
        /// <summary>A search out of time searches on; its verdict is the answer that comes after.</summary>
        public HintAnswer Settle()
        {
            // A small board's search can answer before the hint's own update in the frame that asked, which takes it then.
            if (Hint.Search == null && Hint.Answer is { } taken && !taken.OutOfTime) return taken;
            while (true)
            {
                var search = Hint.Search ?? throw new InvalidOperationException("no search under way");
                Assert.True(search.Wait(TimeSpan.FromSeconds(20)), "the search did not answer");
                Host.Step();
                var answer = Hint.Answer ?? throw new InvalidOperationException("the hint took no answer");
                if (!answer.OutOfTime || Hint.Search == null) return answer;
            }
        }

        public void PressColumn(int column)
        {
            Driver.Press(ShooterManager.instance.ShooterGrid[0, column]!);
            Host.Step();
        }

        /// <summary>
        /// Plays to the end by the hints alone, as a person does: asks once, and presses the ringed shooter
        /// <paramref name="delay"/> seconds after the ring shows. The world does not wait for the search: while one
        /// runs, each frame takes its 1/60 s of real time. Returns the end state, the answers taken and the
        /// slowest, and the last answer.
        /// </summary>
        public (GameState End, int Answers, TimeSpan Slowest, HintAnswer? Last) Follow(float delay, float maxGameSeconds = 600f)
        {
            var answers = 0;
            var slowest = TimeSpan.Zero;
            HintAnswer? seen = null;
            var start = Time.time;
            var ringFor = 0;
            var delayFrames = (int)MathF.Round(delay * 60f);
            Host.World.Input.Actions.Enqueue(PlayAction.Hint);
            while (GameManager.GameState is GameState.Paused or GameState.Gameplay && Time.time - start < maxGameSeconds)
            {
                var searching = Hint.Search is { IsCompleted: false };
                Host.Step();
                if (searching) System.Threading.Thread.Sleep(16);
                var answer = Hint.Answer;
                if (answer != null && !ReferenceEquals(answer, seen))
                {
                    seen = answer;
                    answers++;
                    if (answer.Took > slowest) slowest = answer.Took;
                }
                if (answer is { Kind: HintAnswerKind.NoWin, Exhausted: true }) break;
                if (!Hint.RingShown)
                {
                    ringFor = 0;
                    continue;
                }
                if (ringFor++ < delayFrames) continue;
                var shooter = ShooterManager.instance.ShooterGrid[0, answer!.Column];
                if (shooter != null) Driver.Press(shooter);
                ringFor = 0;
            }
            return (GameManager.GameState, answers, slowest, seen);
        }

        public GameObject Find(string name) => Rig.World.Objects.First(o => o.name == name && o.IsAlive);

        public void Click(string name)
        {
            Driver.Press(Find(name).GetComponent<RectTransform>()!.GetScreenRect().center);
            Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>Searches as the game does, each only once released: a test decides what happens first.</summary>
    private sealed class HeldSearches : IHintRelay
    {
        private readonly System.Threading.ManualResetEventSlim _gate = new();

        public System.Threading.Tasks.Task<HintAnswer> Search(HintBoard board, HintSearch search, System.Threading.CancellationToken cancel) =>
            System.Threading.Tasks.Task.Run(() =>
            {
                _gate.Wait(cancel);
                return search.Find(board, cancel);
            }, cancel);

        public void Taken(HintAnswer answer)
        {
        }

        public void Release() => _gate.Set();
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
    [InlineData("level01.json", 0f)]
    [InlineData("level13.json", 1.5f)]
    [InlineData("level20.json", 0.5f)]
    [InlineData("level23.json", 1.5f)]
    [InlineData("level35.json", 0f)]
    [InlineData("level35.json", 0.5f)]
    public void Following_the_hints_at_a_persons_pace_wins_shipped_levels(string level, float delay)
    {
        using var game = Boot(Shipped(level));
        var (end, answers, slowest, last) = game.Follow(delay);
        _out.WriteLine($"{level} at {delay} s: {end} after {answers} answers, slowest {slowest.TotalMilliseconds:0} ms, last {last}");
        Assert.Equal(GameState.Complete, end);
        // It measured this player: the lines it offered were planned for their own delay (never under 0.3 s).
        Assert.InRange(game.Hint.PressDelay, Math.Max(HintSearch.MinPressDelay, delay) - 0.01f, Math.Max(HintSearch.MinPressDelay, delay) + 0.05f);
    }

    /// <summary>A small random level: kind-0 targets of three colours, enough four-shot shooters of each, shuffled into the bank.</summary>
    private static string RandomLevel(int seed)
    {
        var random = new System.Random(seed);
        int cols = random.Next(3, 6), rows = random.Next(4, 8), bankCols = random.Next(3, 5);
        var counts = new int[4];
        var targets = new string[rows];
        for (var r = 0; r < rows; r++)
            targets[r] = string.Join(" ", Enumerable.Range(0, cols).Select(_ =>
            {
                var c = random.Next(1, 4);
                counts[c]++;
                return "0:" + c;
            }));
        var shooters = Enumerable.Range(1, 3).SelectMany(c => Enumerable.Repeat(c, (counts[c] + 3) / 4)).OrderBy(_ => random.Next()).ToList();
        var bankRows = (shooters.Count + bankCols - 1) / bankCols;
        var bank = Enumerable.Range(0, bankRows).Select(r => string.Join(" ", Enumerable.Range(0, bankCols).Select(c =>
            r * bankCols + c < shooters.Count ? "0:" + shooters[r * bankCols + c] : "."))).ToArray();
        var speed = 0.5f + 1.0f * (float)random.NextDouble();
        return TestAssets.Level(targets, bank, speed);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void On_random_small_levels_a_player_the_validator_says_can_win_wins_by_following_the_hint(float delay)
    {
        var limits = new SearchLimits { MaxRealTime = 3, MaxRuns = 100 }.WithPressDelay(delay);
        using var dir = new TempDir();
        var winnable = 0;
        var lost = new System.Collections.Generic.List<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var file = dir.Write($"random{seed}.json", RandomLevel(seed));
            var proof = new PressSearch(() => new SceneLevelPlay(RepoAssets.Directory, file), limits).Solve();
            if (!proof.Won) continue;
            winnable++;
            using var game = Boot(file);
            var (end, answers, _, last) = game.Follow(delay, maxGameSeconds: 300f);
            _out.WriteLine($"random level {seed}: {end} after {answers} answers, last {last}");
            if (end != GameState.Complete) lost.Add($"{seed}: {end}, last answer {last}");
        }
        _out.WriteLine($"{winnable} of 12 random levels winnable at {delay} s");
        Assert.True(winnable >= 3, $"only {winnable} of the random levels are winnable: the generator makes too few to test");
        Assert.True(lost.Count == 0, "following the hint lost random levels: " + string.Join("; ", lost));
    }

    [Fact]
    public void With_every_slot_taken_the_hint_says_what_it_waits_for_and_rings_when_the_press_is_due()
    {
        using var game = BootFixture(TestAssets.Level(Enumerable.Repeat("0:1 0:1 0:1 0:1", 5).ToArray(),
            new[] { "0:1 0:1 0:1 0:1 0:1", "0:1 0:1 0:1 0:1 0:1" }, speed: 0.2f));
        for (var c = 0; c < 4; c++) game.PressColumn(c);
        Assert.Equal(0, game.Driver.FreeSlots);
        var answer = game.Ask();
        Assert.Equal(HintAnswerKind.Press, answer.Kind);
        Assert.True(answer.DueIn > 30, $"due in {answer.DueIn} frames with every slot taken");
        Assert.Equal(HintWait.FreeSlot, answer.WaitsFor);
        Assert.Equal(HintGiver.WaitSlotText, game.Hint.message!.text);
        Assert.False(game.Hint.ring!.activeSelf);
        // The world runs on; the ring comes at the due frame, when a slot is free, and the wait goes.
        Assert.True(game.Host.RunUntil(() => game.Hint.RingShown, 10f), "the ring never came");
        Assert.True(game.Driver.FreeSlots > 0);
        if (answer.Tight) Assert.Equal(HintGiver.TightText, game.Hint.message!.text);
        else Assert.Equal(0f, game.Hint.card!.alpha);
        // Not pressed within the player's delay: the line may not hold any more, so it plans again.
        var searches = game.Hint.SearchesStarted;
        game.Host.Run(HintSearch.DefaultPressDelay + 0.1f);
        Assert.True(game.Hint.SearchesStarted > searches, "a press later than planned left the old line on show");
        Assert.Equal(GameState.Complete, game.Follow(HintSearch.DefaultPressDelay).End);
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
        // Four presses in quick succession or the block gets through: no line holds for a player 1.5 s slow.
        Assert.True(answer.Tight, answer.ToString());
        Assert.Equal(HintGiver.TightText, game.Hint.message!.text);
        Assert.Equal(GameState.Complete, game.Follow(0f).End);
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
        Assert.StartsWith(HintGiver.NoWinText + " in ", game.Hint.message!.text);
        Assert.True(answer.Exhausted);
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
        Assert.Equal(GameState.Complete, again.Follow(0f).End);
    }

    [Fact]
    public void A_press_cancels_the_search_under_way_and_plans_again_from_the_board_it_made()
    {
        // The search is held until the press, so the press always finds it under way, however fast the machine.
        using var game = Boot(Shipped("level35.json"));
        var held = new HeldSearches();
        game.Hint.relay = held;
        game.Rig.World.Input.Actions.Enqueue(PlayAction.Hint);
        game.Host.Step();
        var search = game.Hint.Search!;
        Assert.NotNull(search);
        Assert.False(search.IsCompleted);
        var searches = game.Hint.SearchesStarted;
        game.PressColumn(2);
        held.Release();
        Assert.ThrowsAny<OperationCanceledException>(() => search.GetAwaiter().GetResult());
        Assert.True(game.Hint.Wanted);
        Assert.Equal(searches + 1, game.Hint.SearchesStarted);
        Assert.False(game.Hint.ring!.activeSelf);
        Assert.Null(game.Hint.Answer);
        // The new plan's press is for the board after the press.
        Assert.Equal(HintAnswerKind.Press, game.Settle().Kind);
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
        game.Rig.World.Input.Actions.Enqueue(PlayAction.Hint);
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
