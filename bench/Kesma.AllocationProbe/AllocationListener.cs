using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Kesma.AllocationProbe;

/// <summary>
/// Hears the runtime's per-object allocation events and keeps, for each, when it happened, on which thread,
/// what type and how many bytes. The runtime only sends them when the process started with its event pipe
/// asking for them (see bench/allocations.sh), since the allocator has to take its slow path for every object.
/// </summary>
sealed class AllocationListener : EventListener
{
    const long gcKeyword = 0x1;
    const long sampledAllocationHigh = 0x200000;
    const long sampledAllocationLow = 0x2000000;

    public readonly record struct Sample(DateTime at, long thread, string type, long bytes);

    public readonly ConcurrentQueue<Sample> samples = new();
    readonly ConcurrentDictionary<nint, string> typeNames = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(gcKeyword | sampledAllocationHigh | sampledAllocationLow));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not ("GCSampledObjectAllocationHigh" or "GCSampledObjectAllocationLow") || e.Payload is not { Count: >= 4 } p) return;
        // Address, TypeID (the type's handle), ObjectCountForTypeSample, TotalSizeForTypeSample.
        if (p[1] is not nint typeId) return;
        samples.Enqueue(new Sample(e.TimeStamp.ToUniversalTime(), e.OSThreadId, NameOf(typeId), Convert.ToInt64(p[3])));
    }

    string NameOf(nint typeId) => typeNames.GetOrAdd(typeId, static id =>
    {
        try
        {
            return Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(id))?.ToString() ?? "?";
        }
        catch (ArgumentException)
        {
            return "type 0x" + id.ToString("x");
        }
    });
}
