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
    // moment it returns.
    readonly List<IEnumerator> stack = new(2);

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Add(body);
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
        stack.Clear();
        wait = null;
    }

    /// <summary>Resumes the innermost iterator and runs until the next wait or the end.</summary>
    internal void Resume()
    {
        wait = null;
        while (isRunning)
        {
            if (owner.IsDestroyed) { Stop(); return; }
            var top = stack[^1];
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
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { Stop(); return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Add(nested);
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
