using Kesma.Platform;

namespace Kesma.Game.Framework;

/// <summary>The frame-rate and screen policy the boot and every stage ask for.</summary>
internal static class FramePolicy
{
    public static void Apply()
    {
        // 999 means "as fast as the device can go"; the desktop host caps it where the player asked.
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;
        HostSettings.sleepTimeout = HostSettings.neverSleep;
    }
}
