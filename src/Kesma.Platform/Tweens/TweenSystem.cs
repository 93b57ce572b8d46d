using System.Runtime.ExceptionServices;
using Kesma.Platform.Hosting;

namespace Kesma.Platform.Tweens;

/// <summary>
/// Advances every live tween once per frame, after the frame's routines: game-time tweens by the frame
/// time, real-time ones by the real frame time (capped like game frames). Tweens advance in the order they
/// were made, so where two move the same value in one frame the later one wins.
/// <para>
/// While the host is paused the frame's updates do not run, and neither do game-time tweens; real-time
/// ones go on, advanced at draw time instead.
/// </para>
/// </summary>
public sealed class TweenSystem : HostSystem
{
    /// <summary>Longest real frame a real-time tween sees, so a stalled window cannot throw it to its end.</summary>
    public const float maxRealFrameTime = Time.maxFrameTime;

    readonly List<TweenNode> tweens = new(256);
    int lastAdvancedFrame = -1;

    // A free list per kind: a finished tween's node waits here for the next tween of its kind.
    internal readonly TweenPool<Vector3Tween> vectors = new();
    internal readonly TweenPool<FloatTween> floats = new();
    internal readonly TweenPool<ColorTween> colors = new();
    internal readonly TweenPool<RotationTween> rotations = new();
    internal readonly TweenPool<ShakeTween> shakes = new();
    internal readonly TweenPool<PunchTween> punches = new();
    internal readonly TweenPool<JumpTween> jumps = new();
    internal readonly TweenPool<SequenceNode> sequences = new();

    internal TweenSystem()
    {
        current = this;
        // Made at start rather than at the first busy moment of play (a site paid at the full ramp, a tree's
        // pieces, a fight's flashes), which would otherwise make them in its frames. A few tens of kilobytes.
        vectors.Warm(64);
        floats.Warm(64);
        colors.Warm(32);
        rotations.Warm(32);
        shakes.Warm(16);
        punches.Warm(16);
        jumps.Warm(32);
        sequences.Warm(8);
    }

    /// <summary>The system of the running host; null when no host runs.</summary>
    public static TweenSystem? current { get; private set; }

    public override int order => 100;

    /// <summary>Live tweens the system drives itself (a sequence counts once, whatever it holds).</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.isAlive && t.sequence == null) n++;
            return n;
        }
    }

    internal static TweenSystem Require() =>
        current ?? throw new InvalidOperationException("Tweens run inside a game host; start one before making tweens.");

    /// <summary>Tween nodes ever made by this system; after warm-up, starting tweens reuses them instead.</summary>
    internal int createdCount => vectors.created + floats.created + colors.created + rotations.created + shakes.created +
        punches.created + jumps.created + sequences.created;

    internal Tween Add(TweenNode tween)
    {
        tweens.Add(tween);
        return new Tween(tween);
    }

    internal Sequence AddSequence()
    {
        var node = sequences.Rent();
        node.Reset();
        tweens.Add(node);
        return new Sequence(node);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void OnAfterRoutines()
    {
        lastAdvancedFrame = Time.frameCount;
        Advance(Time.frameTime, includeGameTime: true);
    }

    public override void OnDraw()
    {
        // A frame whose updates did not run (the host is paused) still moves real-time tweens.
        if (lastAdvancedFrame == Time.frameCount) return;
        lastAdvancedFrame = Time.frameCount;
        Advance(0f, includeGameTime: false);
    }

    public override void OnShutdown()
    {
        foreach (var t in tweens) t.Die();
        tweens.Clear();
        if (current == this) current = null;
    }

    /// <summary>Kills every tween bound to <paramref name="target"/> (see <see cref="Tweens.Kill"/>).</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.isAlive || t.sequence != null || !t.BelongsTo(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Kills now, without completing, every tween whose target is destroyed, as the next advance would:
    /// pooled objects are about to live again, and their old tweens must not see them come back.
    /// </summary>
    internal void KillTweensOfDestroyedTargets()
    {
        foreach (var t in tweens)
            if (t.isAlive && t.sequence == null && t.TargetDestroyed()) t.Die();
    }

    void Advance(float gameDelta, bool includeGameTime)
    {
        var realDelta = Math.Min(Time.realFrameTime, maxRealFrameTime);
        int frame = Time.frameCount;
        // Tweens made from inside a callback land past this count and wait for the next frame.
        int count = tweens.Count;
        Exception? fault = null;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.isAlive || t.sequence != null || t.createdFrame >= frame) continue;
            if (!includeGameTime && !t.isRealTime) continue;
            if (t.TargetDestroyed())
            {
                t.Die();
                continue;
            }
            try
            {
                t.Advance(t.isRealTime ? realDelta : gameDelta);
            }
            catch (Exception e)
            {
                // One faulty callback or setter stops its own tween only; the rest of the frame goes on and
                // the fault is reported to the host once the list is in order again.
                t.Die();
                fault ??= e;
            }
        }
        Compact();
        if (fault != null) ExceptionDispatchInfo.Throw(fault);
    }

    /// <summary>
    /// Drops what the system no longer drives: tweens put in a sequence (theirs now) and dead ones, which go
    /// back to their free lists. A sequence takes the tweens inside back with it.
    /// </summary>
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.isPooled || t.sequence != null) continue;
            if (t.isAlive) tweens[kept++] = t;
            else t.home!.Return(t);
        }
        if (kept < tweens.Count) tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
