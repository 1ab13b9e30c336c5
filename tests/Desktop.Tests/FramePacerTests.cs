using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Desktop.Tests;

public class FramePacerTests
{
    // A clock in ticks of 1/600 s (a frame is 10), whose sleeps overrun by a given number of ticks.
    private sealed class Clock
    {
        public long Now;
        public long Overrun;
        public void Sleep(long ticks) => Now += ticks + Overrun;
    }

    /// <summary>Runs frames of the given work (ticks each) and returns when each one ended, waits included.</summary>
    private static (List<long> Ends, FramePacer Pacer) Run(long overrun, params long[] work)
    {
        var clock = new Clock { Overrun = overrun };
        var pacer = new FramePacer(10, () => clock.Now, clock.Sleep);
        var ends = new List<long>();
        foreach (var w in work)
        {
            clock.Now += w;
            pacer.Wait();
            ends.Add(clock.Now);
        }
        return (ends, pacer);
    }

    [Fact]
    public void Sleeps_that_overrun_are_made_up_so_the_rate_holds()
    {
        // The window's own cap waits from each frame's end: an overrun of a tick a frame would be 10 % slow.
        var (ends, _) = Run(overrun: 1, Enumerable.Repeat(3L, 60).ToArray());
        var span = ends[^1] - ends[0];
        Assert.InRange(span, 59 * 10, 59 * 10 + 1);
    }

    [Theory]
    // work of each frame (ticks, a period is 10)        when each frame ends
    [InlineData(new long[] { 3, 14, 3, 3 }, new long[] { 13, 27, 33, 43 }, 0)]          // a slow frame is made up by the next one
    [InlineData(new long[] { 3, 15, 15, 3, 3 }, new long[] { 13, 28, 43, 46, 53 }, 0)]  // two, made up over the next two
    [InlineData(new long[] { 3, 19, 19, 3 }, new long[] { 13, 32, 51, 61 }, 1)]         // falling more than a period behind
    [InlineData(new long[] { 3, 40, 3, 3 }, new long[] { 13, 53, 63, 73 }, 1)]          // a stall: no rush of frames after it
    public void Late_frames_are_made_up_unless_a_whole_period_late(long[] work, long[] ends, int resets)
    {
        var (got, pacer) = Run(overrun: 0, work);
        Assert.Equal(ends, got);
        Assert.Equal(resets, pacer.Resets);
    }
}
