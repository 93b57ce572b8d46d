namespace Kesma.Platform.Input;

/// <summary>Where a finger is in its press, as seen in one frame.</summary>
public enum FingerPhase
{
    /// <summary>The frame it went down.</summary>
    Began = 0,
    /// <summary>Down since an earlier frame (moved or not).</summary>
    Held = 1,
    /// <summary>The frame it lifted, or the window lost it.</summary>
    Ended = 2,
}
