using System.Runtime;

namespace Kesma.Platform.Tests.Testing;

/// <summary>
/// The allocation tests trust the test thread's own byte counter. A background collection that starts while
/// the thread holds a partly used allocation buffer moves that counter by the buffer's unused rest without
/// anything being allocated, so the test processes run with blocking collections only.
/// </summary>
[Collection("Serial")]
public sealed class AllocationCounterTests
{
    [Fact]
    public void A_collection_asked_for_on_another_thread_leaves_this_threads_count_exact()
    {
        Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
        using var go = new SemaphoreSlim(0);
        using var done = new SemaphoreSlim(0);
        var collector = new Thread(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                go.Wait();
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                done.Release();
            }
        }) { IsBackground = true };
        collector.Start();
        go.Release();
        done.Wait();
        for (int round = 0; round < 3; round++)
        {
            // A small array leaves this thread's allocation buffer partly used.
            var partlyUsed = new byte[64];
            long before = GC.GetAllocatedBytesForCurrentThread();
            go.Release();
            done.Wait();
            long after = GC.GetAllocatedBytesForCurrentThread();
            GC.KeepAlive(partlyUsed);
            Assert.Equal(0, after - before);
        }
    }
}
