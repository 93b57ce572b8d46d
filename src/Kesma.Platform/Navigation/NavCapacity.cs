namespace Kesma.Platform.Navigation;

/// <summary>
/// How far a navigation buffer grows. Obstacles switched on and off during play cut the surface into a few
/// more or fewer pieces each time, so a buffer sized to the first build exactly would grow again at the first
/// larger cut, mid-game, by megabytes on a large surface. Half as much again as asked for (and at least
/// double what it was) leaves that room once, when the surface is first built.
/// </summary>
internal static class NavCapacity
{
    public static int Grown(int needed, int current) => Math.Max(needed + needed / 2, current * 2);

    /// <summary>True when a buffer of <paramref name="length"/> no longer holds half as much again as <paramref name="used"/>.</summary>
    public static bool IsShort(int length, int used) => length < used + used / 2;

    /// <summary>
    /// What a short buffer grows to after a cut: twice what it used. Growing to the half-again mark itself would
    /// leave the next, slightly larger cut short again, and growing then (an island waking) is what this avoids.
    /// </summary>
    public static int Roomy(int used, int current) => Math.Max(used * 2, current);
}
