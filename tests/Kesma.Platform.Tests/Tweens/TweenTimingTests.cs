/*
 * Checks when tweens begin, move, loop, complete and die, by counting whole frames of a headless
 * host. A typical test starts a host, makes a tween, steps a chosen number of frames and compares
 * the tweened value and the callback's frame number with figures worked out from duration divided
 * by frame time. At the default 1/60 s, 0.5 s is 30 frames. A tween needs a running host before it
 * is made, and its value changes only when the host steps or the tween is completed by hand. A
 * small component covers the case of a tween made inside a frame instead of between frames.
 */
using System.Numerics;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;
using static TweenStage;

/// <summary>Starts a tween on its first frame, as game components do, and notes the frames things happen in.</summary>
public sealed class TweenStarter : Component
{
    /// <summary>
    /// Entries read "frame:event" and are compared in order, so both the frame numbers and the
    /// sequence matter.
    /// </summary>
    public readonly List<string> log = new();
    public Tween? tween;

    protected override void OnFirstFrame()
    {
        tween = transform.TweenPositionX(1f, 0.5f).OnComplete(() => log.Add($"{Time.frameCount}:done"));
        log.Add($"{Time.frameCount}:started");
    }
}

/// <summary>
/// Starting a host sets process-wide state such as the current stores, and the tween count is
/// static too. Sharing one collection keeps these tests from running at the same time as others in
/// it.
/// </summary>
[Collection("Serial")]
public sealed class TweenTimingTests
{
    /// <summary>
    /// Frames are duration divided by frame time: 0.5 s at 1/60 s is 30, and 0.3 s at 0.1 s is 3.
    /// The last rows matter because such times have no exact binary form, and a rounding slip would
    /// finish a frame early or late.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0 / 60, 30)]
    [InlineData(0.25, 1.0 / 60, 15)]
    [InlineData(0.5, 1.0 / 30, 15)]
    [InlineData(0.1, 0.05, 2)]
    [InlineData(0.3, 0.1, 3)]
    public void A_tween_made_before_a_frame_completes_after_exactly_its_duration_of_frames(double duration, double frameTime, int frames)
    {
        using var host = Start(frameTime);
        var box = Object("box");
        int calls = 0, calledIn = -1;
        var tween = box.transform.TweenPositionX(1f, (float)duration).OnComplete(() => { calls++; calledIn = Time.frameCount; });

        // One frame short of the end the tween must still be running and below its target, which
        // catches completion that comes too early.
        host.Step(frames - 1);
        Assert.True(tween.isActive);
        Assert.True(box.transform.position.X < 1f);

        host.Step(1);
        Assert.Equal(frames, calledIn);
        // Compared without a tolerance: the last frame must land on the target itself, not on an
        // eased value close to it.
        Assert.Equal(1f, box.transform.position.X);
        Assert.True(tween.isComplete);
        Assert.False(tween.isActive);

        host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_one()
    {
        // The component makes its tween inside frame 1, so the position is still 0 after that
        // frame. Its 30 frames are then 2 to 31, which gives "31:done".
        using var host = TestHost.Start(s => s.Object("mover").AddComponent<TweenStarter>());
        var starter = host.Find("mover").GetComponent<TweenStarter>()!;
        host.Step(1);
        Assert.Equal(0f, starter.transform.position.X);
        host.Step(30);
        Assert.Equal(new[] { "1:started", "31:done" }, starter.log);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_waits_for_the_next_frame()
    {
        using var host = Start();
        var box = Object("box");
        int secondDoneIn = -1;
        // The first tween completes in frame 30 and its callback makes the second. If the second
        // also advanced in that frame, the position would already be past 1 and it would finish in
        // frame 59 instead of 60.
        box.transform.TweenPositionX(1f, 0.5f).OnComplete(() =>
            box.transform.TweenPositionX(2f, 0.5f).OnComplete(() => secondDoneIn = Time.frameCount));
        host.Step(30);
        Assert.Equal(1f, box.transform.position.X);
        host.Step(30);
        Assert.Equal(60, secondDoneIn);
        Assert.Equal(2f, box.transform.position.X);
    }

    [Fact]
    public void Tweens_that_name_no_easing_follow_OutQuad()
    {
        using var host = Start();
        var box = Object("box");
        box.transform.TweenPositionX(1f, 0.5f);
        // Frame 15 of 30 is half way. OutQuad gives 1 - (1 - 0.5)² = 0.75, where a linear tween
        // would give 0.5.
        host.Step(15);
        Assert.Equal(0.75f, box.transform.position.X, tolerance: 1e-4f);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var host = Start();
        var box = Object("box");
        // The delay of 0.2 s is 12 frames, stepped below as 5 and then 7. Linear easing keeps the
        // later figures simple: from 4 to 10, half way is 7.
        var tween = box.transform.TweenPositionX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.2f);
        host.Step(5);
        Assert.False(tween.hasStarted);
        // Something else moves the value while the tween waits: the tween starts from there.
        box.transform.position = new Vector3(4f, 0, 0);
        host.Step(7);
        Assert.True(tween.hasStarted);
        Assert.Equal(4f, box.transform.position.X, tolerance: 1e-4f);
        host.Step(15);
        Assert.Equal(7f, box.transform.position.X, tolerance: 1e-3f);
        host.Step(15);
        Assert.True(tween.isComplete);
        Assert.Equal(10f, box.transform.position.X);
    }

    [Fact]
    public void Killing_without_completing_leaves_the_value_and_never_calls_back()
    {
        using var host = Start();
        var box = Object("box");
        bool called = false;
        var tween = box.transform.TweenPositionX(1f, 0.5f).OnComplete(() => called = true);
        host.Step(10);
        var where = box.transform.position.X;
        tween.Kill();
        host.Step(40);
        Assert.Equal(where, box.transform.position.X);
        Assert.False(called);
        Assert.False(tween.isActive);
        Assert.False(tween.isComplete);
        // A killed tween is finished with, so asking it to complete afterwards must not bring the
        // callback to life.
        tween.Kill(complete: true);
        Assert.False(called);
    }

    /// <summary>
    /// Each row is loop count, loop type and the value expected after completing early. An even
    /// number of Yoyo passes ends at the start value, while Incremental adds the whole change once
    /// per pass, so three passes from 0 to 1 end at 3.
    /// </summary>
    public static TheoryData<int, LoopType, float> Ends() => new()
    {
        { 1, LoopType.Restart, 1f },
        { 3, LoopType.Restart, 1f },
        { 2, LoopType.Yoyo, 0f },       // back where it began
        { 3, LoopType.Yoyo, 1f },
        { 3, LoopType.Incremental, 3f },
        { -1, LoopType.Incremental, 1f }, // for ever: the end of the pass under way
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Killing_with_complete_jumps_to_the_end_and_calls_back_once(int loops, LoopType type, float end)
    {
        using var host = Start();
        float value = 0f;
        int calls = 0;
        var tween = Tweens.Float(0f, 1f, 1f, v => value = v).SetLoops(loops, type).OnComplete(() => calls++);
        // Ten frames are a sixth of the one-second first pass, so the endless row is still in that
        // pass and ends at 1.
        host.Step(10);
        tween.Kill(complete: true);
        Assert.Equal(end, value);
        Assert.Equal(1, calls);
        Assert.True(tween.isComplete);
        host.Step(5);
        tween.Complete();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Completing_a_tween_that_has_not_started_reads_its_start_first()
    {
        using var host = Start();
        var box = Object("box", new Vector3(2, 0, 0));
        // No frame is stepped, so the five-second delay is still running when the tween is
        // completed. The end depends on the start value: 2 read from the object plus the change of
        // 3 gives 5.
        var tween = box.transform.TweenPositionX(3f, 1f).SetRelative().SetDelay(5f);
        tween.Complete();
        Assert.Equal(5f, box.transform.position.X);
    }

    /// <summary>
    /// On the frame where a pass ends and another follows, Restart already shows the new pass's 0.
    /// Only the last pass shows 1.
    /// </summary>
    public static TheoryData<LoopType, float[]> LoopPaths() => new()
    {
        // Two frames a pass: the value each frame, three passes.
        { LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f } },
        { LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f } },
        { LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f } },
    };

