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
}
