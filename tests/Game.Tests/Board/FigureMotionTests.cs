/*
 * Runs animators on a headless engine host, frame by frame, and checks the clock, the parameters
 * and the poses that body motions give a figure. A figure is a root object carrying the animator
 * and a child body raised half a unit; the motions move the child, so that offset is the rest pose
 * the assertions return to. Three tests take one figure from the shared helper, while the last
 * builds two in one host so that both live through the same frames.
 */
using System.Numerics;
using Engine;
using Game.Templates;
using Xunit;

namespace Game.Tests.Board;

public class FigureMotionTests
{
    /// <summary>
    /// The locals are filled inside the boot callback, so they are usable only after Boot has run
    /// it. The host is handed over undisposed and the caller has to hold it in a using.
    /// </summary>
    private static (HeadlessHost host, Animator animator, Transform body) Figure(BodyMotion motion)
    {
        var host = new HeadlessHost();
        Animator animator = null!;
        Transform body = null!;
        host.Boot(w =>
        {
            var root = new GameObject("Target", w);
            var b = new GameObject("Body", w);
            b.transform.SetParent(root.transform, false);
            b.transform.localPosition = new Vector3(0, 0.5f, 0);
            body = b.transform;
            animator = root.AddComponent<Animator>();
            motion.target = body;
            animator.motion = motion;
        });
        return (host, animator, body);
    }

    [Fact]
    public void Identifiers_are_stable_and_shared_by_name_and_id()
    {
        // The literal pins the hash algorithm itself: a different one would still agree between
        // name and id within a run, but not with this number.
        Assert.Equal(-475332742, Animator.StringToHash("Speed"));
        var (host, animator, _) = Figure(new IdleBobMotion());
        using var _h = host;
        animator.SetFloat("Speed", 2.5f);
        Assert.Equal(2.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        animator.SetTrigger(Animator.StringToHash("Damage"));
        Assert.True(animator.ConsumeTrigger("Damage"));
        // Consuming clears the trigger, so one set gives exactly one true.
        Assert.False(animator.ConsumeTrigger("Damage"));
    }

    [Fact]
    public void State_advances_on_scaled_time_with_speed_and_restarts_at_a_normalized_time()
    {
        var (host, animator, body) = Figure(new IdleBobMotion { cycleLength = 2f });
        using var _ = host;
        // Half a second of a two-second cycle is a quarter. At speed 2 the next half second counts
        // double: 0.25 + 0.5 * 2 / 2 = 0.75.
        host.Run(0.5f);
        Assert.Equal(0.25f, animator.normalizedTime, 3);

        animator.speed = 2f;
        host.Run(0.5f);
        Assert.Equal(0.75f, animator.normalizedTime, 3);

        // A zero scale holds the state although the host keeps stepping. With the scale back at
        // one, the next run crosses the end of the cycle: 0.75 + 0.5 = 1.25, read as 0.25 with one
        // cycle completed.
        Time.timeScale = 0;
        host.Run(1f);
        Assert.Equal(0.75f, animator.normalizedTime, 3);
        Time.timeScale = 1;

        host.Run(0.5f);
        Assert.Equal(0.25f, animator.normalizedTime, 3);
        Assert.Equal(1, animator.CompletedCycles);

        animator.PlayCurrent(0.6f);
        Assert.Equal(0.6f, animator.normalizedTime);
        // A start past the end is clamped: 3 gives 1, where wrapping would give 0.
        animator.PlayCurrent(3f);
        Assert.Equal(1f, animator.normalizedTime);
        Assert.Equal(Vector3.Zero, animator.transform.localPosition); // the root is the game's to place
    }

    [Fact]
    public void Walk_follows_speed_and_damage_plays_once_per_trigger_on_the_body()
    {
        var walk = new WalkCycleMotion();
        var damage = new DamageReactionMotion { duration = 0.2f };
        var (host, animator, body) = Figure(new CombinedMotion(walk, damage));
        using var _ = host;
        host.Steps(10);
        Assert.Equal(new Vector3(0, 0.5f, 0), body.localPosition); // standing still: no walk
        Assert.Equal(Quaternion.Identity, body.localRotation);

        animator.SetFloat("Speed", 1f);
        // The height in a single frame depends on the phase of the walk, so the peak over thirty
        // frames is taken. Passing 0.55 means a rise of more than 0.05 over the rest height of
        // 0.5.
        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            highest = System.MathF.Max(highest, body.localPosition.Y);
        }
        Assert.True(highest > 0.55f);
        // The walk is stopped first, so the rotation seen below comes from the damage reaction.
        animator.SetFloat("Speed", 0f);
        host.Step();

        animator.SetTrigger("Damage");
        host.Step();
        Assert.True(damage.IsPlaying);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Damage")));
        Assert.NotEqual(Quaternion.Identity, body.localRotation);
        // A quarter of a second outlasts the 0.2 second reaction, after which position and scale
        // must be exactly at rest again.
        host.Run(0.25f);
        Assert.False(damage.IsPlaying);
        Assert.Equal(new Vector3(0, 0.5f, 0), body.localPosition);
        Assert.Equal(Vector3.One, body.localScale);
    }