    [Theory]
    [MemberData(nameof(LoopPaths))]
    public void Loops_play_their_passes_and_complete_once_after_the_last(LoopType type, float[] path)
    {
        using var host = Start(frameTime: 0.05);
        float value = -1f;
        int calls = 0, calledIn = -1;
        Tweens.Float(0f, 1f, 0.1f, v => value = v).SetEase(Ease.Linear).SetLoops(3, type)
            .OnComplete(() => { calls++; calledIn = Time.frameCount; });
        var seen = new List<float>();
        for (int i = 0; i < path.Length; i++)
        {
            host.Step();
            // The paths are compared exactly, so rounding removes the small float error of the
            // interpolation.
            seen.Add(MathF.Round(value, 4));
        }
        Assert.Equal(path, seen);
        host.Step(4);
        Assert.Equal(1, calls);
        Assert.Equal(6, calledIn);
    }

    [Fact]
    public void A_tween_looping_for_ever_runs_until_killed()
    {
        using var host = Start();
        int passes = 0;
        bool completed = false;
        float last = 0f;
        // A value lower than the one before marks the start of a new pass. Ten seconds of 0.1 s
        // passes make about 100 such drops, and the range allows for rounding at the boundaries.
        var tween = Tweens.Float(0f, 1f, 0.1f, v => { if (v < last) passes++; last = v; })
            .SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed = true);
        host.StepSeconds(10);
        Assert.True(tween.isActive);
        Assert.InRange(passes, 98, 100);
        tween.Kill();
        host.Step(10);
        Assert.False(tween.isActive);
        Assert.False(completed);
    }

    public static TheoryData<string> Relatives() => new() { "position", "local y", "scale", "float", "euler" };

    [Theory]
    [MemberData(nameof(Relatives))]
    public void A_relative_tween_ends_at_its_start_plus_the_given_change(string kind)
    {
        using var host = Start();
        var box = Object("box", new Vector3(1, 2, 3));
        box.transform.localScale = new Vector3(2, 2, 2);
        box.transform.eulerAngles = new Vector3(0, 30, 0);
        float number = 0f;
        // Reading is put off in a delegate because the value is wanted after the frames have been
        // stepped, not when the case is set up.
        Func<object> read;
        object expected;
        switch (kind)
        {
            case "position":
                box.transform.TweenPosition(new Vector3(1, 0, -1), 0.2f).SetRelative();
                read = () => box.transform.position;
                expected = new Vector3(2, 2, 2);
                break;
            case "local y":
                box.transform.TweenLocalPositionY(-2f, 0.2f).SetRelative();
                read = () => box.transform.localPosition;
                expected = new Vector3(1, 0, 3);
                break;
            case "scale":
                box.transform.TweenScale(0.5f, 0.2f).SetRelative();
                read = () => box.transform.localScale;
                expected = new Vector3(2.5f, 2.5f, 2.5f);
                break;
            case "float":
                // With SetRelative the second argument is a change and not an end: from 2 by 3
                // gives 5.
                Tweens.Float(2f, 3f, 0.2f, v => number = v).SetRelative();
                read = () => number;
                expected = 5f;
                break;
            default:
                box.transform.TweenRotation(new Vector3(0, 45, 0), 0.2f).SetRelative();
                read = () => MathF.Round(box.transform.eulerAngles.Y, 3);
                expected = 75f;
                break;
        }
        // Twelve frames at 1/60 s are the 0.2 s that every case uses.
        host.Step(12);
        if (expected is Vector3 v3) Near(v3, (Vector3)read());
        else Assert.Equal((float)expected, (float)read(), tolerance: 1e-3f);
    }

    [Fact]
    public void A_relative_tween_queued_behind_another_starts_from_where_the_first_left_the_value()
    {
        using var host = Start();
        var box = Object("box");
        box.transform.TweenPositionX(5f, 0.5f);
        // The delay equals the first tween's duration, so the start is read once the value has
        // reached 5, and 5 + 1 = 6. Read at creation, it would have been 0 and the end 1.
        box.transform.TweenPositionX(1f, 0.5f).SetRelative().SetDelay(0.5f);
        host.Step(60);
        Assert.Equal(6f, box.transform.position.X, tolerance: 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_tween_without_a_sound_duration_completes_on_its_first_advance_at_its_end(float duration)
    {
        using var host = Start();
        var box = Object("box");
        int calls = 0, calledIn = -1;
        var tween = box.transform.TweenPosition(new Vector3(3, 4, 5), duration).OnComplete(() => { calls++; calledIn = Time.frameCount; });
        // Zero, negative, NaN and infinite durations all read back as 0, so later arithmetic on
        // the duration meets a plain number.
        Assert.Equal(0f, tween.duration);
        host.Step(3);
        Assert.Equal(new Vector3(3, 4, 5), box.transform.position);
        Assert.Equal(1, calls);
        Assert.Equal(1, calledIn);
    }

    [Fact]
    public void An_instant_tween_looping_for_ever_shows_its_end_each_frame_without_stalling()
    {
        using var host = Start();
        int updates = 0;
        // A pass of no length could repeat without end inside a single frame. Five frames must
        // give exactly five updates, with the tween still active.
        var tween = Tweens.Float(0f, 1f, 0f, _ => updates++).SetLoops(-1);
        host.Step(5);
        Assert.Equal(5, updates);
        Assert.True(tween.isActive);
    }

    /// <summary>
    /// Each maker has one unusable argument: a NaN, an infinity, or a quaternion of length zero,
    /// which cannot be normalised into a rotation.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>> NanMakers() => new()
    {
        { "position", t => t.TweenPosition(new Vector3(float.NaN, 0, 0), 1f) },
        { "local axis", t => t.TweenLocalPositionZ(float.PositiveInfinity, 1f) },
        { "scale", t => t.TweenScale(float.NaN, 1f) },
        { "euler", t => t.TweenLocalRotation(new Vector3(0, float.NaN, 0), 1f) },
        { "zero quaternion", t => t.TweenRotation(default(Quaternion), 1f) },
        { "jump power", t => t.TweenJump(Vector3.One, float.NaN, 1f) },
        { "shake strength", t => t.TweenShakePosition(1f, float.NaN) },
        { "shake randomness", t => t.TweenShakeRotation(1f, 5f, 10, float.NaN) },
        { "punch", t => t.TweenPunchScale(new Vector3(float.NaN), 1f) },
        { "float", _ => Tweens.To(() => 0f, _ => { }, float.NaN, 1f) },
        { "free from", _ => Tweens.Float(float.NaN, 1f, 1f, _ => { }) },
        { "colour", _ => Tweens.To(() => Color.white, _ => { }, new Color(float.NaN, 0, 0), 1f) },
    };

    [Theory]
    [MemberData(nameof(NanMakers))]
    public void Targets_that_are_not_numbers_are_refused_where_the_tween_is_made(string kind, Func<Transform, Tween> make)
    {
        using var host = Start();
        var box = Object(kind);
        Assert.Throws<ArgumentException>(() => make(box.transform));
        // A refused tween must not stay registered, or it would be advanced in later frames.
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void A_start_value_that_is_not_a_number_gives_way_to_the_end()
    {
        using var host = Start();
        // The getter returns NaN when the tween reads its start, and interpolating from NaN would
        // give NaN. The value is therefore at its end after 2 frames, long before the 30 of its
        // duration.
        float value = float.NaN;
        Tweens.To(() => value, v => value = v, 2f, 0.5f);
        host.Step(2);
        Assert.Equal(2f, value);
    }

    [Fact]
    public void Making_a_tween_with_no_host_running_says_why()
    {
        var template = SceneObject.CreateTemplate("loose");
        var e = Assert.Throws<InvalidOperationException>(() => template.transform.TweenPosition(Vector3.One, 1f));
        Assert.Contains("host", e.Message);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence());
        // Killing by target does not need a host: it reports that nothing was killed instead of
        // throwing.
        Assert.Equal(0, Tweens.Kill(template));
    }

    [Fact]
    public void A_faulty_callback_stops_only_its_own_tween_and_is_reported()
    {
        using var host = Start();
        var box = Object("box");
        // Made before the healthy tween, so the test shows that a throw does not keep the other
        // from moving in the same frame. The test host rethrows faults, which is why the step
        // itself throws.
        var faulty = Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        var healthy = box.transform.TweenPositionX(1f, 0.5f);
        var fault = Assert.Throws<HostedFaultException>(() => host.Step());
        Assert.Equal("boom", fault.InnerException!.Message);
        Assert.False(faulty.isActive);
        Assert.True(box.transform.position.X > 0f);
        // With the faulted frame this makes 30, so that frame counted in full towards the healthy
        // tween's 0.5 s.
        host.Step(29);
        Assert.True(healthy.isComplete);
    }

}
