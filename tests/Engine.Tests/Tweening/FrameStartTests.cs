/*
 * Runs a behaviour in a real frame loop to pin down when a tween begun inside Update starts
 * counting: from that frame's time, not a frame later or earlier.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class FrameStartTests
{
    private sealed class Starter : Behaviour
    {
        public float Value;
        public double? StartedAt, EndedAt;

        protected internal override void Update()
        {
            if (Time.frameCount != 3) return;
            StartedAt = Time.time;
            Tweens.To(() => Value, v => Value = v, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(() => EndedAt = Time.time);
        }
    }

    [Fact]
    public void A_tween_started_in_an_update_counts_from_that_frame_and_ends_exactly_its_duration_later()
    {
        using var host = new HeadlessHost();
        Starter? s = null;
        host.Boot(_ => s = new GameObject("S").AddComponent<Starter>());
        host.Steps(3);
        Assert.Equal(0f, s!.Value); // its own frame shows the start value
        host.Step();
        // One frame of 1/60 s out of 0.3 s is about 0.0556. The whole tween takes 18 frames, so
        // the 30 steps below outlast it.
        Assert.Equal(1f / 60f / 0.3f, s.Value, 4);
        host.Steps(30);
        Assert.Equal(0.3, s.EndedAt!.Value - s.StartedAt!.Value, 4);
    }
}
