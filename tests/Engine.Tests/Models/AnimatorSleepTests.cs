/*
 * Checks that an animator whose renderer is not being drawn may skip the frame loop and still end
 * up exactly where a running one does. The first test puts a shown and a hidden animator through
 * the same scripted changes and compares the logs of their motion steps; the second checks that a
 * woken animator returns to its old place in the update order. Nothing is rendered here, so the
 * tests set LastDrawnFrame themselves to say that the figure was drawn.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Engine.Tests.Models;

public class AnimatorSleepTests
{
    private static readonly int Speed = Animator.StringToHash("Speed");
    private static readonly int Hit = Animator.StringToHash("Hit");

    /// <summary>Logs what each frame's step of the motion saw, posed or not, and in which frame it was called.</summary>
    private sealed class LoggingMotion : IAnimatorMotion
    {
        public readonly List<(float t, float dt, float speed, bool hit)> Steps = new();
        /// <summary>
        /// A set, so many owed steps replayed within one frame count once. That is how sleeping is
        /// told from running, since Steps ends up the same for both.
        /// </summary>
        public readonly HashSet<int> CalledIn = new();
        public float CycleLength => 0.7f;
        public void Apply(Animator animator, float t, float dt) => Log(animator, t, dt);
        public void Skip(Animator animator, float t, float dt) => Log(animator, t, dt);

        private void Log(Animator animator, float t, float dt)
        {
            // Consuming the trigger clears it, so a hit shows in one step only. Apply and Skip
            // both come through here, which keeps the logs comparable whether or not a pose was
            // made.
            Steps.Add((t, dt, animator.GetFloat(Speed), animator.ConsumeTrigger(Hit)));
            CalledIn.Add(Time.frameCount);
        }
    }

    private sealed class Driver : Behaviour
    {
        public Action<int>? Each;
        protected internal override void Update() => Each?.Invoke(Time.frameCount);
    }

    [Fact]
    public void An_animator_nobody_sees_sits_out_the_frame_loop_and_replays_exactly_the_frames_it_owes()
    {
        using var host = new HeadlessHost();
        Animator shown = null!, hidden = null!;
        var shownLog = new LoggingMotion();
        var hiddenLog = new LoggingMotion();
        host.Boot(w =>
        {
            // Changes made before the animators' turn in a frame count in that frame; those after, in the next.
            new GameObject("Before", w).AddComponent<Driver>().Each = f =>
            {
                if (f % 23 == 0) foreach (var a in new[] { shown, hidden }) a.SetFloat(Speed, f / 10f);
                // The time scale is global and changes while the hidden animator may be asleep, so
                // every owed frame has to be replayed with the dt it had then, not the current
                // one.
                if (f == 40) Time.timeScale = 4f;
                if (f == 90) Time.timeScale = 0.5f;
                if (f == 60) foreach (var a in new[] { shown, hidden }) a.enabled = false;
            };
            var a1 = new GameObject("Shown", w);
            shown = a1.AddComponent<Animator>();
            shown.motion = shownLog;
            var a2 = new GameObject("Hidden", w);
            hidden = a2.AddComponent<Animator>();
            hidden.motion = hiddenLog;
            // Having a renderer to be seen through is what lets this animator sleep; the shown one
            // has none and runs in each frame it is enabled.
            hidden.shownBy = a2.AddComponent<MeshRenderer>();
            new GameObject("After", w).AddComponent<Driver>().Each = f =>
            {
                if (f % 17 == 0) foreach (var a in new[] { shown, hidden }) a.SetTrigger(Hit);
                if (f == 75) foreach (var a in new[] { shown, hidden }) a.enabled = true;
                if (f == 130) foreach (var a in new[] { shown, hidden }) a.speed = 2f;
            };
        });
        host.Steps(150);
        // No step comes before the comparison, and Steps is a plain list, so the owed steps must
        // have been replayed once this assignment is done.
        hidden.shownBy!.LastDrawnFrame = Time.frameCount;

        Assert.Equal(shownLog.Steps, hiddenLog.Steps);
        Assert.Equal(shown.normalizedTime, hidden.normalizedTime);
        Assert.Equal(shown.CompletedCycles, hidden.CompletedCycles);
        // Called only in the frames where something asked (the drivers' changes), not in each of the 134 it ran
        // (150 but 60 to 75: disabled before its turn in 60, enabled after it in 75).
        Assert.InRange(hiddenLog.CalledIn.Count, 1, 20);
        Assert.Equal(134, shownLog.CalledIn.Count);

        // Drawn again, it is back in the loop from the next frame, posing in step.
        host.Steps(3);
        Assert.Equal(shownLog.Steps, hiddenLog.Steps);
        Assert.Contains(Time.frameCount, hiddenLog.CalledIn);
    }

    [Fact]
    public void A_woken_animator_updates_in_its_place_by_creation()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        Animator animator = null!;
        host.Boot(w =>
        {
            new GameObject("A", w).AddComponent<Driver>().Each = _ => order.Add("A");
            var go = new GameObject("Figure", w);
            animator = go.AddComponent<Animator>();
            animator.motion = new OrderMotion(order);
            animator.shownBy = go.AddComponent<MeshRenderer>();
            new GameObject("B", w).AddComponent<Driver>().Each = _ => order.Add("B");
        });
        host.Steps(100);
        // The last frame holds only the two drivers, so the animator is asleep by now.
        Assert.Equal(new[] { "A", "B" }, order.TakeLast(2));
        animator.shownBy!.LastDrawnFrame = Time.frameCount;
        // Cleared after the wake-up, so anything logged while catching up is dropped and one
        // ordinary frame remains to be judged.
        order.Clear();
        host.Step();
        // The animator was created between A and B and must update there, not at the end as a
        // newly added one would.
        Assert.Equal(new[] { "A", "anim", "B" }, order);
    }

    /// <summary>
    /// Leaves Skip to the interface's default, since only the order of calls matters here.
    /// </summary>
    private sealed class OrderMotion(List<string> order) : IAnimatorMotion
    {
        public float CycleLength => 1f;
        public void Apply(Animator animator, float t, float dt) => order.Add("anim");
    }
}
