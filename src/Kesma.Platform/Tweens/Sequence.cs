namespace Kesma.Platform.Tweens;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline and played as one tween: it can be delayed,
/// looped, completed and killed like any other, and it converts to a <see cref="Tween"/> handle. The tweens
/// put in it are driven by it alone, and go back to their free lists with it.
/// <para>
/// <see cref="Append"/> places a tween at the end of everything so far; <see cref="Join"/> places it
/// where the last appended piece began, so the two run together. A tween takes up its delay plus all its
/// passes (one, if it was told to loop for ever), measured when it is put in: shape it first. The
/// layout is fixed once the sequence starts.
/// </para>
/// <para>
/// Callbacks and the completion callbacks of the tweens inside fire in timeline order, once per pass,
/// whenever the sequence moves forward across them, even across several in one frame. A yoyo pass back
/// fires nothing. A sequence dies with the target of any tween inside it. A handle kept after the sequence
/// ended behaves as a stale <see cref="Tween"/> handle: changing it does nothing.
/// </para>
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly Tween handle;

    internal Sequence(SequenceNode node) => handle = new Tween(node);

    SequenceNode? live => (SequenceNode?)handle.live;

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    /// <summary>Puts <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        live?.Append(tween);
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> beside the last appended piece, starting with it.</summary>
    public Sequence Join(Tween tween)
    {
        live?.Join(tween);
        return this;
    }

    /// <summary>A pause of <paramref name="seconds"/> after everything so far (none for a bad number).</summary>
    public Sequence AppendInterval(float seconds)
    {
        live?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the end of everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        live?.AppendCallback(TweenCallback.Of(callback));
        return this;
    }

    /// <summary>As <see cref="AppendCallback(Action)"/>, with a state for a delegate made once: allocates nothing.</summary>
    public Sequence AppendCallback<TState>(Action<TState> callback, TState state) where TState : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        live?.AppendCallback(TweenCallback.Of(callback, state));
        return this;
    }

    // ----- as any tween -----

    public float duration => handle.duration;
    public float delay => handle.delay;
    public int loops => handle.loops;
    public LoopType loopType => handle.loopType;
    public Ease ease => handle.ease;
    public bool isRealTime => handle.isRealTime;
    public object? target => handle.target;
    public bool isActive => handle.isActive;
    public bool isComplete => handle.isComplete;
    public bool hasStarted => handle.hasStarted;

    public Sequence SetEase(Ease ease) => Chain(handle.SetEase(ease));
    public Sequence SetEase(Ease ease, float overshoot) => Chain(handle.SetEase(ease, overshoot));
    public Sequence SetDelay(float seconds) => Chain(handle.SetDelay(seconds));
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart) => Chain(handle.SetLoops(count, type));
    public Sequence SetRealTime(bool realTime = true) => Chain(handle.SetRealTime(realTime));
    public Sequence SetTarget(object? target) => Chain(handle.SetTarget(target));
    public Sequence OnComplete(Action? callback) => Chain(handle.OnComplete(callback));

    public Sequence OnComplete<TState>(Action<TState>? callback, TState state) where TState : class =>
        Chain(handle.OnComplete(callback, state));

    public Sequence OnUpdate(Action? callback) => Chain(handle.OnUpdate(callback));
    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Complete();

    Sequence Chain(Tween _) => this;

    public bool Equals(Sequence other) => handle.Equals(other.handle);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
