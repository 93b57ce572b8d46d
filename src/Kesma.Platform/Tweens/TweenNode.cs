namespace Kesma.Platform.Tweens;

/// <summary>
/// The working part of a tween, behind the <see cref="Tween"/> handle. Nodes are kept in a free list per
/// kind once they end and are reset to a freshly made state when the next tween of that kind starts; the
/// version moves on at every reuse, so a handle kept from an earlier life no longer reaches the node.
/// </summary>
internal abstract class TweenNode

{
    // Thirty frames of 1/60 s add up to a hair under or over 0.5 s depending on rounding; either way the
    // tween should end in the thirtieth frame.
    const double Tolerance = 1e-6;

    // A loop shorter than a frame wraps several times per advance; past this many, the rest of the time
    // is dropped, so a tiny looping duration cannot stall a frame.
    const int MaxWrapsPerAdvance = 1000;

    enum State { Waiting, Running, Completed, Killed }

    State state;
    float delaySeconds;
    double delayLeft;
    int loopCount = 1;
    LoopType loopMode;
    Ease easeType = Easing.defaultEase;
    float overshootValue = Easing.defaultOvershoot;
    bool realTimeClock;
    bool relativeValue;
    bool begun;
    bool reachedEndInSequence;
    TweenTarget boundTo;
    TweenCallback completed;
    TweenCallback updated;

    private protected float durationSeconds;
    int loop;
    double loopTime;

    /// <summary>The sequence that drives this tween, if it was put in one.</summary>
    internal SequenceNode? sequence;

    /// <summary>The frame this tween was made in; the system first advances it a frame later.</summary>
    internal int createdFrame;

    /// <summary>Moves on each time the node is handed out again; a handle holds the version it was given.</summary>
    internal int version;

    /// <summary>Lying in its free list, waiting for the next tween of its kind.</summary>
    internal bool isPooled;

    /// <summary>The free list this node goes back to.</summary>
    internal ITweenPool? home;

    /// <summary>Every shared field back to what a new tween has; each kind then sets its own.</summary>
    private protected void ResetBase(float duration)
    {
        state = State.Waiting;
        delaySeconds = 0f;
        delayLeft = 0;
        loopCount = 1;
        loopMode = LoopType.Restart;
        easeType = Easing.defaultEase;
        overshootValue = Easing.defaultOvershoot;
        realTimeClock = false;
        relativeValue = false;
        begun = false;
        reachedEndInSequence = false;
        boundTo = default;
        completed = default;
        updated = default;
        durationSeconds = TweenArguments.Seconds(duration);
        loop = 0;
        loopTime = 0;
        sequence = null;
        createdFrame = Time.frameCount;
        isPooled = false;
    }

    /// <summary>
    /// Lets go of everything the tween pointed at (its target, callbacks, values it drove) so a parked node
    /// keeps nothing alive; what it did (completed or killed) stays readable until it is reused.
    /// </summary>
    internal virtual void ReleaseReferences()
    {
        if (isAlive) state = State.Killed;
        boundTo = default;
        completed = default;
        updated = default;
        sequence = null;
    }

    /// <summary>Seconds of one pass, delay and loops not counted (for a sequence, its whole length).</summary>
    public float duration => durationSeconds;

    public float delay => delaySeconds;

    /// <summary>Passes to play; -1 plays for ever.</summary>
    public int loops => loopCount;

    public LoopType loopType => loopMode;
    public Ease ease => easeType;
    public float overshoot => overshootValue;
    public bool isRelative => relativeValue;
    public bool isRealTime => realTimeClock;

    /// <summary>What this tween dies with; the transform or panel for the ready-made kinds.</summary>
    public object? target => boundTo.value;

    /// <summary>
    /// Neither finished nor killed. A tween inside a sequence is active while its sequence is and it has not
    /// been killed or completed on its own.
    /// </summary>
    public bool isActive => isAlive && (sequence == null || sequence.isActive);

