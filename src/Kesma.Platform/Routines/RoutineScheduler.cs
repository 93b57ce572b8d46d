using System.Collections;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Routines;

/// <summary>
/// Runs every routine of the host. Routines waiting on time, a condition or the next frame resume after
/// the frame's updates; end-of-frame waits resume at the end of the frame.
/// </summary>
public static class RoutineScheduler
{
    // Room for a busy fight's flashes, deaths and brains from the start: a list that grows does so in the
    // frame of a hit.
    const int room = 256;
    static readonly List<Routine> running = new(room);
    static readonly List<Routine> endOfFrame = new(room);
    static Action<Exception, Component?> onError = static (e, _) => throw e;

    public static int runningCount => running.Count;

    internal static void Reset(Action<Exception, Component?> errorHandler)
    {
        foreach (var r in running)
        {
            r.Stop();
            r.listed = false;
        }
        running.Clear();
        endOfFrame.Clear();
        onError = errorHandler;
    }

    internal static Routine Start(Behaviour owner, IEnumerator body, Routine? reuse)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (reuse != null && !reuse.isRunning && ReferenceEquals(reuse.owner, owner))
        {
            routine = reuse;
            routine.Rearm(body);
        }
        else
        {
            routine = new Routine(owner, body);
        }
        if (owner.IsDestroyed)
        {
            routine.Stop();
            return routine;
        }
        // An ended routine stays listed until the next compaction; a handle reused before then is listed once.
        if (!routine.listed)
        {
            routine.listed = true;
            running.Add(routine);
        }
        Step(routine);
        return routine;
    }

    internal static void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.Stop();
    }

    /// <summary>Stops now the routines whose owners are destroyed, as the next frame would (pooled owners live again).</summary>
    internal static void StopRoutinesOfDestroyedOwners()
    {
        foreach (var r in running)
            if (r.isRunning && r.owner.IsDestroyed) r.Stop();
    }

    /// <summary>Resumes the routines whose waits are over; routines started meanwhile wait for the next frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void AdvanceFrame()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.isRunning) continue;
            if (r.owner.IsDestroyed) { r.Stop(); continue; }
            if (r.wait is EndOfFrameWait || !r.IsWaitOver()) continue;
            Step(r);
        }
        Compact();
    }

    /// <summary>Resumes the routines that asked for the end of this frame.</summary>
    internal static void AdvanceEndOfFrame()
    {
        endOfFrame.Clear();
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.isRunning && r.wait is EndOfFrameWait && r.waitFrame <= Time.frameCount && !r.queuedForEndOfFrame)
            {
                r.queuedForEndOfFrame = true;
                endOfFrame.Add(r);
            }
        }
        foreach (var r in endOfFrame)
        {
            // A handle reused for a new routine since it was queued is no longer the routine that asked.
            if (!r.queuedForEndOfFrame) continue;
            r.queuedForEndOfFrame = false;
            if (!r.isRunning) continue;
            if (r.owner.IsDestroyed) { r.Stop(); continue; }
            Step(r);
            // A routine that asks for the end of the frame again, from here, gets the next frame's end.
            if (r.isRunning && r.wait is EndOfFrameWait) r.waitFrame = Time.frameCount + 1;
        }
        endOfFrame.Clear();
        Compact();
    }

    static void Step(Routine r)
    {
        try
        {
            r.Resume();
        }
        catch (Exception e)
        {
            onError(e, r.owner);
        }
    }

    static void Compact()
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].isRunning) continue;
            running[i].listed = false;
            running.RemoveAt(i);
        }
    }
}
