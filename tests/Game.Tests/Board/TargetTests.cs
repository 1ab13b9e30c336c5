/*
 * Checks how a target reacts to damage in two ways: some tests call DamageEffects directly with a
 * chosen health, others press shooters and let real bullets land. Each test builds its own level,
 * takes the target from TargetSpawner's static grid once the rig has loaded it, and then watches
 * its animator, tweens, helmet or position. A helmet that comes off moves from its target to the
 * shared HelmetParent, so it goes with the next load and not with the target.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Features.AudioSystem._Src;
using Services;
using Xunit;

namespace Game.Tests.Board;

/// <summary>What a landing bullet does to a target: the hit reaction by health left, the helmet, the death sequence.</summary>
public sealed class TargetTests
{
    private static readonly int DamageTrigger = Animator.StringToHash("Damage");

    // Kinds of the candy theme: 0 plain (health 1), 2 helmet (2), 3 heavy (3), 4 heavy with a helmet (3).
    public static TheoryData<int, int, bool, bool, bool> Reactions => new()
    {
        // kind, health left after the shot, trigger, shake, helmet knocked off
        { 0, 0, false, false, false },
        { 2, 0, false, false, false },
        { 0, 1, true, false, false },
        { 2, 1, true, false, true },
        { 3, 2, true, true, false },
        { 4, 2, true, true, false },
        { 4, 1, true, false, true },
    };

    /// <summary>
    /// The health left is passed in, so no shot is needed. In these rows 0 gives no reaction, 1
    /// sets the trigger and drops a helmet if there is one, and 2 sets the trigger and shakes; kind
    /// 4 therefore keeps its helmet at 2 and loses it at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_hit_reacts_by_the_health_left(int kind, int healthOnInit, bool trigger, bool shake, bool knockOff)
    {
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { $"{kind}:1 0:2" }, new[] { "0:3" })));
        using var rig = new BoardRig(assets.Path);
        var target = TargetSpawner.TargetsGrid[0, 0]!;
        var helmet = target.helmet;
        Assert.Equal(kind is 2 or 4, helmet != null);
        Assert.True(helmet == null || helmet.isKinematic);

        target.DamageEffects(healthOnInit);

        Assert.Equal(trigger, target.animator!.IsTriggerSet(DamageTrigger));
        // The shake is keyed to the target and the helmet's shrink to the helmet's game object, so
        // each can be checked alone.
        Assert.Equal(shake, Tweens.IsTweening(target));
        if (helmet == null) return;
        Assert.Equal(knockOff, helmet.transform.parent == TargetSpawner.HelmetParent);
        Assert.Equal(knockOff, !helmet.isKinematic);
        Assert.Equal(knockOff, Tweens.IsTweening(helmet.gameObject));
        if (!knockOff)
        {
            // A worn helmet hangs two levels below its target, hence the parent's parent.
            Assert.Same(target.transform, helmet.transform.parent!.parent);
            return;
        }
        Assert.Equal("HelmetParent", helmet.transform.parent!.name);
        // Pushed back down the lane, spinning about z one way or the other.
        Assert.InRange(helmet.velocity.Z, -1f, 0f);
        Assert.InRange(System.MathF.Abs(helmet.angularVelocity.Z), 1f, 2f);
    }

    [Fact]
    public void A_knocked_off_helmet_shrinks_in_two_steps_outlives_its_target_and_goes_with_the_next_load()
    {
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { "2:1 0:2" }, new[] { "0:3" })));
        using var rig = new BoardRig(assets.Path);
        var target = TargetSpawner.TargetsGrid[0, 0]!;
        var helmet = target.helmet!;
        var scale = helmet.transform.localScale.X;
        target.DamageEffects(1);
        GameObject.Destroy(target.gameObject);
        rig.Run(1.4f);
        Assert.Equal(scale, helmet.transform.localScale.X, 4);
        // Now 2.6 s after the hit: the first shrink falls between 1.4 s and here, and the second
        // is over by 5.7 s.
        rig.Run(1.2f);
        Assert.Equal(0.25f, helmet.transform.localScale.X, 3);
        Assert.True(helmet.gameObject.IsAlive);
        rig.Run(3.1f);
        Assert.Equal(0f, helmet.transform.localScale.X, 3);

        // Kept before the load, which points HelmetParent at a new holder.
        var holder = TargetSpawner.HelmetParent.gameObject;
        rig.Load();
        rig.Step();
        Assert.False(holder.IsAlive);
        Assert.False(helmet.gameObject.IsAlive);
        Assert.True(TargetSpawner.HelmetParent.gameObject.IsAlive);
    }

    [Fact]
    public void Landings_on_a_helmet_target_knock_the_helmet_off_then_kill_with_complete_requested_first()
    {
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { "2:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var target = TargetSpawner.TargetsGrid[0, 0]!;
        var helmet = target.helmet!;
        // One-shots leave no clip on their source: count sources playing instead.
        int SoundsPlaying() => AudioService.instance.SfxSources.Count(s => s.isPlaying);
        int Light() => rig.Haptics.Played.Count(p => p == HapticPattern.Light);

        var order = new System.Collections.Generic.List<string>();
        var playingAtComplete = 0;
        // Completion must come once the grid cell and count are cleared but before the death's
        // haptic, sound and burst; the sounds playing now are the baseline for counting the
        // death's own.
        GameManager.GameStateChanged += state =>
        {
            if (state != GameState.Complete) return;
            Assert.Null(TargetSpawner.TargetsGrid[0, 0]);
            Assert.Equal(0u, TargetSpawner.currentEnemyCount);
            playingAtComplete = SoundsPlaying();
            order.Add($"complete light={Light()}");
        };
        ParticleManager.PlayBlobParticle += (id, at) =>
        {
            Assert.True(target.gameObject.IsAlive);
            order.Add($"burst {id} light={Light()} sounds={SoundsPlaying() - playingAtComplete}");
        };

        rig.Press(rig.Shooter(0, 0));
        // Health 2 takes two landings: the first only removes the helmet, so neither event has
        // been recorded yet.
        Assert.True(rig.RunUntil(() => helmet.transform.parent == TargetSpawner.HelmetParent, 2f));
        Assert.Empty(order);
        Assert.True(target.gameObject.IsAlive);

        Assert.True(rig.RunUntil(() => order.Count == 2, 2f));
        Assert.Equal(new[] { "complete light=0", "burst 1 light=1 sounds=1" }, order);
        rig.Step();
        Assert.False(target.gameObject.IsAlive);
        Assert.True(helmet.gameObject.IsAlive);
    }

    [Fact]
    public void Landings_close_together_shake_a_tough_target_about_its_cell_and_leave_it_there()
    {
        // A designer's target that takes nine hits: two shooters' landings come a frame apart, so each shake
        // starts while the other still runs.
        using var assets = new TestAssets(("l.json", TestAssets.Level(new[] { "9:1" }, new[] { "0:1 0:1" })));
        // Both files must be edited before the rig reads them. Replace matches the exact text and
        // changes nothing, without an error, if the key is spaced differently.
        var templates = System.IO.Path.Combine(assets.Path, "templates.json");
        System.IO.File.WriteAllText(templates, System.IO.File.ReadAllText(templates).Replace("\"targets\": {", "\"targets\": { \"giant\": { \"health\": 9 },"));
        var theme = System.IO.Path.Combine(assets.Path, "themes", "candy.json");
        System.IO.File.WriteAllText(theme, System.IO.File.ReadAllText(theme).Replace("\"targets\": {", "\"targets\": { \"9\": \"giant\","));
        using var rig = new BoardRig(assets.Path);
        var target = TargetSpawner.TargetsGrid[0, 0]!;
        var rest = target.transform.localPosition;

        rig.Press(rig.Shooter(0, 0));
        rig.Press(rig.Shooter(0, 1));
        var moved = 0f;
        Assert.True(rig.RunUntil(() =>
        {
            moved = System.MathF.Max(moved, Vector3.Distance(rest, target.transform.localPosition));
            // Two shooters with four shots each take 9 down to 1, so the target survives to have
            // its resting place checked.
            return target.health == 1 && !Tweens.IsTweening(target);
        }, 6f));

        // The lower bound proves it shook, the upper one that overlapping shakes did not add up.
        Assert.InRange(moved, 0.01f, 0.2f);
        // A shake that took a displaced position as its rest would leave an offset here.
        Assert.Equal(rest, target.transform.localPosition);
    }
}
