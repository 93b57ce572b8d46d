namespace Kesma.Platform.Tweens;

/// <summary>What a looping tween does when one pass ends.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart = 0,

    /// <summary>Plays back to the start, then forward again, and so on.</summary>
    Yoyo = 1,

    /// <summary>
    /// Carries on from where the pass ended, adding the same change again: a relative quarter turn that
    /// loops this way spins steadily. Shakes, punches and jumps treat it as <see cref="Restart"/>.
    /// </summary>
    Incremental = 2,
}
