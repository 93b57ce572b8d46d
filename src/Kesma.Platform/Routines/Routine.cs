using System.Collections;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Routines;

/// <summary>
/// A running stepwise routine. It ends when its iterator returns, when it is stopped, or when its owner
/// is destroyed. Yielding another routine's handle waits for that routine to end.
/// </summary>
public sealed class Routine
{
    // Nested iterators run inside this routine: the innermost one resumes, and its parent carries on the
    // moment it returns. Most routines never nest, so the list of parents is made only when one does, and
    // starting a routine costs this handle alone beside the caller's iterator.
    IEnumerator? innermost;
    List<IEnumerator>? parents;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        innermost = body;
    }

    /// <summary>A handle of <paramref name="owner"/>'s that has not run and reads as ended, ready to be reused.</summary>
    internal static Routine Ended(Behaviour owner)
    {
        var routine = new Routine(owner, EmptyBody.instance);
        routine.Stop();
        return routine;
    }

    sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    public Behaviour owner { get; }
    public bool isRunning { get; private set; } = true;

    /// <summary>True while the scheduler's list holds this handle (an ended one until the next compaction).</summary>
    internal bool listed;

    // Counts rearmings, so a body that restarts its own handle as its last act does not end the new routine.
    int generation;

    internal object? wait;
    internal int waitFrame;
    internal double waitStart;
    internal bool queuedForEndOfFrame;

    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        innermost = null;
        parents?.Clear();
        wait = null;
    }

    /// <summary>Makes an ended handle run <paramref name="body"/> from its start, as a new routine would.</summary>
    internal void Rearm(IEnumerator body)
    {
        generation++;
        innermost = body;
        parents?.Clear();
        wait = null;
        waitFrame = 0;
        waitStart = 0;
        queuedForEndOfFrame = false;
        isRunning = true;
    }

    /// <summary>Resumes the innermost iterator and runs until the next wait or the end.</summary>
    internal void Resume()
    {
        wait = null;
        int started = generation;
        while (isRunning)
        {
            if (owner.IsDestroyed) { Stop(); return; }
            var top = innermost!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                if (started == generation) Stop();
                throw;
            }
            if (!isRunning || started != generation) return;
            if (!more)
            {
                if (parents is not { Count: > 0 }) { Stop(); return; }
                innermost = parents[^1];
                parents.RemoveAt(parents.Count - 1);
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                (parents ??= new List<IEnumerator>(2)).Add(top);
                innermost = nested;
                continue;
            }
            if (yielded is Routine other && !other.isRunning) continue;
            BeginWait(yielded);
            return;
        }
    }

    void BeginWait(object? yielded)
    {
        wait = yielded ?? Wait.NextFrame;
        waitFrame = Time.frameCount;
        waitStart = yielded is WaitSeconds { realTime: true } ? Time.realTimeAsDouble : Time.gameTimeAsDouble;
    }

    /// <summary>True when the current wait is over, tested after the frame's updates.</summary>
    internal bool IsWaitOver()
    {
        if (Time.frameCount <= waitFrame) return false;
        switch (wait)
        {
            case WaitSeconds s:
                var now = s.realTime ? Time.realTimeAsDouble : Time.gameTimeAsDouble;
                // A small tolerance so that 15 frames of 1/60 s satisfy a 0.25 s wait despite rounding.
                return now - waitStart + 1e-6 >= s.seconds;
            case WaitCondition c:
                return c.condition() == c.resumeWhen;
            case Routine r:
                return !r.isRunning;
            case EndOfFrameWait:
                return false;
            default:
                return true;
        }
    }
}
