namespace Kesma.Platform.Animation;

/// <summary>
/// A way out of a state (or out of whatever state a layer is in, for "any state" transitions): taken when its
/// trigger is set and/or its exit time is reached, then cross-fading to <see cref="to"/> over
/// <see cref="duration"/> seconds. Taking it clears the trigger.
/// </summary>
public sealed class AnimatorTransition
{
    internal const int NoTrigger = -1;
    internal const int UnknownTrigger = -2;

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, string? trigger, float? exitTime, float duration)
    {
        this.from = from;
        this.to = to;
        this.trigger = string.IsNullOrEmpty(trigger) ? null : trigger;
        this.exitTime = exitTime;
        this.duration = duration;
    }

    /// <summary>The state it leaves; null for an "any state" transition.</summary>
    public AnimatorState? from { get; }
    public AnimatorState to { get; }

    /// <summary>The trigger parameter it waits for, or null.</summary>
    public string? trigger { get; }

    /// <summary>Normalized time of the state it leaves at which it may be taken (1 = the end of the first pass), or null.</summary>
    public float? exitTime { get; }

    /// <summary>Seconds of cross-fade; 0 switches at once.</summary>
    public float duration { get; }

    /// <summary>
    /// Whether an "any state" transition may restart the state the layer is already in. Off by default, so a
    /// trigger set while its state plays does not restart it every frame.
    /// </summary>
    public bool canTransitionToSelf { get; set; }

    internal int triggerIndex = NoTrigger;

    public override string ToString() => $"{from?.name ?? "any state"} -> {to.name}";
}
