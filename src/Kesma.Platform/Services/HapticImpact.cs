namespace Kesma.Platform.Services;

/// <summary>How hard a haptic impact lands: a tap, a knock or a thump.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}
