/*
 * Checks the frame clock and the awaitable frame helpers by stepping a headless host by hand. Each
 * test boots an empty or tiny scene, starts its flow, steps a known number of frames and looks at
 * the time or at the order of journal entries. Time is static, so a test sets the scale only after
 * booting its own host.
 */
using System.Collections.Generic;
using System.Threading.Tasks;
using Xunit;

namespace Engine.Tests.Core;

public class ClockAndAsyncTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(4f, 4f)]
    public void Scaled_time_follows_the_time_scale_and_unscaled_time_does_not(float scale, float expectedScaledSeconds)
    {
        using var host = new HeadlessHost();
        host.Boot(_ => { });
        Time.timeScale = scale;
        // A default step is 1/60 s, so 60 steps make 1 s unscaled and, at scale 4, 4 s scaled.
        host.Steps(60);
        Assert.Equal(expectedScaledSeconds, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Assert.Equal(1f / 60f * scale, Time.deltaTime, 5);
        Assert.Equal(60, Time.frameCount);
    }

    [Fact]
    public void A_long_frame_is_clamped()
    {
        using var host = new HeadlessHost();
        host.Boot(_ => { });
        // A step of 3 s is counted as 0.1 s even in unscaled time.
        host.World.Step(3f);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
    }

    private sealed class Updater : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame, because Update adds to it without a null check;
        /// the boot callback does so.
        /// </summary>
        public List<string>? Journal;
        protected internal override void Update() => Journal!.Add("update " + Time.frameCount);
    }

    [Fact]
    public void Frame_steps_run_update_then_async_then_destroy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Updater? u = null;
        host.Boot(_ => { u = new GameObject("U").AddComponent<Updater>(); u.Journal = journal; });

        async Task Flow()
        {
            journal.Add("flow start " + Time.frameCount);
            await Frames.NextFrame();
            journal.Add("after next frame " + Time.frameCount);
            await Frames.WaitUntil(() => Time.frameCount >= 4);
            journal.Add("condition held " + Time.frameCount);
            GameObject.Destroy(u!.gameObject);
            journal.Add("alive after destroy call: " + u.IsAlive);
        }

        // The flow runs at once up to its first await, which is why its first entry carries frame
        // 0. The task is dropped, so a failure inside it would show only as missing journal
        // entries.
        _ = Flow();
        // In frame 4 the update comes first, then the condition is seen to hold and the object is
        // destroyed. It still counts as alive until that frame ends, so there is no update 5 or 6.
        host.Steps(6);
        Assert.Equal(new[]
        {
            "flow start 0",
            "update 1", "after next frame 1",
            "update 2", "update 3", "update 4", "condition held 4", "alive after destroy call: True",
        }, journal);
        Assert.False(u!.IsAlive);
    }

    [Fact]
    public void Delay_counts_scaled_time_and_waits_while_frozen()
    {
        using var host = new HeadlessHost();
        host.Boot(_ => { });
        var done = false;
        async Task Wait()
        {
            await Frames.Delay(0.1f);
            done = true;
        }
        _ = Wait();
        Time.timeScale = 0;
        host.Steps(30);
        Assert.False(done);
        Time.timeScale = 1;
        // The 30 frozen frames added nothing. Five steps give 0.083 s, short of 0.1, and two more
        // give 0.117 s; the exact boundary at six steps is avoided because rounding could tip it
        // either way.
        host.Steps(5);
        Assert.False(done);
        host.Steps(2);
        Assert.True(done);
    }

    [Fact]
    public void Continuations_from_other_threads_run_on_the_main_thread_in_frame()
    {
        using var host = new HeadlessHost();
        host.Boot(_ => { });
        var mainThread = System.Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var started = new TaskCompletionSource();

        // Started inside a frame so the main-thread context is captured, as game code is.
        host.World.MainThread.Post(async _ =>
        {
            await Task.Run(() => Task.Delay(10));
            resumedOn = System.Environment.CurrentManagedThreadId;
            started.SetResult();
        }, null);

        // The worker finishes in real time, so step frames with real pauses between them.
        for (var i = 0; i < 500 && !resumedOn.HasValue; i++)
        {
            host.Step();
            System.Threading.Thread.Sleep(2);
        }
        Assert.Equal(mainThread, resumedOn);
    }
}
