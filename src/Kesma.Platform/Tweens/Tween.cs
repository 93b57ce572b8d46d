namespace Kesma.Platform.Tweens;

/// <summary>
/// The handle the game keeps to a change of some value over time, to shape, complete or kill it. The
/// setters return the handle, so a tween is made and configured in one expression.
/// <para>
/// Timing: a tween made during frame N is first advanced in frame N + 1, with that frame's time, so a
/// 0.5 s tween made in frame N completes in frame N + 30 at 60 frames a second. Its delay runs first;
/// when the delay is over the tween starts: it reads its start value then, not when it was made, which is
/// what relative moves and tweens queued behind another on the same value rely on.
/// </para>
/// <para>
/// Making a tween allocates nothing once the system has warmed up: a finished or killed tween goes back to a
/// free list of its kind and the next tween of that kind reuses it. A handle carries the version of the tween
/// it was given, so a handle kept after its tween ended never reaches the tween that reuses it: it reads as
/// ended (not active, not complete, no target) and its setters, Kill and Complete do nothing. Until the
/// reuse it still reads what its own tween did. The default handle is such an ended one.
/// </para>
/// <para>
/// Callbacks: a lambda that captures locals allocates where it is written, every time. To allocate nothing,
/// pass a delegate made once (a field, or a lambda that captures nothing) with its state, through
/// <see cref="OnComplete{TState}(Action{TState}, TState)"/>.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenNode? node;
    readonly int version;

    internal Tween(TweenNode node)
    {
        this.node = node;
        version = node.version;
    }

    /// <summary>The node, while this handle is still the one it was last handed out under.</summary>
    internal TweenNode? live => node != null && node.version == version ? node : null;

    /// <summary>Seconds of one pass, delay and loops not counted (for a sequence, its whole length).</summary>
    public float duration => live?.duration ?? 0f;

    public float delay => live?.delay ?? 0f;

    /// <summary>Passes to play; -1 plays for ever.</summary>
    public int loops => live?.loops ?? 1;

    public LoopType loopType => live?.loopType ?? LoopType.Restart;
    public Ease ease => live?.ease ?? Easing.defaultEase;
    public float overshoot => live?.overshoot ?? Easing.defaultOvershoot;
    public bool isRelative => live?.isRelative ?? false;
    public bool isRealTime => live?.isRealTime ?? false;

    /// <summary>What this tween dies with; the transform or panel for the ready-made kinds.</summary>
    public object? target => live?.target;

    /// <summary>
    /// Neither finished nor killed. A tween inside a sequence is active while its sequence is and it has not
    /// been killed or completed on its own.
    /// </summary>
    public bool isActive => live?.isActive ?? false;

    /// <summary>Played to its end (inside a sequence: reached its end at least once), or completed by hand.</summary>
    public bool isComplete => live?.isComplete ?? false;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool hasStarted => live?.hasStarted ?? false;

    // ----- shaping; each returns the handle -----

    public Tween SetEase(Ease ease)
    {
        live?.SetEase(ease);
        return this;
    }

    /// <summary>An easing with its overshoot, which only OutBack uses (the standard one is 1.70158).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        live?.SetEase(ease, overshoot);
        return this;
    }

    /// <summary>Seconds to wait before starting; only before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        live?.SetDelay(seconds);
        return this;
    }

    /// <summary>
    /// How many passes to play, -1 (or any negative count) for ever; 0 counts as 1. Inside a sequence a
    /// tween told to play for ever plays once, or the sequence could never go on.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        live?.SetLoops(count, type);
        return this;
    }

    /// <summary>The given value is a change from the start (end = start + value); only before the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        live?.SetRelative(relative);
        return this;
    }

    /// <summary>Runs on real time: neither the time scale nor a pause of the host holds it.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        live?.SetRealTime(realTime);
        return this;
    }

    /// <summary>
    /// Binds the tween to an object it dies with (a scene object, transform, component or
    /// <see cref="ITweenTarget"/>), and which <see cref="Tweens.Kill"/> finds it by.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        live?.SetTarget(target);
        return this;
    }

    /// <summary>Called once when the tween plays to its end or is completed; replaces any earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        live?.OnComplete(TweenCallback.Of(callback));
        return this;
    }

    /// <summary>
    /// As <see cref="OnComplete(Action?)"/>, calling <paramref name="callback"/> with <paramref name="state"/>:
    /// with a delegate made once, such as a lambda that captures nothing, finishing allocates nothing.
    /// </summary>
    public Tween OnComplete<TState>(Action<TState>? callback, TState state) where TState : class
    {
        live?.OnComplete(TweenCallback.Of(callback, state));
        return this;
    }

    /// <summary>Called after every advance that moved the value; replaces any earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        live?.OnUpdate(TweenCallback.Of(callback));
        return this;
    }

    /// <summary>As <see cref="OnUpdate(Action?)"/>, with a state for a delegate made once.</summary>
    public Tween OnUpdate<TState>(Action<TState>? callback, TState state) where TState : class
    {
        live?.OnUpdate(TweenCallback.Of(callback, state));
        return this;
    }

    // ----- ending -----

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and the completion
    /// callback never runs; with it the tween jumps to its end and the callback runs, as <see cref="Complete"/>.
    /// </summary>
    public void Kill(bool complete = false) => live?.Kill(complete);

    /// <summary>
    /// Jumps to the end and calls the completion callback: the end of the last pass, or of the current pass
    /// for a tween that loops for ever. A tween whose target is destroyed just dies.
    /// </summary>
    public void Complete() => live?.Complete();

    public bool Equals(Tween other) => ReferenceEquals(node, other.node) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(node, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
