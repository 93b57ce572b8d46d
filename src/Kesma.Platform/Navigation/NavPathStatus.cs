namespace Kesma.Platform.Navigation;

/// <summary>How far a <see cref="NavPath"/> gets. Invalid is the default so a fresh path reads as unusable.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start or the end could not be put on the mesh.</summary>
    Invalid,

    /// <summary>The path ends at the destination (or at the nearest mesh point to it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the closest point that can.</summary>
    Partial,
}
