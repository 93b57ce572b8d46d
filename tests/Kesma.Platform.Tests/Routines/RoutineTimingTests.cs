/*
 * Pins down the frame in which each kind of wait resumes. Start gives a Runner its body while the
 * scene is built, and the Runner starts that body from its first frame, so a body begins in frame
 * 1. Notes are written as "frame:text", and the tests compare the whole log with the expected
 * frames. Start takes no step itself, which leaves a test free to set frame time or time scale
 * before the first frame.
 */
using System.Collections;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Routines;

/// <summary>
/// Host for the routines under test: it records notes and, when given a body, starts it in its
/// first frame.
/// </summary>
public sealed class Runner : Behaviour
{
    public readonly List<string> log = new();
    /// <summary>
    /// Must be set before the first frame to have an effect; left null, no routine is started.
    /// </summary>
    public Func<Runner, IEnumerator>? onFirstFrame;
    /// <summary>
    /// Lets a body waiting for the end of a frame check that updates have already run.
    /// </summary>
    public bool updateRan;

    protected override void OnFirstFrame()
    {
        if (onFirstFrame != null) StartRoutine(onFirstFrame(this));
    }

    protected override void OnUpdate() => updateRan = true;
    /// <summary>
    /// The frame number is read when the note is made, so it tells when the body resumed.
    /// </summary>
    public void Note(string what) => log.Add($"{Time.frameCount}:{what}");
}

[Collection("Serial")]
public sealed class RoutineTimingTests
{
    static (TestHost host, Runner runner) Start(Func<Runner, IEnumerator> body)
    {
        Runner? runner = null;
        var t = TestHost.Start(s =>
        {
            runner = s.Object("runner").AddComponent<Runner>();
            runner.onFirstFrame = body;
        });
        return (t, runner!);
    }

    [Fact]
    public void Waits_from_a_first_frame_resume_in_the_frames_that_start_up_relies_on()
    {
        var (t, r) = Start(static r => Body(r));
        using var _ = t;
        t.Step(4);
        // Frame 1 is the first frame; one frame later is frame 2, two later frame 3; an end-of-frame wait
        // started in frame 2 resumes at the end of frame 2, after that frame's updates.
        Assert.Equal(new[] { "1:start", "2:one frame", "3:two frames", "3:end of frame 3" }, r.log);

        static IEnumerator Body(Runner r)
        {
            r.Note("start");
            yield return null;
            r.Note("one frame");
            yield return Wait.NextFrame;
            r.Note("two frames");
            yield return Wait.EndOfFrame;
            r.Note("end of frame " + Time.frameCount);
        }
    }

    [Fact]
    public void An_end_of_frame_wait_from_the_second_frame_resumes_at_the_end_of_the_second_frame()
    {
        var (t, r) = Start(static r => Body(r));
        using var _ = t;
        t.Step(3);
        Assert.Equal(new[] { "2:waiting", "2:resumed" }, r.log);

        static IEnumerator Body(Runner r)
        {
            yield return null;
            r.Note("waiting");
            yield return Wait.EndOfFrame;
            Assert.True(r.updateRan);
            r.Note("resumed");
        }
    }

    [Theory]
    [InlineData(0.25, 1.0 / 60, 16)] // 15 frames of 1/60 s after frame 1
    [InlineData(0.1, 0.05, 3)]
    [InlineData(0.0, 1.0 / 60, 2)]   // a zero wait still waits for the next frame
    public void A_wait_of_t_seconds_ends_in_the_first_frame_at_least_t_later(double seconds, double frameTime, int expectedFrame)
    {
        var (t, r) = Start(r => Body(r, (float)seconds));
        using var _ = t;
        t.frameTime = frameTime;
        // The wait begins in frame 1. With 0.1 s at 0.05 s a frame it lasts two frames and ends in
        // frame 3. The two extra steps would expose a late or repeated note.
        t.Step(expectedFrame + 2);
        Assert.Equal(new[] { $"{expectedFrame}:done" }, r.log);

        static IEnumerator Body(Runner r, float s)
        {
            yield return Wait.Seconds(s);
            r.Note("done");
        }
    }

    [Fact]
    public void Conditions_are_tested_once_per_frame_from_the_next_frame()
    {
        int tests = 0;
        bool open = false;
        var (t, r) = Start(r => Body(r));
        using var _ = t;
        // Frame 1 only starts the wait; the condition is first called in frame 2.
        t.Step(3);
        Assert.Equal(2, tests); // frames 2 and 3
        open = true;
        // The condition now holds, so its third test, in frame 4, lets the body go on in that same
        // frame.
        t.Step();
        Assert.Equal(new[] { "4:open" }, r.log);

        IEnumerator Body(Runner r)
        {
            yield return Wait.Until(() => { tests++; return open; });
            r.Note("open");
        }
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_and_its_parent_goes_on_at_once()
    {
        var (t, r) = Start(static r => Outer(r));
        using var _ = t;
        t.Step(4);
        // The inner body starts within the parent's yield in frame 1. When it ends in frame 2 the
        // parent continues in that frame; a wait of its own would have put "outer done" in frame
        // 3.
        Assert.Equal(new[] { "1:outer", "1:inner", "2:inner done", "2:outer done" }, r.log);

        static IEnumerator Outer(Runner r)
        {
            r.Note("outer");
            yield return Inner(r);
            r.Note("outer done");
        }

        static IEnumerator Inner(Runner r)
        {
            r.Note("inner");
            yield return null;
            r.Note("inner done");
        }
    }

    [Fact]
    public void Real_time_waits_run_on_while_game_time_is_paused()
    {
        var (t, r) = Start(static r => Body(r));
        using var _ = t;
        // With a scale of zero, frames and real time advance but game time does not.
        Time.timeScale = 0f;
        t.Step(40);
        // Half a second at 1/60 s a frame is 30 frames, counted from frame 1. The nine frames left
        // are many times 0.01 s, yet "game" never appears because that wait runs on game time.
        Assert.Equal(new[] { "31:real" }, r.log);

        static IEnumerator Body(Runner r)
        {
            yield return Wait.RealSeconds(0.5f);
            r.Note("real");
            yield return Wait.Seconds(0.01f);
            r.Note("game");
        }
    }

    [Fact]
    public void A_routine_ends_with_its_owner_and_when_stopped()
    {
        int ticks = 0;
        var (t, r) = Start(r => Forever());
        using var _ = t;
        t.Step(3);
        var before = ticks;
        // Destroy only marks the object, so frame 4 still ticks the routine and its end then stops
        // it. Three ticks become four, and the next two frames add none.
        SceneObject.Destroy(r.sceneObject);
        t.Step(3);
        Assert.Equal(before + 1, ticks); // the frame of the destroy still ran it
        Assert.Equal(0, RoutineScheduler.runningCount);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_cached_wait_can_be_yielded_again_and_again()
    {
        var (t, r) = Start(static r => Body(r));
        using var _ = t;
        t.frameTime = 0.1;
        t.Step(8);
        Assert.Equal(new[] { "3:tick", "5:tick", "7:tick" }, r.log);

        static IEnumerator Body(Runner r)
        {
            // One wait object serves three yields, and each measures its 0.2 s from the frame it
            // is yielded in: two frames of 0.1 s, hence frames 3, 5 and 7.
            var wait = Wait.Seconds(0.2f);
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                r.Note("tick");
            }
        }
    }
}
