using System.Diagnostics;
using Kesma.Platform.Hosting;

namespace Kesma.Platform.Tests.Hosting;

public sealed class FrameStatsTests
{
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
        Assert.Equal(0, stats.allocatedBytesPerFrame);
    }

    [Fact]
    public void A_run_no_longer_than_its_warm_up_has_no_steady_play_figures()
    {
        var stats = new FrameStats(capacity: 100);
        for (int i = 0; i < FrameStats.warmUpFrames; i++) stats.Record(Ticks(20), Ticks(5), allocatedBytes: 0);
        Assert.Equal(default, stats.updateAfterWarmUp);
        Assert.Equal(5, stats.update.p50, 2);
    }
}
