/*
 * Pins down counts, timings and state rules of the board by playing very small levels written on
 * the spot. Each test builds its level assets, starts a BoardRig on them, acts through presses or
 * the game's static entry points, then steps frames and reads the result. Times are measured on
 * the game clock, Time.time, which moves only as the rig steps, so bounds allow for whole frames.
 * The managers are reached through statics, so the rig has to be alive while they are read.
 */
using System.Linq;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>Small rules of the board that nothing else holds in place.</summary>
public class PinnedRulesTests
{
    [Fact]
    public void A_target_removed_twice_counts_once_and_the_level_is_completed_once()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var completes = 0;
        // A named local function, so that the same handler can be taken off again below.
        void Count(GameState s) { if (s == GameState.Complete) completes++; }
        GameManager.GameStateChanged += Count;
        try
        {
            // The grid is two-dimensional and may have empty cells; Cast flattens it and the
            // filter keeps the targets.
            var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null).Select(t => t!).ToList();
            Assert.Equal(2, targets.Count);
            TargetSpawner.RemoveEnemy(targets[0]);
            TargetSpawner.RemoveEnemy(targets[0]);
            // Had the repeat counted, the number would be 0 here with one target still standing.
            Assert.Equal(1u, TargetSpawner.currentEnemyCount);
            TargetSpawner.RemoveEnemy(targets[1]);
            TargetSpawner.RemoveEnemy(targets[1]);
            Assert.Equal(0u, TargetSpawner.currentEnemyCount);
            // A few frames are run so that a completion raised during a step, or a second one, is
            // counted too.
            rig.Step(3);
            Assert.Equal(1, completes);
        }
        finally
        {
            // The event is static and would go on holding this handler after the test, so it is
            // removed even when an assertion fails.
            GameManager.GameStateChanged -= Count;
        }
    }

    /// <summary>
    /// The bar's value is the number of kills, so the first kill moves it from 0 to 1 and the third
    /// ends it on 3.
    /// </summary>
    [Fact]
    public void The_progress_bar_eases_to_each_kill_in_0_13_s_and_two_quick_kills_end_on_the_second()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var bar = LevelManager.instance.enemySlider!;
        var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null).Select(t => t!).ToList();
        TargetSpawner.RemoveEnemy(targets[0]);
        // InOutSine: half way at half time, there at 0.13 s.
        var start = Time.time;
        while (Time.time - start < 0.065f - 1e-4f) rig.Step();
        // The range around 0.5 is wide because a step is a whole frame and may end a little after
        // the half-way time.
        Assert.InRange(bar.value, 0.35f, 0.65f);
        while (Time.time - start < 0.13f + 1e-4f) rig.Step();
        Assert.Equal(1f, bar.value, 1e-3f);

        // A second kill while the first still moves the bar: it eases on from where it is to 3, not back to 2.
        TargetSpawner.RemoveEnemy(targets[1]);
        // Two frames are well short of 0.13 s, so the next kill comes while the bar is still
        // moving.
        rig.Step(2);
        TargetSpawner.RemoveEnemy(targets[2]);
        var second = Time.time;
        // Compared on every frame, because a jump back that recovers in time would not show in the
        // final value.
        var last = bar.value;
        while (Time.time - second < 0.13f + 1e-4f)
        {
            rig.Step();
            Assert.True(bar.value >= last - 1e-4f, "the bar went back");
            last = bar.value;
        }
        Assert.Equal(3f, bar.value, 1e-3f);
    }

    /// <summary>
    /// Follows one bullet by its age: at rest with no size during the first 0.1 s, full size at 0.2
    /// s, gone at 0.3 s.
    /// </summary>
    [Fact]
    public void A_bullet_waits_a_tenth_of_a_second_at_the_muzzle_then_grows_to_0_6_while_it_flies()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" }, speed: 0.01f)));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Shooter(0, 0));
        // A bullet that is active but still has no size has just been fired and is in its wait.
        Bullet? Flying() => rig.World.Objects.Select(o => o.GetComponent<Bullet>()).FirstOrDefault(b => b != null && b.gameObject.activeInHierarchy && b.transform.localScale.X < 1e-4f);
        Assert.True(rig.RunUntil(() => Flying() != null, 3f), "no shot was fired");
        var bullet = Flying()!;
        var from = bullet.transform.position;
        // The firing time is worked back from the landing time, so the checks do not depend on
        // which frame noticed the bullet.
        var fired = bullet.LandsAt - Bullet.FlightSeconds;
        Assert.InRange(Time.time - fired, -1e-4, 0.02);
        // Noticed at most 0.02 s after firing, the bullet is now at most about 0.07 s old, still
        // inside its wait.
        rig.Run(0.05f);
        Assert.Equal(0f, bullet.transform.localScale.X);
        Assert.True(System.Numerics.Vector3.Distance(from, bullet.transform.position) < 1e-3f, "it left before its wait");
        while (Time.time - fired < 0.2f + 1e-4f) rig.Step();
        Assert.Equal(0.6f, bullet.transform.localScale.X, 0.02f);
        // Then it lands and goes back to the pool, 0.3 s after it was fired.
        Assert.True(bullet.gameObject.activeInHierarchy);
        while (Time.time - fired < 0.3f + 0.02f) rig.Step();
        Assert.False(bullet.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(GameState.Complete)]
    [InlineData(GameState.Fail)]
    public void The_firing_loop_stands_still_once_the_level_is_over(GameState end)
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" }, speed: 0.01f)));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Shooter(0, 0));
        rig.Run(0.4f);
        // Read before the level ends and checked to be above zero at the end: a shooter with no
        // ammo would stand still anyway.
        var ammo = ShooterManager.instance.Slots[0]!.GetAmmo().Sum();
        GameManager.ChangeGameState?.Invoke(end);
        rig.Step();
        // Read one frame after the change of state, as the figure that must not move from then on;
        // the seat may be empty, which reads as null.
        var after = ShooterManager.instance.Slots[0]?.GetAmmo().Sum();
        // A bullet already on its way may still land; no new one leaves.
        rig.Run(0.6f);
        // The 0.6 s before this is twice a bullet's 0.3 s, so shots already in the air have landed
        // and the count must now hold.
        var left = TargetSpawner.currentEnemyCount;
        rig.Run(2f);
        Assert.Equal(left, TargetSpawner.currentEnemyCount);
        Assert.Equal(after, ShooterManager.instance.Slots[0]?.GetAmmo().Sum());
        Assert.True(ammo > 0);
    }

    // Blue shooters stall on a red target: every slot taken, nobody fires, the countdown starts.
    private static TestAssets Stall() => new(("a.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:2 0:2 0:2 0:2" }, speed: 0.01f)));

    private static void FillEverySlot(BoardRig rig)
    {
        // The front row is asked for anew on each turn because the shooter just pressed has left
        // it. The level must have at least as many shooters as there are slots.
        for (var i = 0; i < ShooterManager.instance.Slots.Count; i++) rig.Press(rig.Driver.FrontRow()[0]);
    }

    /// <summary>
    /// The countdown runs for one second before the panel opens and two after it closes; the ten
    /// seconds in between must not count.
    /// </summary>
    [Fact]
    public void A_countdown_frozen_by_the_settings_panel_ends_two_seconds_after_the_panel_closes()
    {
        using var assets = Stall();
        using var rig = new BoardRig(assets.Path);
        FillEverySlot(rig);
        Assert.True(rig.RunUntil(() => NoMatchUi.instance.IsCounting(), 10f));
        rig.Run(1f);
        // Taken before the panel opens, as the base for both checks: unchanged while it is open,
        // one more when the countdown ends.
        var waiting = rig.Driver.Waiting().Count;
        Assert.True(rig.Ctx.Screens.OpenSettings());

        // Ten seconds with the panel open, as a player reads it: nothing moves on.
        rig.Run(10f);
        Assert.True(NoMatchUi.instance.IsCounting());
        Assert.Equal(waiting, rig.Driver.Waiting().Count);

        // Closed through the panel's own button, so that whatever closing sets going again is part
        // of the test.
        Game.Tests.Screens.ScreensRig.FindButton(rig.Ctx.Settings, "CloseButton").Press();
        var closed = Time.time;
        Assert.True(rig.RunUntil(() => !NoMatchUi.instance.IsCounting(), 4f));
        Assert.InRange(Time.time - closed, 2f - 0.02f, 2f + 0.02f);
        Assert.Equal(waiting + 1, rig.Driver.Waiting().Count);
    }

    /// <summary>
    /// Each fade is held between two moments. At 0.03 s before its end the overlay must still show,
    /// and at its end it must be gone. The 0.2 s fade is therefore still visible at 0.17 s, when
    /// one of 0.13 s would be over.
    /// </summary>
    [Theory]
    [InlineData(false, 0.13f)] // left alone: a shooter goes back, then the overlay fades
    [InlineData(true, 0.2f)] // stopped: the level was completed (a hit stops it the same way)
    public void The_countdown_overlay_fades_out_over_its_own_time_on_the_game_clock(bool stopped, float fade)
    {
        using var assets = Stall();
        using var rig = new BoardRig(assets.Path);
        FillEverySlot(rig);
        Assert.True(rig.RunUntil(() => NoMatchUi.instance.IsCounting(), 10f));
        var overlay = NoMatchUi.instance.canvasGroup!;
        rig.Run(1f);
        Assert.Equal(1f, overlay.alpha, 1e-3f);
        // Completing the level cuts the countdown short; otherwise it is left to run out. Either
        // way the fade is timed from the moment after this.
        if (stopped) GameManager.ChangeGameState!(GameState.Complete);
        else Assert.True(rig.RunUntil(() => !NoMatchUi.instance.IsCounting(), 3f));
        var from = Time.time;

        // With game time stopped (as the settings panel stops it) the fade waits too.
        rig.Step();
        // One frame has already run, so the fade is under way when time stops and a frozen value
        // means that it waits.
        Time.timeScale = 0f;
        var frozenAt = overlay.alpha;
        rig.Run(1f);
        Assert.Equal(frozenAt, overlay.alpha);
        // Must be set back before the loops below, which wait on Time.time and would not end with
        // the clock stopped.
        Time.timeScale = 1f;

        while (Time.time - from < fade - 0.03f) rig.Step();
        Assert.InRange(overlay.alpha, 0.001f, 0.999f);
        while (Time.time - from < fade + 1e-4f) rig.Step();
        Assert.Equal(0f, overlay.alpha, 1e-3f);
    }

    /// <summary>
    /// The same switch is set in both cases, pointing at the third level. In the editor each load
    /// gives that level; elsewhere the loads give the first level, then the second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_developers_level_switch_holds_only_in_the_editor_and_completion_still_advances(bool editor)
    {
        using var assets = new TestAssets(
            ("a.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:1" })),
            ("b.json", TestAssets.Level(new[] { "0:2" }, new[] { "0:2" })),
            ("c.json", TestAssets.Level(new[] { "0:3" }, new[] { "0:3" })));
        using var rig = new BoardRig(assets.Path, load: false, beforeStart: world =>
        {
            world.App.IsEditor = editor;
            // Looked up among the world's objects because this runs before the start, while the
            // later code uses the instance.
            var lm = world.Objects.Select(o => o.GetComponent<LevelManager>()).First(m => m != null)!;
            lm.HardLoad = true;
            lm.levelData = lm.levels[2];
        });
        var lm = LevelManager.instance;
        Assert.Equal(editor, lm.HardLoad);
        rig.Load();
        Assert.Same(editor ? lm.levels[2] : lm.levels[0], lm.LoadedLevel);
        rig.Press(rig.Shooter(0, 0));
        GameManager.ChangeGameState!(GameState.Complete);
        // Completion moves the stored index from 0 to 1 in both cases; the default of -1 would
        // show that nothing had been stored.
        Assert.Equal(1, PlayerPrefs.GetInt("LevelIndex", -1));
        rig.Load();
        // The index has advanced in the editor too, but the switch still decides which level is
        // loaded.
        Assert.Same(editor ? lm.levels[2] : lm.levels[1], lm.LoadedLevel);
    }

    /// <summary>
    /// The check for running fast falls on frames whose number is a multiple of 30. The counter
    /// outlives a load, so the wait for the first check depends on where the previous level left
    /// it.
    /// </summary>
    [Fact]
    public void The_advance_counts_its_frames_across_levels_so_the_first_fast_forward_check_after_a_load_can_wait()
    {
        // One target far up the lane, out of range: the block runs fast from the first check that sees it.
        var rows = new[] { "0:1" }.Concat(Enumerable.Repeat(".", 29)).ToArray();
        using var assets = new TestAssets(("a.json", TestAssets.Level(rows, new[] { "0:1 0:1" }, speed: 0.5f)));
        using var rig = new BoardRig(assets.Path);
        var spawner = rig.Board.TargetSpawner;
        Assert.Equal(0u, spawner.Frame);
        rig.Run(1f);
        Assert.Equal(0u, spawner.Frame); // nothing advances before the first press
        rig.Press(rig.Shooter(0, 0));
        Assert.Equal(4f, Time.timeScale); // a fresh counter checks on the first frame
        while (spawner.Frame % 30 != 10) rig.Step();
        // Leaves a remainder of 10, so that the next multiple of 30 is exactly 20 frames away.
        var carried = spawner.Frame;

        rig.Load();
        rig.Run(1f);
        // The load keeps the counter but puts the speed back to normal, and the second of running
        // adds nothing before a press.
        Assert.Equal(carried, spawner.Frame);
        Assert.Equal(1f, Time.timeScale);
        rig.Press(rig.Shooter(0, 0));
        // The next check is 20 frames on, where the counter next reaches a multiple of 30.
        while (Time.timeScale < 4f && spawner.Frame < carried + 60) rig.Step();
        Assert.Equal(4f, Time.timeScale);
        // The counter moves on after the check in the same frame, hence 21 and not 20: carried at
        // 10, the check falls at 30 and the counter then reads 31.
        Assert.Equal(carried + 21, spawner.Frame);
    }
}
