using System.Diagnostics;

namespace Kesma.Desktop.Cli;

/// <summary>
/// With KESMA_START_TIMES=1, prints on standard error how long after the process began each step of the start
/// was reached (and on which thread), so a slow start can be taken apart without a profiler. Off, a mark costs
/// one test of a flag.
/// </summary>
public static class StartTimes
{
    static readonly bool on = Environment.GetEnvironmentVariable("KESMA_START_TIMES") == "1";
    static readonly DateTime processStart = on ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string step)
    {
        if (!on) return;
        var ms = (DateTime.UtcNow - processStart).TotalMilliseconds;
        // Collections so far and how long they held the threads up: a start can lose more to those than to any one step.
        Console.Error.WriteLine($"start {ms,7:F1} ms  thread {Environment.CurrentManagedThreadId,2}  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds,5:F1} ms  {step}  (allocated {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB)");
        if (step != "exit") return;
        foreach (var kind in (ReadOnlySpan<GCKind>)[GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background])
        {
            var i = GC.GetGCMemoryInfo(kind);
            if (i.Index == 0) continue;
            Console.Error.WriteLine($"  last {kind} collection: #{i.Index}, generation {i.Generation}, pause {i.PauseDurations[0].TotalMilliseconds:F1} ms, heap {i.HeapSizeBytes / 1048576.0:F1} MB, promoted {i.PromotedBytes / 1048576.0:F1} MB");
        }
    }
}
