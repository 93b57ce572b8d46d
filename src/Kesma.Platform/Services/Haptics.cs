using System.Numerics;

namespace Kesma.Platform.Services;

/// <summary>
/// What game code calls for a haptic impact. Without a running host every call is felt by no one, so
/// gameplay never has to ask first.
/// </summary>
public static class Haptics
{
    /// <summary>Plays an impact, unless the global switch is off.</summary>
    public static void Impact(HapticImpact impact) => HapticsSystem.current?.Impact(impact);

    /// <summary>
    /// The global switch of the running host: on at every start, not stored. Without a host it reads on
    /// and a change goes nowhere.
    /// </summary>
    public static bool enabled
    {
        get => HapticsSystem.current?.enabled ?? true;
        set
        {
            if (HapticsSystem.current is { } system) system.enabled = value;
        }
    }

    /// <summary>Where the follow camera sits off its pose now, across (x) and up (y) its view; zero at rest.</summary>
    public static Vector2 cameraOffset => HapticsSystem.current?.cameraNudge.offset ?? Vector2.Zero;
}