    [Fact]
    public void A_figure_nobody_draws_keeps_time_unposed_and_once_drawn_shows_the_pose_it_would_have_had()
    {
        using var host = new HeadlessHost();
        var figures = new (Animator animator, Transform body)[2];
        MeshRenderer drawn = null!;
        host.Boot(w =>
        {
            for (var i = 0; i < 2; i++)
            {
                var root = new GameObject("Target", w);
                var b = new GameObject("Body", w);
                b.transform.SetParent(root.transform, false);
                b.transform.localPosition = new Vector3(0, 0.5f, 0);
                var renderer = b.AddComponent<MeshRenderer>();
                var animator = root.AddComponent<Animator>();
                animator.motion = new CombinedMotion(new WalkCycleMotion(), new IdleBobMotion(), new DamageReactionMotion { duration = 1f }) { target = b.transform };
                // The first is shown by its renderer; the second, as any animator without one, always poses.
                if (i == 0) { animator.shownBy = renderer; drawn = renderer; }
                figures[i] = (animator, b.transform);
            }
        });
        // Both figures get the same parameters in the same frames, which makes the second one the
        // reference for the pose the first should have.
        foreach (var (a, _) in figures) a.SetFloat("Speed", 0.7f);
        host.Steps(13);
        foreach (var (a, _) in figures) a.SetTrigger("Damage");
        host.Steps(7);
        var (hidden, hiddenBody) = figures[0];
        var (shown, shownBody) = figures[1];
        Assert.Equal(new Vector3(0, 0.5f, 0), hiddenBody.localPosition);
        Assert.Equal(Quaternion.Identity, hiddenBody.localRotation);
        // The trigger was consumed although the body never moved: parameters and time go on while
        // hidden, and just the pose is left out.
        Assert.False(hidden.IsTriggerSet(Animator.StringToHash("Damage")));

        // Writing the current frame number by hand stands for a draw, and the next step then poses
        // the body. The poses can match only if the state was kept up during the twenty undrawn
        // frames.
        drawn.LastDrawnFrame = Time.frameCount;
        host.Step();
        Assert.Equal(shownBody.localPosition, hiddenBody.localPosition);
        Assert.Equal(shownBody.localRotation, hiddenBody.localRotation);
        Assert.Equal(shownBody.localScale, hiddenBody.localScale);
        Assert.Equal(shown.normalizedTime, hidden.normalizedTime);
        // Left undrawn again, it stops being posed after the frame it was last drawn in.
        host.Steps(2);
        var held = hiddenBody.localPosition;
        host.Steps(5);
        Assert.Equal(held, hiddenBody.localPosition);
        Assert.NotEqual(shownBody.localPosition, hiddenBody.localPosition);
    }
}