    /// <summary>Played to its end (inside a sequence: reached its end at least once), or completed by hand.</summary>
    public bool isComplete => state == State.Completed || reachedEndInSequence;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool hasStarted => begun;

    // ----- shaping, through the handle -----

    public void SetEase(Ease ease)
    {
        easeType = ease;
    }

    /// <summary>An easing with its overshoot, which only OutBack uses (the standard one is 1.70158).</summary>
    public void SetEase(Ease ease, float overshoot)
    {
        easeType = ease;
        overshootValue = float.IsFinite(overshoot) ? overshoot : Easing.defaultOvershoot;
    }

    /// <summary>Seconds to wait before starting; only before the tween has started.</summary>
    public void SetDelay(float seconds)
    {
        if (state != State.Waiting) return;
        delaySeconds = TweenArguments.Seconds(seconds);
        delayLeft = delaySeconds;
    }

    /// <summary>
    /// How many passes to play, -1 (or any negative count) for ever; 0 counts as 1. Inside a sequence a
    /// tween told to play for ever plays once, or the sequence could never go on.
    /// </summary>
    public void SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loopCount = count < 0 ? -1 : Math.Max(1, count);
        loopMode = type;
    }

    /// <summary>The given value is a change from the start (end = start + value); only before the tween starts.</summary>
    public void SetRelative(bool relative = true)
    {
        if (state == State.Waiting) relativeValue = relative;
    }

    /// <summary>Runs on real time: neither the time scale nor a pause of the host holds it.</summary>
    public void SetRealTime(bool realTime = true)
    {
        realTimeClock = realTime;
    }

    /// <summary>
    /// Binds the tween to an object it dies with (a scene object, transform, component or
    /// <see cref="ITweenTarget"/>), and which <see cref="Tweens.Kill"/> finds it by.
    /// </summary>
    public void SetTarget(object? target)
    {
        boundTo = new TweenTarget(target);
    }

    /// <summary>Called once when the tween plays to its end or is completed; replaces any earlier callback.</summary>
    public void OnComplete(TweenCallback callback) => completed = callback;

    /// <summary>Called after every advance that moved the value; replaces any earlier callback.</summary>
    public void OnUpdate(TweenCallback callback) => updated = callback;

    // ----- ending -----

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and the completion
    /// callback never runs; with it the tween jumps to its end and the callback runs, as <see cref="Complete"/>.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (complete) Complete();
        else if (isAlive) state = State.Killed;
    }

    /// <summary>
    /// Jumps to the end and calls the completion callback: the end of the last pass, or of the current pass
    /// for a tween that loops for ever. A tween whose target is destroyed just dies.
    /// </summary>
    public void Complete()
    {
        if (!isAlive) return;
        if (TargetDestroyed())
        {
            state = State.Killed;
            return;
        }
        if (state == State.Waiting) Begin();
        PlayToEnd();
    }

    // ----- driving, by the system or by a sequence -----

    internal bool isAlive => state is State.Waiting or State.Running;

    private protected LoopType effectiveLoopType => loopMode == LoopType.Incremental && !canIncrement ? LoopType.Restart : loopMode;

    /// <summary>Kinds whose value has no meaning beyond one pass (shakes, jumps) play Incremental as Restart.</summary>
    private protected virtual bool canIncrement => true;

    /// <summary>Sequences must see every pass end (their callbacks fire in each); plain values need only the last.</summary>
    private protected virtual bool rendersEveryLoop => false;

    /// <summary>Passes played inside a sequence, where for ever would never let the sequence go on.</summary>
    internal int loopsInSequence => loopCount < 0 ? 1 : loopCount;

    /// <summary>Delay plus every pass: the time this tween takes up in a sequence.</summary>
    internal double spanInSequence => delaySeconds + (double)durationSeconds * loopsInSequence;

    internal virtual bool TargetDestroyed() => boundTo.isDestroyed;

    internal virtual bool BelongsTo(object candidate) => boundTo.BelongsTo(candidate);

    /// <summary>Dies without completing, as when the target is gone.</summary>
    internal void Die()
    {
        if (isAlive) state = State.Killed;
    }

    /// <summary>Reads the start value (and, for a sequence, freezes its layout).</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows the value at <paramref name="time"/> seconds into pass <paramref name="pass"/>.</summary>
    private protected abstract void RenderAt(int pass, double time);

    /// <summary>One frame of a tween the system drives itself.</summary>
    internal void Advance(double dt)
    {
        if (!isAlive) return;
        if (state == State.Waiting)
        {
            delayLeft -= dt;
            if (delayLeft > Tolerance) return;
            // The part of this frame left over after the delay already counts towards the tween.
            dt = Math.Max(0.0, -delayLeft);
            Begin();
            if (!isAlive) return;
        }
        else if (dt <= 0.0)
        {
            return;
        }
        StepRunning(dt);
    }

    /// <summary>
    /// Puts a tween inside a sequence at <paramref name="localTime"/> seconds after its place there. Its delay
    /// is part of that time; the sequence fires its completion callback.
    /// </summary>
    internal void Seek(double localTime, bool backwards)
    {
        if (!isAlive) return;
        var t = localTime - delaySeconds;
        if (t < 0.0)
        {
            // Only a sequence playing backwards brings a started tween back before its start.
            if (backwards && state == State.Running)
            {
                loop = 0;
                loopTime = 0;
                RenderAt(0, 0);
            }
            return;
        }
        if (state == State.Waiting) Begin();
        if (!isAlive) return;
        int last = loopsInSequence - 1;
        if (durationSeconds <= 0f)
        {
            loop = last;
            loopTime = 0;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor(t / durationSeconds), last);
            loopTime = Math.Min(t - (double)loop * durationSeconds, durationSeconds);
        }
        RenderAt(loop, loopTime);
        if (isAlive) updated.Invoke();
    }

    /// <summary>Its sequence passed this tween's end, moving forward.</summary>
    internal void ReachedEndInSequence()
    {
        reachedEndInSequence = true;
        completed.Invoke();
    }

    void Begin()
    {
        begun = true;
        state = State.Running;
        delayLeft = 0;
        loop = 0;
        loopTime = 0;
        CaptureStart();
    }

    void StepRunning(double dt)
    {
        if (durationSeconds <= 0f)
        {
            if (loopCount >= 0)
            {
                PlayToEnd();
                return;
            }
            // An instant tween that loops for ever shows the end of one pass per frame.
            RenderAt(loop, 0);
            if (!isAlive) return;
            loop++;
            updated.Invoke();
            return;
        }

        loopTime += dt;
        int wraps = 0;
        while (loopTime >= durationSeconds - Tolerance)
        {
            RenderAt(loop, durationSeconds);
            if (!isAlive) return;
            if (loopCount >= 0 && loop >= loopCount - 1)
            {
                Finish();
                return;
            }
            loopTime = Math.Max(0.0, loopTime - durationSeconds);
            loop++;
            if (++wraps >= MaxWrapsPerAdvance)
            {
                loopTime %= durationSeconds;
                break;
            }
        }
        RenderAt(loop, loopTime);
        if (!isAlive) return;
        updated.Invoke();
    }

    void PlayToEnd()
    {
        int last = loopCount < 0 ? loop : loopCount - 1;
        if (rendersEveryLoop)
        {
            while (loop < last)
            {
                RenderAt(loop, durationSeconds);
                if (!isAlive) return;
                loop++;
            }
        }
        loop = last;
        loopTime = durationSeconds;
        RenderAt(loop, durationSeconds);
        if (!isAlive) return;
        Finish();
    }

    void Finish()
    {
        state = State.Completed;
        completed.Invoke();
    }
}
