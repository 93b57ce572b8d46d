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
        Console.Error.WriteLine($"start {ms,7:F1} ms  thread {Environment.CurrentManagedThreadId,2}  {step}");
    }
}
