/*
 * Feeds FrameStats four frame times around a rise in the explosive count and checks its summary.
 */
namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Frames_after_an_explosive_went_off_are_summed_apart_and_a_run_without_one_says_nothing_of_them()
    {
        var goneOff = 0;
        var stats = new FrameStats(() => goneOff);
        stats.Add(5);
        stats.Add(7);
        Assert.DoesNotContain("blast", stats.Summary());

        goneOff = 1;
        stats.Add(30);
        stats.Add(9);
        var summary = stats.Summary();
        // The median of 5, 7, 9, 30 is the lower middle value, 7, not the average.
        Assert.StartsWith("frames 4, frame ms median 7.00, p99 30.00, longest 30.00", summary);
        Assert.EndsWith("blast frames 2, frame ms median 9.00, p99 30.00, longest 30.00 (1 explosives)", summary);
    }
}
