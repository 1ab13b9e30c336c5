using System;
using System.Text.RegularExpressions;
using System.Threading;
using Xunit;

namespace Desktop.Tests;

// The profile is class-wide: kept with the other tests that run the game's classes in this process.
[Collection(InProcessWorld.Name)]
public class FrameProfileTests
{
    [Fact]
    public void A_long_frame_is_listed_with_every_part_it_spent_time_in_and_costs_no_allocation()
    {
        // The first frame is never judged; the second is made long in its step and its collect.
        FrameProfile.BeginFrame(0);
        FrameProfile.EndFrame();
        var frame = 0;
        long allocated = 0;
        for (var i = 0; i < 2; i++)
        {
            frame++;
            FrameProfile.BeginFrame(frame);
            Thread.Sleep(12);
            FrameProfile.Lap(FrameProfile.Section.Step);
            FrameProfile.Lap(FrameProfile.Section.Clear);
            Thread.Sleep(8);
            FrameProfile.Lap(FrameProfile.Section.Collect);
            // The second long frame is the one measured: the first may still be compiling its way through.
            var before = GC.GetAllocatedBytesForCurrentThread();
            FrameProfile.EndFrame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        var summary = FrameProfile.Summary();
        var listed = Regex.Match(summary, @" 2:(\d+\.\d)\(([^)]*)\)");
        Assert.True(listed.Success, summary);
        var parts = listed.Groups[2].Value;
        Assert.Matches(@"^step \d+\.\d, collect \d+\.\d", parts);
        // A part it spent next to no time in is left out of the line.
        Assert.DoesNotContain("clear", parts);
        Assert.Contains(" 3:", summary);
    }
}
