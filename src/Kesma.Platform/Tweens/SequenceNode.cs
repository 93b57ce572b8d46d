using System.Runtime.InteropServices;

namespace Kesma.Platform.Tweens;

/// <summary>The working part of a <see cref="Sequence"/>: its timeline, and the tweens it drives.</summary>
internal sealed class SequenceNode : TweenNode
{
    struct Entry
    {
        public double at;

        // Where it ends, measured when it was put in, as the layout was.
        public double end;
        public TweenNode? tween;
        public TweenCallback callback;

        // Its callback (or its tween's completion) has fired in the current pass.
        public bool fired;

        public readonly bool firesEvent => tween == null || tween.isAlive;
    }

    // Nodes are pooled and kept; room for a bob's or a pulse's few steps is made with the node, not in the
    // frame its first sequence is put together.
    readonly List<Entry> entries = new(4);
    double length;
    double lastPlacedAt;
    int pass = -1;
    double cursor;

    public void Reset()
    {
        ResetBase(0f);
        entries.Clear();
        length = 0;
        lastPlacedAt = 0;
        pass = -1;
        cursor = 0;
    }

    /// <summary>The tweens inside are the sequence's: they go back to their free lists with it.</summary>
    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        foreach (var e in entries)
        {
            if (e.tween is not { } t) continue;
            t.Die();
            t.home!.Return(t);
        }
        entries.Clear();
    }

    /// <summary>Puts <paramref name="tween"/> after everything already in the sequence.</summary>
    public void Append(Tween tween) => Place(tween, length);

    /// <summary>Puts <paramref name="tween"/> beside the last appended piece, starting with it.</summary>
    public void Join(Tween tween) => Place(tween, lastPlacedAt);

    /// <summary>A pause of <paramref name="seconds"/> after everything so far (none for a bad number).</summary>
    public void AppendInterval(float seconds)
    {
        EnsureNotStarted();
        lastPlacedAt = length;
        Stretch(length + TweenArguments.Seconds(seconds));
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the end of everything so far.</summary>
    public void AppendCallback(TweenCallback callback)
    {
        EnsureNotStarted();
        lastPlacedAt = length;
        entries.Add(new Entry { at = length, end = length, callback = callback });
    }

    void Place(Tween handle, double at)
    {
        EnsureNotStarted();
        var tween = handle.live;
        if (tween == null || tween.isPooled)
        {
            // A tween long dead (already back in its free list, or reused since) keeps its place, as a dead
            // one does, and never plays: the time it would have taken, if it is still known, stays empty.
            lastPlacedAt = at;
            if (tween != null) Stretch(at + tween.spanInSequence);
            return;
        }
        if (tween == this || Contains(tween, this))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.sequence != null)
            throw new InvalidOperationException("That tween already belongs to a sequence.");
        // A dead tween (killed, say, because its target went) keeps its place and simply never plays.
        if (tween.isAlive && tween.hasStarted)
            throw new InvalidOperationException("A tween that has already started cannot be put in a sequence.");
        tween.sequence = this;
        lastPlacedAt = at;
        var entry = new Entry { at = at, end = at + tween.spanInSequence, tween = tween };
        entries.Add(entry);
        Stretch(entry.end);
    }

    static bool Contains(TweenNode inner, SequenceNode outer)
    {
        if (inner is not SequenceNode s) return false;
        foreach (var e in s.entries)
            if (e.tween == outer || (e.tween != null && Contains(e.tween, outer))) return true;
        return false;
    }

    void EnsureNotStarted()
    {
        if (hasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    void Stretch(double end)
    {
        if (end <= length) return;
        length = end;
        durationSeconds = (float)length;
    }

    // ----- playing -----

    private protected override bool rendersEveryLoop => true;

    internal override bool TargetDestroyed()
    {
        if (base.TargetDestroyed()) return true;
        foreach (var e in entries)
            if (e.tween is { isAlive: true } t && t.TargetDestroyed()) return true;
        return false;
    }

    internal override bool BelongsTo(object candidate)
    {
        if (base.BelongsTo(candidate)) return true;
        foreach (var e in entries)
            if (e.tween is { isAlive: true } t && t.BelongsTo(candidate)) return true;
        return false;
    }

    private protected override void CaptureStart() => StartPass(0);

    private protected override void RenderAt(int loop, double time)
    {
        if (loop != pass)
        {
            // Whatever of the last pass has not been played yet plays out first, callbacks and all.
            if (pass >= 0)
            {
                bool wasBack = IsBackwards(pass);
                DriveTo(wasBack ? 0 : length, wasBack);
                if (!isAlive) return;
            }
            StartPass(loop);
        }
        // The pass clock runs on the float duration, the layout on doubles: the end of a pass is the end of
        // the layout, even where the float rounded below it, so nothing placed at the very end is skipped.
        if (time >= durationSeconds) time = length;
        bool back = IsBackwards(loop);
        DriveTo(back ? length - time : time, back);
    }

    bool IsBackwards(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    void StartPass(int loop)
    {
        pass = loop;
        bool back = IsBackwards(loop);
        // A forward pass starts before time 0, so that a callback placed at 0 fires.
        cursor = back ? length : double.NegativeInfinity;
        var all = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < all.Length; i++) all[i].fired = false;
    }

    /// <summary>
    /// Moves the timeline from the cursor to <paramref name="now"/>. Going forward it stops at every event on
    /// the way, so what a callback sees is the timeline as it stands at that callback's moment.
    /// </summary>
    void DriveTo(double now, bool backwards)
    {
        // Back over ground already covered (a yoyo pass, or an outer sequence playing this one backwards).
        if (backwards || now < cursor)
        {
            RenderSlice(now, backwards: true);
            cursor = now;
            return;
        }
        while (true)
        {
            double next = now;
            foreach (var e in entries)
                if (!e.fired && e.firesEvent && e.end < next) next = e.end;
            if (next < cursor) next = cursor;
            RenderSlice(next, backwards: false);
            if (!isAlive) return;
            cursor = next;
            if (next >= now) return;
        }
    }

    void RenderSlice(double to, bool backwards)
    {
        double lo = Math.Min(cursor, to);
        double hi = Math.Max(cursor, to);
        int count = entries.Count;
        for (int k = 0; k < count; k++)
        {
            // Later pieces win where two move the same value: last in list order going forward, first going back.
            ref var e = ref CollectionsMarshal.AsSpan(entries)[backwards ? count - 1 - k : k];
            if (e.tween is { } t)
            {
                if (!t.isAlive) continue;
                if (hi >= e.at && lo <= e.end) t.Seek(to - e.at, backwards);
                if (!isAlive) return;
                if (!backwards && !e.fired && e.end <= to && t.isAlive)
                {
                    e.fired = true;
                    t.ReachedEndInSequence();
                    if (!isAlive) return;
                }
            }
            else if (!backwards && !e.fired && e.at <= to)
            {
                e.fired = true;
                e.callback.Invoke();
                if (!isAlive) return;
            }
        }
    }
}
