using System.Runtime.InteropServices;

namespace Kesma.Platform.Hosting;

/// <summary>
/// The processor time the calling thread has used, in ticks of <see cref="ticksPerSecond"/>. Beside the wall
/// clock it tells a frame that took long because it worked from one that waited while the machine ran
/// another program. Read from the system where it keeps the figure (Linux, macOS); elsewhere it is not
/// available and reads 0.
/// </summary>
public static class ThreadCpuClock
{
    public const long ticksPerSecond = 1_000_000_000;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint seconds;
        public nint nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    // The thread's own clock has another number on each system.
    static readonly int clockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    public static bool isAvailable { get; } = Probe();

    static bool Probe()
    {
        if (clockId < 0) return false;
        try
        {
            return ClockGetTime(clockId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The calling thread's processor time so far, or 0 where the system does not keep it.</summary>
    public static long Now()
    {
        if (!isAvailable || ClockGetTime(clockId, out var t) != 0) return 0;
        return (long)t.seconds * ticksPerSecond + t.nanoseconds;
    }
}
