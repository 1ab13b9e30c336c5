/*
 * Plays small generated levels on a headless board and checks what happens from a shooter's shot
 * to the end of the level. Most tests write a level into temporary assets, open a rig on it, press
 * shooters into slots, and then either call Fire directly, so that no frame passes between shots,
 * or run the clock until a condition holds. The board is reached through static instances such as
 * ShooterManager, TargetSpawner and BulletPool, so a test needs its rig open before it touches
 * them. Levels are chosen so that colours which match no target hold a shooter still, and those
 * that match make it fire.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Xunit;

namespace Game.Tests.Board;

/// <summary>Fire attempts, turrets, the bullet pool, the advance and its fast-forward, the stall check, levels and bursts.</summary>
public sealed class FiringTests
{
    /// <summary>
    /// The rig reads its levels from the assets' folder, so the assets are declared first in each
    /// test: using variables are disposed in reverse order, the rig before the folder.
    /// </summary>
    private static BoardRig Rig(TestAssets assets) => new(assets.Path);

    /// <summary>
    /// Packs a single level. Target rows are written from the back: the last string is the front
    /// row and has the highest row index in TargetsGrid.
    /// </summary>
    private static TestAssets Level(string[] targets, string[] shooters, float speed = 0.25f) =>
        new(("l.json", TestAssets.Level(targets, shooters, speed)));

    [Fact]
    public void Candidates_come_first_then_slot_zero_before_slot_one()
    {
        // Front row: red, blue; a two-colour shooter blue/red fires red first (first candidate), from slot 1.
        using var assets = Level(new[] { "0:3 0:3", "0:1 0:2" }, new[] { "1:2/1" });
        using var rig = Rig(assets);
        var s = rig.Shooter(0, 0);
        rig.Press(s);
        var red = TargetSpawner.TargetsGrid[1, 0]!;
        var blue = TargetSpawner.TargetsGrid[1, 1]!;
        // Health drops at the moment of firing, not when the bullet lands, so a target at zero
        // still stands in the grid with no frame stepped. The shooter holds four shots of each
        // colour; red is its second, hence 4 and 3, then 3 and 3 after the blue shot.
        s.Fire(Vector3.Zero);
        Assert.Equal(0, red.health);
        Assert.Equal(1, blue.health);
        Assert.Equal((4, 3), (s.Ammo, s.secondColorAmmo));
        s.Fire(Vector3.Zero);
        Assert.Equal(0, blue.health);
        Assert.Equal((3, 3), (s.Ammo, s.secondColorAmmo));
        // Only doomed targets left in reach: no shot, no merge.
        s.Fire(Vector3.Zero);
        Assert.Equal((3, 3, false), (s.Ammo, s.secondColorAmmo, s.colorTween));
    }

    [Fact]
    public void A_single_colour_shooter_merges_once_fires_its_ammo_and_leaves()
    {
        using var assets = Level(new[] { "0:2 0:1 0:1 0:1 0:1" }, new[] { "0:1" });
        using var rig = Rig(assets);
        var s = rig.Shooter(0, 0);
        var changes = 0;
        rig.Press(s);
        // Subscribed after the press, so only colour changes caused by firing are counted.
        s.OnColorChanged += _ => changes++;
        var turret = ShooterManager.instance.Turrets[0]!;
        Assert.Equal(4, turret.colorRenderer.Count(p => p.gameObject.activeSelf));
        Assert.Equal(0, turret.secondColorRenderer.Count(p => p.gameObject.activeSelf));

        // Four red targets take the four shots, while the blue one in front is what the empty
        // second colour merges at.
        for (var i = 0; i < 4; i++) s.Fire(Vector3.Zero);
        // Slot 1 merged at the blue front target (colours unchanged), once.
        Assert.True(s.colorTween);
        Assert.Equal(1, changes);
        Assert.Equal(0, s.Ammo);
        Assert.True(s.isDisabled);
        Assert.Equal(0, turret.colorRenderer.Count(p => p.gameObject.activeSelf));
        // A fifth attempt with no ammunition must neither fire nor merge again, so the count stays
        // at one.
        s.Fire(Vector3.Zero);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_spent_shooter_frees_its_slot_seven_tenths_of_a_second_after_its_last_shot()
    {
        // Five targets against four shots: one red target is left standing, so the level does not
        // complete while the slot is being freed.
        using var assets = Level(new[] { "0:1 0:1 0:1 0:1 0:1" }, new[] { "0:1 0:2" });
        using var rig = Rig(assets);
        var s = rig.Shooter(0, 0);
        rig.Press(s);
        var turret = ShooterManager.instance.Turrets[0]!;
        Assert.True(rig.RunUntil(() => s.Ammo == 0, 3f));
        // RunUntil stops in the frame the ammunition reaches zero, so this is the time of the last
        // shot. The slot is still held 0.6 seconds later and must be free within the next 0.2,
        // which brackets the expected 0.7.
        var lastShot = Time.time;
        Assert.True(s.isDisabled);
        rig.Run(0.6f);
        Assert.Same(s, ShooterManager.instance.Slots[0]);
        Assert.True(rig.RunUntil(() => ShooterManager.instance.Slots[0] == null, 0.2f));
        BoardRig.AssertGameTime(0.7f, Time.time - lastShot);
        Assert.False(s.gameObject.activeSelf);
        // The freed turret fades to white.
        rig.Run(0.3f);
        Assert.True(Engine.Color.Approximately(turret.renderers[0].materials[1].GetColor(Turret.BaseColor), Color32.White.ToColor()));

        // The slot takes the next shooter.
        var next = rig.Shooter(0, 1);
        rig.Press(next);
        Assert.Same(next, ShooterManager.instance.Slots[0]);
    }

    [Fact]
    public void A_shooter_sent_back_and_seated_again_drives_only_its_new_turret()
    {
        // X is red and finds red targets; W and Y find nothing to shoot.
        using var assets = Level(new[] { "0:1 0:5 0:1 0:5 0:1" }, new[] { "0:1 0:2 0:3" });
        using var rig = Rig(assets);
        var sm = ShooterManager.instance;
        var x = rig.Shooter(0, 0);
        var y = rig.Shooter(0, 1);
        var w = rig.Shooter(0, 2);
        rig.Press(x);
        rig.Press(y);
        // Puts X back into the grid and empties slot 0. W then takes that first free slot and X
        // lands in slot 2, so X's former turret now belongs to W.
        sm.AddAndShiftToUnits(x, 0, 0);
        rig.Press(w);
        rig.Press(x);
        Assert.Equal(new[] { w, y, x }, sm.Slots.Take(3).ToArray());
        var t0 = sm.Turrets[0]!;
        var t2 = sm.Turrets[2]!;
        // The pips W shows before X fires. If X still drove its old turret, this count would drop
        // or turret 0 would start turning.
        var wPips = t0.colorRenderer.Count(p => p.gameObject.activeSelf);

        var ammo = x.Ammo;
        Assert.True(rig.RunUntil(() => x.Ammo < ammo, 2f));
        Assert.True(Tweens.IsTweening(t2.rotatePart!));
        Assert.False(Tweens.IsTweening(t0.rotatePart!));
        Assert.Equal(ammo - 1, t2.colorRenderer.Count(p => p.gameObject.activeSelf));
        Assert.Equal(wPips, t0.colorRenderer.Count(p => p.gameObject.activeSelf));
    }

    [Fact]
    public void The_turret_head_its_barrel_and_the_seated_shooter_show_each_colour_on_the_same_side()
    {
        // Nothing to fire at: the head stays at rest until it is turned by hand below.
        using var assets = Level(new[] { "0:3 0:3" }, new[] { "1:1/2" });
        using var rig = Rig(assets);
        var shooter = rig.Shooter(0, 0);
        // The turrets whiten themselves on their first frame.
        rig.Step();
        rig.Press(shooter);
        rig.Run(0.5f);
        var turret = ShooterManager.instance.Turrets[0]!;
        var camera = rig.Board.Camera;

        // Where on screen (x) each colour shows on a renderer: the centre of the halves that carry it.
        float ScreenX(MeshRenderer r, Color32 colour)
        {
            var mats = r.sharedMaterials;
            var sum = 0f;
            var n = 0;
            for (var m = 0; m < mats.Length; m++)
            {
                if (!Engine.Color.Approximately(mats[m].GetColor("_BaseColor"), colour.ToColor())) continue;
                foreach (var i in r.mesh!.submeshes[m])
                {
                    sum += camera.WorldToScreenPoint(r.transform.TransformPoint(r.mesh.vertices[i]), 1080, 1920).X;
                    n++;
                }
            }
            // Without a matching submesh the average would be 0 / 0, which is not a number; the
            // comparison in Sides would then be false and quietly read as "first-right".
            Assert.True(n > 0, r.gameObject.name + " shows no " + colour);
            return sum / n;
        }

        // One word each for the seated shooter and the turret's two renderers, in that order, so a
        // failure shows which of them has its colours swapped.
        string Sides()
        {
            var parts = new[] { shooter.renderer!, turret.renderers[0], turret.renderers[1] };
            return string.Join(" ", parts.Select(r => ScreenX(r, shooter.Color[0]) < ScreenX(r, shooter.Color[1]) ? "first-left" : "first-right"));
        }

        Assert.Equal("first-left first-left first-left", Sides());
        // Turned toward a target up the lane and to the left, the head still shows the colours the same way round.
        turret.Fire(turret.rotatePart!.position + new Vector3(-3f, 0f, 8f));
        rig.Run(0.3f);
        Assert.Equal("first-left first-left first-left", Sides());
    }

    [Fact]
    public void Turret_pips_go_out_one_per_shot_of_their_colour_and_a_shot_straight_above_does_not_turn()
    {
        using var assets = Level(new[] { "0:1 0:2 0:1 0:2" }, new[] { "1:1/2" });
        using var rig = Rig(assets);
        var s = rig.Shooter(0, 0);
        rig.Press(s);
        var turret = ShooterManager.instance.Turrets[0]!;
        Assert.Equal((4, 4), (turret.colorRenderer.Count(p => p.gameObject.activeSelf), turret.secondColorRenderer.Count(p => p.gameObject.activeSelf)));
        // Plays a shot of the second colour on the turret alone, without the shooter. Pips go out
        // from the end of the list: of four, index 3 is the first to go dark.
        turret.PlayBullet(s.Color[1]);
        Assert.Equal((4, 3), (turret.colorRenderer.Count(p => p.gameObject.activeSelf), turret.secondColorRenderer.Count(p => p.gameObject.activeSelf)));
        Assert.False(turret.secondColorRenderer[3].gameObject.activeSelf);

        var rotation = turret.rotatePart!.rotation;
        // The point lies almost wholly along the vertical, about 0.014 away horizontally, which
        // gives no usable heading; the head must keep its rotation and start no tween.
        turret.Fire(turret.rotatePart.position + new Vector3(0.01f, -3f, 0.01f));
        Assert.False(Tweens.IsTweening(turret.rotatePart));
        Assert.Equal(rotation, turret.rotatePart.rotation);
    }

    [Fact]
    public void The_pool_grows_when_every_bullet_flies_and_a_load_recalls_them_without_landing()
    {
        using var assets = Level(new[] { "0:1 0:1" }, new[] { "0:1" });
        using var rig = Rig(assets);
        var pool = BulletPool.instance;
        var initial = pool.IdleCount;
        // One spawn more than the idle bullets forces the pool to create one. The children of the
        // pool count every bullet, flying or idle, so they show the growth.
        var flying = Enumerable.Range(0, initial + 1).Select(_ => pool.Spawn()).ToList();
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(initial + 1, pool.transform.childCount);
        foreach (var b in flying) b.Initialize(Color32.White, TargetSpawner.TargetsGrid[0, 0]!, 0);

        // The load comes before any frame is stepped, so the bullets are recalled in flight. A
        // second later both targets of the fresh level are still counted, which a late landing
        // would have reduced.
        rig.Load();
        Assert.Equal(initial + 1, pool.IdleCount);
        Assert.All(flying, b => Assert.False(b.gameObject.activeSelf));
        rig.Run(1f);
        Assert.Equal(2u, TargetSpawner.currentEnemyCount);
        // With every bullet already idle, another recall must not put any of them in the pool
        // twice.
        pool.Kill();
        Assert.Equal(initial + 1, pool.IdleCount);
    }

    [Fact]
    public void Fast_forward_while_nothing_is_in_range_and_back_to_one_on_the_result()
    {
        // Eight rows behind a 16-row gap of empty cells: the block starts out of range.
        var rows = new[] { "0:1" }.Concat(Enumerable.Repeat(".", 30)).ToArray();
        // The only target is red, in row 0 with thirty empty rows ahead of it, and the shooter is
        // blue. It therefore never gets shot, and the time scale depends on its distance alone.
        using var assets = Level(rows, new[] { "0:2" }, speed: 3f);
        using var rig = Rig(assets);
        rig.Press(rig.Shooter(0, 0));
        rig.Step(31);
        Assert.Equal(4f, Time.timeScale);
        // The scale falls back as soon as the target comes into range; its distance is measured
        // from the world origin, with half a unit allowed over 22.45. The scale is already one
        // when the game fails, and the result leaves it there.
        Assert.True(rig.RunUntil(() => Time.timeScale == 1f, 30f));
        Assert.True(TargetSpawner.TargetsGrid[0, 0]!.transform.position.Length() <= 22.45f + 0.5f);
        GameManager.ChangeGameState!(GameState.Fail);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_stall_check_needs_every_slot_taken_and_every_shooter_past_three_seconds()
    {
        using var assets = Level(new[] { "0:1" }, new[] { "0:2 0:2 0:2 0:2" });
        using var rig = Rig(assets);
        var sm = ShooterManager.instance;
        // Fills all slots but one. Four seconds is longer than the three-second limit, so the free
        // slot is what keeps the countdown from starting.
        for (var i = 0; i < sm.Slots.Count - 1; i++) rig.Press(rig.Driver.FrontRow()[0]);
        rig.Run(4f);
        Assert.False(NoMatchUi.instance.IsCounting());

        rig.Press(rig.Driver.FrontRow()[0]);
        // Waits until the shooter seated last has also passed the limit, then steps further frames
        // so that the stall check gets its turn.
        rig.RunUntil(() => sm.Slots.All(s => s!.ShooterData.TimeSinceLastShot > 3.0f), 10f);
        rig.Step(31);
        Assert.True(NoMatchUi.instance.IsCounting());
    }

    [Fact]
    public void The_countdown_sends_exactly_one_shooter_back_after_three_seconds_and_a_shot_cancels_it()
    {
        // Blue shooters stall on the red front target; a blue target waits out of range in the other column.
        var rows = new[] { "0:2 ." }.Concat(Enumerable.Repeat(". .", 24)).Append(". 0:1").ToArray();
        using var assets = Level(rows, new[] { "0:2 0:2 0:2 0:2" }, speed: 0.02f);
        using var rig = Rig(assets);
        var sm = ShooterManager.instance;
        for (var i = 0; i < sm.Slots.Count; i++) rig.Press(rig.Driver.FrontRow()[0]);
        var waiting = rig.Driver.Waiting().Count;
        Assert.True(rig.RunUntil(() => NoMatchUi.instance.IsCounting(), 10f));
        var started = Time.time;
        Assert.True(rig.RunUntil(() => !NoMatchUi.instance.IsCounting(), 4f));
        BoardRig.AssertGameTime(3f, Time.time - started);
        Assert.Equal(waiting + 1, rig.Driver.Waiting().Count);
        Assert.Equal(1, sm.Slots.Count(s => s == null));
        // Longer than a whole countdown: with one slot empty the bank is no longer stalled, so no
        // second shooter is sent back.
        rig.Run(3.5f);
        Assert.Equal(1, sm.Slots.Count(s => s == null));

        // Refill the bank, stall again, then bring the blue target into range: the shot stops the countdown.
        rig.Press(rig.Driver.FrontRow()[0]);
        Assert.All(sm.Slots, Assert.NotNull);
        Assert.True(rig.RunUntil(() => NoMatchUi.instance.IsCounting(), 10f));
        rig.Run(1f);
        // Pulls the whole block four units nearer with the countdown one second old. The next
        // frame must both take the shot and stop the count.
        rig.Board.TargetSpawner.transform.position += new Vector3(0f, 0f, -4f);
        rig.Step();
        Assert.False(NoMatchUi.instance.IsCounting());
        Assert.Equal(0, TargetSpawner.TargetsGrid[0, 0]!.health);
        // The cancelled countdown would have ended within this time; all slots still being taken
        // shows that it sent nobody back.
        rig.Run(3.5f);
        Assert.All(sm.Slots, Assert.NotNull);
    }

    [Fact]
    public void A_load_stops_a_running_countdown()
    {
        using var assets = Level(new[] { "0:1" }, new[] { "0:2 0:2 0:2 0:2" });
        using var rig = Rig(assets);
        for (var i = 0; i < ShooterManager.instance.Slots.Count; i++) rig.Press(rig.Driver.FrontRow()[0]);
        Assert.True(rig.RunUntil(() => NoMatchUi.instance.IsCounting(), 10f));
        rig.Load();
        Assert.False(NoMatchUi.instance.IsCounting());
        // Counted after the load, when every shooter is back in the grid. A countdown that
        // survived would return another one within 3.5 seconds and change the number.
        var waiting = rig.Driver.Waiting().Count;
        rig.Run(3.5f);
        Assert.Equal(waiting, rig.Driver.Waiting().Count);
    }

    [Fact]
    public void Level_selection_wraps_and_the_index_is_stored_on_complete_only()
    {
        using var assets = new TestAssets(
            ("a.json", TestAssets.Level(new[] { "0:1 -1:1 0:1" }, new[] { "0:1" })),
            ("b.json", TestAssets.Level(new[] { "0:2" }, new[] { "0:2" })),
            ("c.json", TestAssets.Level(new[] { "0:3" }, new[] { "0:3" })));
        // The stored index has to be in place before the board starts. With three levels, 7 % 3 =
        // 1 picks the second one, while the text shown counts from one and reads 8.
        using var rig = new BoardRig(assets.Path, load: false, beforeStart: _ => PlayerPrefs.SetInt("LevelIndex", 7));
        var lm = LevelManager.instance;
        rig.Load();
        Assert.Same(lm.levels[1], lm.LoadedLevel);
        Assert.Equal("8", lm.LevelIndexString);
        rig.Press(rig.Shooter(0, 0));
        GameManager.ChangeGameState!(GameState.Fail);
        // The default of -1 differs from every expected index, so a missing key cannot pass for a
        // stored one.
        Assert.Equal(7, PlayerPrefs.GetInt("LevelIndex", -1));
        rig.Load();
        Assert.Same(lm.levels[1], lm.LoadedLevel);
        rig.Press(rig.Shooter(0, 0));
        GameManager.ChangeGameState!(GameState.Complete);
        // Reporting completion twice must advance the index once, from 7 to 8, and 8 % 3 = 2 loads
        // the third level. The completion after that makes it 9, which wraps to the first.
        GameManager.ChangeGameState!(GameState.Complete);
        Assert.Equal(8, PlayerPrefs.GetInt("LevelIndex", -1));
        rig.Load();
        Assert.Same(lm.levels[2], lm.LoadedLevel);
        GameManager.ChangeGameState!(GameState.Gameplay);
        GameManager.ChangeGameState!(GameState.Complete);
        rig.Load();
        Assert.Same(lm.levels[0], lm.LoadedLevel);
        // A cell with a negative kind is no target.
        Assert.Equal(2, lm.MaxEnemyCount);
        Assert.Equal(2u, TargetSpawner.currentEnemyCount);
    }

    [Fact]
    public void Bursts_are_pooled_per_colour_and_an_unknown_colour_is_reported()
    {
        using var assets = Level(new[] { "0:1" }, new[] { "0:1" });
        using var rig = Rig(assets);
        var pm = rig.Board.ParticleManager;
        const int warm = ParticleManager.WarmPerColor;
        // Made when the level loaded, for each colour of its theme: the first kills of play make none.
        Assert.Equal(warm, pm.Pools[1].Count);
        // Colour 2 appears nowhere in this level but belongs to its theme, so its pool is filled
        // as well.
        Assert.Equal(warm, pm.Pools[2].Count);
        ParticleManager.PlayBlobParticle!(1, new Vector3(1, 2, 3));
        var first = pm.Pools[1][0];
        // The burst is raised half a unit above the position given: y goes from 2 to 2.5.
        Assert.Equal(new Vector3(1, 2.5f, 3), first.transform.position);
        // One more at once than were made ahead: the pool grows by one.
        for (var i = 0; i < warm; i++) ParticleManager.PlayBlobParticle!(1, Vector3.Zero);
        ParticleManager.PlayBlobParticle!(2, Vector3.Zero);
        Assert.Equal(warm + 1, pm.Pools[1].Count);
        Assert.Equal(warm, pm.Pools[2].Count);
        Assert.NotEqual(pm.Pools[1][0].renderer!.material.color, pm.Pools[2][0].renderer!.material.color);
        // Three seconds let the bursts finish. The next one then restarts the first instance
        // instead of adding to the pool.
        rig.Run(3f);
        ParticleManager.PlayBlobParticle!(1, Vector3.Zero);
        Assert.Equal(warm + 1, pm.Pools[1].Count);
        Assert.True(first.isPlaying);

        ParticleManager.PlayBlobParticle!(99, Vector3.Zero);
        Assert.True(rig.Log.Contains(LogLevel.Warning, "Color ID 99 not found!"));
        // An unknown colour leaves a warning and no empty pool behind.
        Assert.False(pm.Pools.ContainsKey(99));
    }

    [Fact]
    public void A_burst_takes_the_dying_targets_colour_in_each_theme_also_from_a_reused_instance()
    {
        // The same colour identifier in two themes: the second level's burst reuses the first level's instance.
        using var assets = new TestAssets(
            ("a.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:1" })),
            ("b.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:1" }).Replace("\"candy\"", "\"meadow\"")));
        using var rig = new BoardRig(assets.Path);
        var pm = rig.Board.ParticleManager;
        var seen = new System.Collections.Generic.List<(Color target, Color burst, ParticleSystem instance)>();
        for (var level = 0; level < 2; level++)
        {
            var target = TargetSpawner.TargetsGrid[0, 0]!;
            // Read before the shot, while the target still exists; the burst is compared with this
            // value after the kill.
            var colour = target.renderer!.material.GetColor("_BaseColor");
            rig.Press(rig.Shooter(0, 0));
            Assert.True(rig.RunUntil(() => GameManager.GameState == GameState.Complete, 10f));
            rig.Step();
            var burst = Assert.Single(pm.Pools[1], b => b.isPlaying);
            seen.Add((colour, burst.renderer!.material.GetColor("_BaseColor"), burst));
            // The burst must have ended before the next level's kill, or the pool would hand out
            // another instance and the reuse would go untested. The load then moves on to the
            // second level, as the first was completed.
            rig.Run(3f);
            rig.Load();
        }
        // Proves that the two themes really give this identifier different colours; otherwise a
        // burst that kept its old colour would pass the last check.
        Assert.NotEqual(seen[0].target, seen[1].target);
        Assert.Same(seen[0].instance, seen[1].instance);
        Assert.Equal(ParticleManager.WarmPerColor, pm.Pools[1].Count);
        Assert.All(seen, s => Assert.Equal(s.target, s.burst));
    }
}
