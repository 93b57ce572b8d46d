using System.Collections;

namespace Kesma.Platform.Routines;

/// <summary>
/// A routine written as a few steps, each an action and the wait that follows it, for an owner to keep and
/// begin again at every use: a routine that runs at every death or respawn then makes no iterator. Run, it
/// does what the iterator <c>step 1; yield return wait 1; step 2; …; last step</c> does, in the same frames;
/// the last step's wait is never waited.
/// </summary>
/// <remarks>
/// One run at a time, and no step may begin its own steps again: an owner that may start a second run while
/// one still goes gives that one steps of its own (see <see cref="KeptRoutine"/>).
/// </remarks>
public sealed class RoutineSteps : IEnumerator
{
    readonly Action[] actions;
    readonly object?[] waits;
    int next;

    public RoutineSteps(params (Action step, object? waitAfter)[] steps)
    {
        actions = steps.Select(s => s.step).ToArray();
        waits = steps.Select(s => s.waitAfter).ToArray();
    }

    public object? Current { get; private set; }

    /// <summary>Back to the first step, for the next run.</summary>
    public RoutineSteps Begin()
    {
        next = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (next >= actions.Length)
        {
            Current = null;
            return false;
        }
        int step = next++;
        actions[step]();
        Current = next < actions.Length ? waits[step] : null;
        return next < actions.Length;
    }

    public void Reset() => Begin();
}
