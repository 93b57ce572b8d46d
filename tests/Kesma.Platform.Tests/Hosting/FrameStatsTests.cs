/*
 * Feeds made-up frame timings to FrameStats and checks the summaries and the written list. Record
 * takes the whole frame's time first and the update's second, so exact figures can be expected
 * without running a real loop.
 */
using System.Diagnostics;
using Kesma.Platform.Hosting;

namespace Kesma.Platform.Tests.Hosting;

public sealed class FrameStatsTests
{
    /// <summary>
    /// Turns milliseconds into Stopwatch ticks, whose length depends on the machine. The cast drops
    /// the fraction, so the tests compare rounded figures.
    /// </summary>
    static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void Steady_play_figures_leave_out_the_warm_up_frames_and_the_whole_run_figures_keep_them()
    {
        var stats = new FrameStats(capacity: 1000);
        // Slow first frames, as a run's first-use work makes them, then 200 quick ones.
        for (int i = 0; i < FrameStats.warmUpFrames; i++) stats.Record(Ticks(20), Ticks(5), allocatedBytes: 1000);
        for (int i = 0; i < 200; i++) stats.Record(Ticks(10), Ticks(0.25), allocatedBytes: 0);

        Assert.Equal(5, stats.update.p99, 2);
        Assert.Equal(5, stats.update.max, 2);
        Assert.Equal(0.25, stats.updateAfterWarmUp.p99, 2);
        Assert.Equal(0.25, stats.updateAfterWarmUp.max, 2);
        // The warm-up frames allocated 1000 bytes each, so zero shows that this average leaves
        // them out as well.
        Assert.Equal(0, stats.allocatedBytesPerFrame);
    }

    [Fact]
    public void A_run_no_longer_than_its_warm_up_has_no_steady_play_figures()
    {
        var stats = new FrameStats(capacity: 100);
        for (int i = 0; i < FrameStats.warmUpFrames; i++) stats.Record(Ticks(20), Ticks(5), allocatedBytes: 0);
        // With no frame left after the warm-up the result is the default value, not a division by
        // zero or a figure borrowed from the warm-up.
        Assert.Equal(default, stats.updateAfterWarmUp);
        Assert.Equal(5, stats.update.p50, 2);
    }

    [Fact]
    public void The_frame_list_gives_each_frame_its_number_update_frame_and_processor_milliseconds_in_order()
    {
        var stats = new FrameStats(capacity: 10);
        // Processor time has its own clock and unit: a 2000th of its ticks per second is 0.5 ms,
        // whatever the clock's rate.
        stats.Record(Ticks(16), Ticks(4), allocatedBytes: 0, updateCpuTicks: ThreadCpuClock.ticksPerSecond / 2000);
        stats.Record(Ticks(12), Ticks(0.5), allocatedBytes: 0, updateCpuTicks: ThreadCpuClock.ticksPerSecond / 2000);
        var text = new StringWriter();
        stats.WriteFrames(text);
        // The first update was slow but worked no longer than the second: it waited for the machine, which the list must show.
        Assert.Equal(["0 4.000 16.000 0.500", "1 0.500 12.000 0.500"], text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
