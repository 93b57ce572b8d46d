/*
 * Checks when StartRoutine runs a new routine on a handle passed to it and when it hands back
 * another one. Two builds a host with two runners and steps past their first frame, and Ticks
 * supplies bodies that note a name before each wait. The notes land in a runner's log as
 * "frame:text", so a test can compare both what ran and when. The last tests measure allocation,
 * where a routine restarted on its ended handle or kept as steps must cost nothing.
 */
using System.Collections;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Routines;

[Collection("Serial")]
public sealed class RoutineReuseTests
{
    /// <summary>
    /// The builder callback fills the two locals while TestHost.Start runs, and the step takes both
    /// runners through frame 1. The caller owns the returned host and has to dispose it.
    /// </summary>
    static (TestHost host, Runner a, Runner b) Two()
    {
        Runner? a = null, b = null;
        var t = TestHost.Start(s =>
        {
            a = s.Object("a").AddComponent<Runner>();
            b = s.Object("b").AddComponent<Runner>();
        });
        t.Step();
        return (t, a!, b!);
    }

    /// <summary>
    /// The note comes before the yield, so count notes are written and the routine ends only when
    /// the last wait resumes.
    /// </summary>
    static IEnumerator Ticks(Runner r, string name, int count, Wait wait)
    {
        for (int i = 0; i < count; i++)
        {
            r.Note(name);
            yield return wait;
        }
    }

    [Fact]
    public void An_ended_handle_of_the_same_owner_runs_the_new_routine_with_its_own_timing()
    {
        var (t, a, _) = Two();
        using var _t = t;
        var first = a.StartRoutine(Ticks(a, "one", 1, Wait.NextFrame));
        // The body ran to its first yield in frame 1 and ends in frame 2; the second step leaves a
        // frame in which the handle is already idle.
        t.Step(2);
        Assert.False(first.isRunning);

        // Reused in the very frame it ended as well as later: each time it behaves as a new routine.
        var again = a.StartRoutine(Ticks(a, "two", 2, Wait.EndOfFrame), first);
        Assert.Same(first, again);
        Assert.True(again.isRunning);
        // StartRoutine runs the body up to its first yield before returning, so the first note
        // bears this frame's number. Started in frame 3, the notes read 3:two and 4:two, and the
        // last wait ends with frame 5, within the three steps.
        var startFrame = Time.frameCount;
        t.Step(3);
        Assert.False(again.isRunning);
        Assert.Equal(new[] { $"{startFrame}:two", $"{startFrame + 1}:two" }, a.log.Where(l => l.EndsWith("two")));
        Assert.Equal(0, RoutineScheduler.runningCount);
    }

    [Fact]
    public void A_reserved_handle_reads_as_ended_until_a_routine_is_started_on_it()
    {
        var (t, a, _) = Two();
        using var _t = t;
        // Reserving ties a handle to its owner without starting anything, so the scheduler's count
        // stays at zero until the handle is passed to StartRoutine.
        var reserved = a.ReserveRoutine();
        Assert.False(reserved.isRunning);
        Assert.Same(a, reserved.owner);
        Assert.Equal(0, RoutineScheduler.runningCount);
        Assert.Same(reserved, a.StartRoutine(Ticks(a, "first", 2, Wait.NextFrame), reserved));
        Assert.True(reserved.isRunning);
        t.Step(3);
        Assert.Equal(2, a.log.Count(l => l.EndsWith(":first")));
        Assert.False(reserved.isRunning);
    }

    [Fact]
    public void A_running_handle_or_another_owners_handle_is_never_taken_over()
    {
        var (t, a, b) = Two();
        using var _t = t;
        var running = a.StartRoutine(Ticks(a, "long", 100, Wait.NextFrame));
        // Passing a handle that is still running is allowed: the new routine gets a different
        // handle and the old one goes on undisturbed.
        var fresh = a.StartRoutine(Ticks(a, "short", 1, Wait.NextFrame), running);
        Assert.NotSame(running, fresh);
        Assert.True(running.isRunning);

        var ended = b.StartRoutine(Ticks(b, "b", 1, Wait.NextFrame));
        t.Step(2);
        Assert.False(ended.isRunning);
        // The handle has ended, but it belongs to b. Taking it for a would change its owner, so a
        // must receive a handle of its own.
        var mine = a.StartRoutine(Ticks(a, "mine", 3, Wait.NextFrame), ended);
        Assert.NotSame(ended, mine);
        Assert.False(ended.isRunning);
        Assert.Same(b, ended.owner);
        // The two are "long" and "mine"; "short" had one tick and ended during the two steps.
        Assert.Equal(2, RoutineScheduler.runningCount);
    }

