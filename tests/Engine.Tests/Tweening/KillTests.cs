/*
 * Covers the ways a tween stops early or ends: killed by id or target, completed by hand, dropped
 * with its destroyed object, or finished and returned to the pool. The fixture drives time in
 * steps of 0.1 s, so a linear tween to 10 over 1 s gains 1 per step. Values, callback logs and the
 * counts returned by Kill and Complete show what happened.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class KillTests
{
    [Fact]
    public void Kill_by_id_or_target_leaves_values_where_they_are_and_never_calls_back()
    {
        using var f = new TweenFixture();
        var go = f.NewObject();
        var callbacks = 0;
        var id = new object();
        Tweens.To(f.Get, f.Set, 10, 1).SetEase(Ease.Linear).SetId(id).OnComplete(() => callbacks++);
        // This tween gets no id. It can be killed through the transform, which the extension
        // method registers as its target.
        go.transform.TweenMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        var other = Tweens.To(() => 0, _ => { }, 1, 1).SetId("other");
        f.Step(4);

        // Kill returns how many tweens it stopped, so the repeated call with the same id finds
        // nothing and returns 0.
        Assert.Equal(1, Tweens.Kill(id));
        Assert.Equal(1, Tweens.Kill(go.transform));
        Assert.Equal(0, Tweens.Kill(id));
        Assert.True(other.IsActive);
        // Two more seconds, well past both planned ends, so a tween that was still alive would
        // move its value or call back.
        f.Step(20);

        Assert.Equal(4f, f.Value, 4);
        Assert.Equal(4f, go.transform.position.X, 4);
        Assert.Equal(0, callbacks);
        Assert.False(Tweens.IsTweening(id));
    }

    [Fact]
    public void Killing_a_sequence_stops_what_is_nested_in_it()
    {
        using var f = new TweenFixture();
        var go = f.NewObject();
        var log = new List<string>();
        var move = go.transform.TweenMove(new Vector3(0, 0, 10), 1).SetEase(Ease.Linear).OnComplete(() => log.Add("move"));
        Tweens.Sequence().SetId("flight").Append(move).AppendCallback(() => log.Add("callback")).OnComplete(() => log.Add("sequence"));
        f.Step(3);
        // Only the sequence is counted; the nested move dies with it but does not add to the
        // result.
        Assert.Equal(1, Tweens.Kill("flight"));
        Assert.False(move.IsActive);
        f.Step(20);
        Assert.Equal(3f, go.transform.position.Z, 4);
        Assert.Empty(log);
    }

    [Fact]
    public void Kills_from_inside_callbacks_are_safe()
    {
        using var f = new TweenFixture();
        var log = new List<string>();
        float victim = 0;
        Tweens.To(() => victim, v => victim = v, 10, 1).SetEase(Ease.Linear).SetId("victim").OnComplete(() => log.Add("victim"));
        // A short tween whose callback kills a running tween and starts a new one.
        Tweens.To(f.Get, f.Set, 1, 0.2f).OnComplete(() =>
        {
            log.Add("killer");
            Tweens.Kill("victim");
            Tweens.To(f.Get, f.Set, 5, 0.1f).OnComplete(() => log.Add("successor"));
        });
        // A sequence that kills itself from its own first callback: the second never runs.
        Tweens.Sequence().SetId("self")
            .AppendCallback(() => { log.Add("self"); Tweens.Kill("self"); })
            .AppendCallback(() => log.Add("never"))
            .OnComplete(() => log.Add("never"));
        f.Step(10);
        // The sequence callbacks are due at time 0 and run in the first step. The killer ends in
        // the second step and the tween it starts ends in the third.
        Assert.Equal(new[] { "self", "killer", "successor" }, log);
        // The victim was started first, so it is still updated in the second step, to 2, before
        // the killer's callback stops it.
        Assert.Equal(2f, victim, 4); // stopped at 0.2 s
        Assert.Equal(5f, f.Value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_in_start_order()
    {
        using var f = new TweenFixture();
        var log = new List<string>();
        Tweens.To(f.Get, f.Set, 10, 1).SetDelay(5).SetId("bar").OnComplete(() => log.Add("bar"));
        float x = 0;
        Tweens.Sequence().SetId("seq")
            .Append(Tweens.To(() => x, v => x = v, 2, 1).OnComplete(() => log.Add($"x {x}")))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("seq"));
        f.Step();
        // Only 0.1 s of the 5 s delay has passed. Completing skips the rest of the delay as well
        // as the movement.
        Assert.Equal(1, Tweens.Complete("bar"));
        Assert.Equal(1, Tweens.Complete("seq"));
        // "x 2" shows that the final value is written before the callback runs. The sequence's own
        // callback comes after those of its contents.
        Assert.Equal(new[] { "bar", "x 2", "cb", "seq" }, log);
        Assert.Equal(10f, f.Value);
        Assert.Equal(0, Tweens.Complete("bar"));
    }

    [Fact]
    public void Tweens_never_write_into_a_destroyed_object()
    {
        using var f = new TweenFixture();
        var go = f.NewObject();
        var group = go.AddComponent<CanvasGroup>();
        var called = false;
        var fade = group.TweenAlpha(0, 1).SetEase(Ease.Linear).OnComplete(() => called = true);
        f.Step(3);
        var before = group.alpha;
        GameObject.Destroy(go);
        f.Step(); // destruction takes effect at the end of this frame
        var atDestroy = group.alpha;
        f.Step(10);
        Assert.Equal(atDestroy, group.alpha);
        // The tween still runs in the frame in which Destroy was requested, taking alpha from
        // about 0.7 to 0.6, and only then stops.
        Assert.True(atDestroy < before);
        Assert.False(fade.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void A_finished_tween_is_reused_late_and_old_handles_stay_inert()
    {
        using var f = new TweenFixture();
        var first = Tweens.To(f.Get, f.Set, 1, 0.1f);
        // Taken while the tween is alive. The handle has to tell this use of the object from a
        // later one, since the object itself is reused.
        var handle = first.Handle;
        f.Step(); // ends and goes back to the pool
        // Not handed out again in the frame it ended nor the next one: a reference held that long still reads "ended".
        Assert.False(ReferenceEquals(first, Tweens.To(f.Get, f.Set, 1, 1)));
        f.Step();
        Assert.False(ReferenceEquals(first, Tweens.To(f.Get, f.Set, 1, 1)));
        Assert.False(first.IsActive);
        f.Step();
        var reused = Tweens.To(f.Get, f.Set, 1, 1);
        Assert.Same(first, reused);
        Assert.False(handle.IsActive);
        // Killing through the old handle must do nothing, although the object behind it is running
        // again for a new owner.
        handle.Kill();
        Assert.True(reused.IsActive);
    }
}
