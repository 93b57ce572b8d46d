using System.Diagnostics;

namespace Kesma.Platform.Hosting;

/// <summary>
/// Frame and update durations and managed allocation per frame, kept in buffers sized up front so the
/// measuring itself allocates nothing while the game runs.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames ignored for allocation figures while the JIT and first scene settle.</summary>
    public const int warmUpFrames = 60;

    readonly float[] frameMs;
    readonly float[] updateMs;
    readonly float[] updateCpuMs;
    int count;
    long allocatedAfterWarmUp;
    int framesAfterWarmUp;

    public FrameStats(int capacity = 1 << 17)
    {
        frameMs = new float[capacity];
        updateMs = new float[capacity];
        updateCpuMs = new float[capacity];
    }

    public int frames { get; private set; }

    /// <param name="updateCpuTicks">The game thread's processor time in the update, in <see cref="ThreadCpuClock"/> ticks.</param>
    public void Record(long frameTicks, long updateTicks, long allocatedBytes, long updateCpuTicks = 0)
    {
        frames++;
        if (count < frameMs.Length)
        {
            frameMs[count] = (float)(frameTicks * 1000.0 / Stopwatch.Frequency);
            updateMs[count] = (float)(updateTicks * 1000.0 / Stopwatch.Frequency);
            updateCpuMs[count] = (float)(updateCpuTicks * 1000.0 / ThreadCpuClock.ticksPerSecond);
            count++;
        }
        if (frames > warmUpFrames)
        {
            allocatedAfterWarmUp += allocatedBytes;
            framesAfterWarmUp++;
        }
    }

    /// <summary>
    /// Every recorded frame on a line: its number, update and whole-frame milliseconds and the update's processor
    /// milliseconds on the game thread, for finding which frames were slow and whether they worked or waited.
    /// </summary>
    public void WriteFrames(TextWriter to)
    {
        for (int i = 0; i < count; i++) to.WriteLine($"{i} {updateMs[i]:F3} {frameMs[i]:F3} {updateCpuMs[i]:F3}");
    }

    public Percentiles frame => Percentiles.Of(frameMs, count);
    public Percentiles update => Percentiles.Of(updateMs, count);

    /// <summary>
    /// The update's times in steady play: the frames after the warm-up frames, in which the first scene's
    /// first-use work (compiling, first uploads, the title's first animations) is done. Default when the run
    /// was no longer than the warm-up.
    /// </summary>
    public Percentiles updateAfterWarmUp => Percentiles.Of(updateMs, count, warmUpFrames);

    /// <summary>The game thread's processor time in the update, in the frames after the warm-up frames.</summary>
    public Percentiles updateCpuAfterWarmUp => Percentiles.Of(updateCpuMs, count, warmUpFrames);

    /// <summary>
    /// The update's processor time on the game thread: where wall time is high and this is not, the
    /// thread was waiting (the machine ran something else), not working. All zero where the system keeps no
    /// thread clock (<see cref="ThreadCpuClock.isAvailable"/>).
    /// </summary>
    public Percentiles updateCpu => Percentiles.Of(updateCpuMs, count);

    /// <summary>Mean managed bytes allocated per frame after the warm-up frames (0 before any).</summary>
    public double allocatedBytesPerFrame => framesAfterWarmUp == 0 ? 0 : (double)allocatedAfterWarmUp / framesAfterWarmUp;

    public readonly record struct Percentiles(double p50, double p95, double p99, double max)
    {
        public static Percentiles Of(float[] samples, int count, int skip = 0)
        {
            skip = Math.Clamp(skip, 0, count);
            count -= skip;
            if (count == 0) return default;
            var sorted = new float[count];
            Array.Copy(samples, skip, sorted, 0, count);
            Array.Sort(sorted);
            double At(double q) => sorted[Math.Min(count - 1, (int)Math.Ceiling(q * count) - 1 < 0 ? 0 : (int)Math.Ceiling(q * count) - 1)];
            return new Percentiles(At(0.50), At(0.95), At(0.99), sorted[count - 1]);
        }
    }
}