    [Fact]
    public void A_handle_reused_while_it_waits_for_the_end_of_the_frame_does_not_resume_its_new_routine_early()
    {
        var (t, a, _) = Two();
        using var _t = t;
        // The iterator captures this variable and reads it only after its first yield, by which
        // time the assignment below has been made.
        Routine? handle = null;
        // Stops itself at the end of a frame; the restart from the same end of frame must wait its own turn.
        handle = a.StartRoutine(Restarter());
        t.Step(3);
        Assert.Equal(1, a.log.Count(l => l.EndsWith(":restarted")));
        Assert.Equal(1, a.log.Count(l => l.EndsWith(":after")));

        IEnumerator Restarter()
        {
            yield return Wait.EndOfFrame;
            // Stop has to come first, because a running handle is not reused. Stopping from inside
            // does not cut the body short, so the start on the next statement still runs.
            handle!.Stop();
            a.StartRoutine(Restarted(), handle);
        }

        IEnumerator Restarted()
        {
            a.Note("restarted");
            yield return Wait.NextFrame;
            a.Note("after");
        }
    }

    [Fact]
    public void Restarting_a_routine_on_its_own_ended_handle_allocates_nothing_for_the_handle()
    {
        var (t, a, _) = Two();
        using var _t = t;
        // An iterator method would allocate a new object for each call and hide the cost of the
        // handle, so one body is kept and rewound.
        var body = new OneFrame();
        var handle = a.StartRoutine(body.Again());
        t.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            handle = a.StartRoutine(body.Again(), handle);
            // Two frames let the body end before the next round, since a handle still running
            // would be refused and a new one made.
            t.Step(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One run before the measurement and 50 within it.
        Assert.Equal(51, body.runs);
    }

    /// <summary>
    /// Steps a routine keeps do what the iterator written out does, in the same frames; a start while a run
    /// still goes gets a run of its own; and starting a kept routine again allocates nothing.
    /// </summary>
    [Fact]
    public void A_kept_routine_of_steps_runs_as_its_iterator_does_and_restarts_without_allocating()
    {
        var (t, a, b) = Two();
        using var _t = t;
        var shortWait = Wait.Seconds(0.1f);
        IEnumerator Written(Runner r)
        {
            r.Note("lie");
            yield return shortWait;
            r.Note("fade");
            yield return Wait.NextFrame;
            r.Note("back");
        }
        // Each pair is an action and the wait that follows it. The final wait has no counterpart
        // in the iterator, but no note comes after it.
        RoutineSteps Steps(Runner r) => new((() => r.Note("lie"), shortWait), (() => r.Note("fade"), Wait.NextFrame), (() => r.Note("back"), shortWait));

        a.StartRoutine(Written(a));
        var kept = new KeptRoutine(b, () => Steps(b));
        kept.Start();
        t.Step(10);
        // The entries carry frame numbers, so equal logs mean equal timing as well as equal order.
        Assert.Equal(a.log, b.log);
        Assert.Equal(3, b.log.Count);
        Assert.False(kept.isRunning);

        // Overlapping starts: the second gets its own run and both finish.
        a.log.Clear();
        b.log.Clear();
        a.StartRoutine(Written(a));
        kept.Start();
        // The wait of 0.1 s takes about six frames, so two frames later the first runs are still
        // in it and the next starts overlap them.
        t.Step(2);
        a.StartRoutine(Written(a));
        kept.Start();
        t.Step(12);
        Assert.Equal(a.log, b.log);
        Assert.Equal(6, b.log.Count);

        int ran = 0;
        var counting = new KeptRoutine(b, () => new RoutineSteps((() => ran++, shortWait), (() => ran++, null)));
        // One full run goes first so that what is made once is not charged to the restarts.
        counting.Start();
        t.Step(10);
        long made = 0;
        for (int i = 0; i < 20; i++)
        {
            // Only the call to Start is measured; the frames stepped between restarts lie outside
            // the readings.
            var before = GC.GetAllocatedBytesForCurrentThread();
            counting.Start();
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            t.Step(10);
        }
        Assert.Equal(0, made);
        // Two actions a run, over one warming run and 20 measured ones.
        Assert.Equal(42, ran);
    }

    /// <summary>A body the caller keeps and rewinds, as a hot caller does.</summary>
    sealed class OneFrame : IEnumerator
    {
        int step;
        public int runs;
        public object? Current => null;
        public IEnumerator Again()
        {
            // Rewinding is only right once the previous run has ended, as the same object is
            // handed out again.
            step = 0;
            return this;
        }
        public bool MoveNext()
        {
            // The first call counts a run and yields null, which waits one frame; the second call
            // ends the routine.
            if (step++ == 0)
            {
                runs++;
                return true;
            }
            return false;
        }
        public void Reset() => step = 0;
    }
}
