namespace Kesma.Platform;

/// <summary>
/// What the game asks of the window and display. The desktop host reads these each frame and applies them
/// within the limits the player set (such as a frame-rate cap).
/// </summary>
public static class HostSettings
{
    public const int neverSleep = -1;

    /// <summary>Frames per second the game would like; 0 or less means no limit.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>0 switches vertical synchronisation off; 1 waits for every refresh.</summary>
    public static int vSyncCount { get; set; } = 1;

    /// <summary>Seconds of inactivity before the screen may sleep; <see cref="neverSleep"/> keeps it awake.</summary>
    public static int sleepTimeout { get; set; } = 0;

    internal static void Reset()
    {
        targetFrameRate = 60;
        vSyncCount = 1;
        sleepTimeout = 0;
    }
}
