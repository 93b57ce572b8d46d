using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Kesma.Content.Playthrough;
using Kesma.Platform.Hosting;

namespace Kesma.Desktop.Cli;

/// <summary>The JSON summary a run writes at exit with --report: what ran, where it ended, and what it cost.</summary>
public static class RunReport
{
    public static void Write(string path, GameHost host, int stage, bool isLevelActive, Vector3? player, long peakWorkingSet, PlaythroughReport? bot = null)
    {
        var stats = host.stats;
        // Beside the summary, each frame's times for a look at where a run was slow (the first frames of a stage, say).
        if (Environment.GetEnvironmentVariable("KESMA_FRAME_TIMES") is { Length: > 0 } framesPath)
        {
            try
            {
                using var frames = new StreamWriter(framesPath);
                stats.WriteFrames(frames);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"kesma-islands: cannot write the frame times to '{framesPath}': {e.Message}");
            }
        }
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", stats.frames);
            w.WriteNumber("stage", stage);
            w.WriteBoolean("isLevelActive", isLevelActive);
            Percentiles(w, "frameMs", stats.frame);
            Percentiles(w, "updateMs", stats.update);
            // Beside the wall time: a shared machine pre-empts the game, which shows there but not here.
            if (ThreadCpuClock.isAvailable) Percentiles(w, "updateCpuMs", stats.updateCpu);
            // The same for steady play, leaving out the warm-up frames that the allocation figure leaves out too.
            Percentiles(w, "updateMsAfterWarmUp", stats.updateAfterWarmUp);
            if (ThreadCpuClock.isAvailable) Percentiles(w, "updateCpuMsAfterWarmUp", stats.updateCpuAfterWarmUp);
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(stats.allocatedBytesPerFrame, 2));
            // The drawing's part of it, in a window: what a headless run of the same frames cannot show.
            if (host.GetSystem<Rendering.RenderSystem>() is { } render)
                w.WriteNumber("drawAllocatedBytesPerFrame", Math.Round(render.drawAllocatedBytesPerFrame, 2));
            w.WriteStartObject("gcCollections");
            w.WriteNumber("gen0", GC.CollectionCount(0));
            w.WriteNumber("gen1", GC.CollectionCount(1));
            w.WriteNumber("gen2", GC.CollectionCount(2));
            w.WriteEndObject();
            w.WriteNumber("peakWorkingSetMb", Math.Round(peakWorkingSet / (1024.0 * 1024.0), 1));
            w.WriteNumber("objectsAlive", host.objectsAlive);
            if (player is Vector3 p)
            {
                w.WriteStartObject("player");
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("z", p.Z);
                w.WriteEndObject();
            }
            if (bot != null)
            {
                w.WritePropertyName("bot");
                bot.Write(w);
            }
            w.WriteEndObject();
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, stream.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RunFailure($"cannot write the report '{path}': {e.Message}");
        }
    }

    static void Percentiles(Utf8JsonWriter w, string name, FrameStats.Percentiles p)
    {
        w.WriteStartObject(name);
        w.WriteNumber("p50", Math.Round(p.p50, 4));
        w.WriteNumber("p95", Math.Round(p.p95, 4));
        w.WriteNumber("p99", Math.Round(p.p99, 4));
        w.WriteNumber("max", Math.Round(p.max, 4));
        w.WriteEndObject();
    }

    public static long PeakWorkingSet()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}
