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

    public Behaviour owner { get; }
    public bool isRunning { get; private set; } = true;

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

    /// <summary>Resumes the innermost iterator and runs until the next wait or the end.</summary>
    internal void Resume()
    {
        wait = null;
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
                Stop();
                throw;
            }
            if (!isRunning) return;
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
