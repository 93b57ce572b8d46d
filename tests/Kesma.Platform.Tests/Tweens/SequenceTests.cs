/*
 * Checks how a Sequence lays tweens, pauses, callbacks and other sequences on one timeline and
 * plays them. A test starts a host, builds the sequence, steps whole frames and compares positions
 * or a log of callbacks. Several cases use 0.05 second frames so that the times fall on whole
 * frames; the others run at the default of 60 frames a second, so 15 steps are 0.25 seconds.
 * Tweens and the frame clock are shared, hence the serial collection.
 */
using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;
using static TweenStage;

[Collection("Serial")]
public sealed class SequenceTests
{
    [Fact]
    public void Append_join_interval_and_callback_play_in_timeline_order()
    {
        using var host = Start(frameTime: 0.05);
        var box = Object("box");
        var log = new List<string>();
        // Puts the frame number in front, so the log shows both the order and the frame in which
        // something fired.
        void Note(string what) => log.Add($"{Time.frameCount}:{what}");

        var a = box.transform.TweenPositionX(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => Note("a"));
        var b = box.transform.TweenPositionY(1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => Note("b"));
        var c = box.transform.TweenPositionZ(1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => Note("c"));
        var sequence = Tweens.Sequence()
            .Append(a)             // 0.0 - 0.2
            .Join(b)               // 0.0 - 0.1
            .AppendInterval(0.1f)  // 0.2 - 0.3
            .AppendCallback(() => Note("callback"))
            .Append(c);            // 0.3 - 0.4
        sequence.OnComplete(() => Note("sequence"));
        Assert.Equal(0.4f, sequence.duration, tolerance: 1e-6f);

        // One frame is 0.05 seconds: x has done 0.05 / 0.2 = 0.25 of its way and y 0.05 / 0.1 =
        // 0.5. Being driven twice in the frame would double both.
        host.Step();
        // Driven once a frame by the sequence alone, not also by the system.
        Near(new Vector3(0.25f, 0.5f, 0f), box.transform.position);
        // Five frames make 0.25 seconds, which lies in the pause, so x and y have arrived and z
        // has not begun.
        host.Step(4);
        Near(new Vector3(1f, 1f, 0f), box.transform.position);
        host.Step(3);

        // The times 0.1, 0.2, 0.3 and 0.4 fall on frames 2, 4, 6 and 8. The last tween and the
        // sequence end in the same frame, and the tween reports first.
        Assert.Equal(new[] { "2:b", "4:a", "6:callback", "8:c", "8:sequence" }, log);
        Near(Vector3.One, box.transform.position);
        Assert.True(a.isComplete && b.isComplete && c.isComplete && sequence.isComplete);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Everything_crossed_in_one_jump_still_fires_in_timeline_order()
    {
        using var host = Start();
        var log = new List<string>();
        var longer = Tweens.Float(0f, 1f, 0.3f, _ => { }).OnComplete(() => log.Add("longer"));
        var shorter = Tweens.Float(0f, 1f, 0.1f, _ => { }).OnComplete(() => log.Add("shorter"));
        var sequence = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(longer)
            .Join(shorter)
            .AppendCallback(() => log.Add("end"));
        sequence.OnComplete(() => log.Add("sequence"));
        // Jumps from 0 to the end in one go. "shorter" ends at 0.1 and "longer" at 0.3, so they
        // must fire by end time and not in the order they were added.
        sequence.Complete();
        Assert.Equal(new[] { "start", "shorter", "longer", "end", "sequence" }, log);
    }

    [Fact]
    public void A_looping_sequence_plays_each_pass_anew_with_its_callbacks()
    {
        using var host = Start(frameTime: 0.05);
        var arrow = Object("arrow");
        int passes = 0;
        var bob = Tweens.Sequence()
            .Append(arrow.transform.TweenLocalPositionY(1f, 0.2f).SetEase(Ease.Linear))
            .Append(arrow.transform.TweenLocalPositionY(0f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => passes++);
        bob.SetLoops(-1);

        var heights = new List<float>();
        // One pass lasts 0.4 seconds, which is eight frames, so sixteen steps cover two full
        // passes.
        for (int i = 0; i < 16; i++)
        {
            host.Step();
            heights.Add(MathF.Round(arrow.transform.localPosition.Y, 3));
        }
        var onePass = new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f };
        Assert.Equal(onePass.Concat(onePass), heights);
        Assert.Equal(2, passes);
        Assert.True(bob.isActive);

        // The arrow stands at 0 at the end of a pass. Eight more frames would be another whole
        // pass, so an unchanged height and count show that the loop has stopped.
        bob.Kill();
        host.Step(8);
        Assert.Equal(0f, arrow.transform.localPosition.Y);
        Assert.Equal(2, passes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the tween sits in a sequence of its own, which the outer one plays backwards
    public void A_yoyo_sequence_plays_back_to_its_start_and_fires_callbacks_only_going_forward(bool nested)
    {
        using var host = Start(frameTime: 0.05);
        // Starts at a value outside the tween's range, so a first frame without an update would
        // show in the path.
        float x = -1f;
        int calls = 0;
        Tween part = Tweens.Float(0f, 1f, 0.2f, v => x = v).SetEase(Ease.Linear);
        if (nested) part = Tweens.Sequence().Append(part);
        var sequence = Tweens.Sequence()
            .Append(part)
            .AppendCallback(() => calls++);
        // Two yoyo loops are one pass forward and one back, 0.2 seconds or four frames each.
        sequence.SetLoops(2, LoopType.Yoyo);
        var path = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            path.Add(MathF.Round(x, 3));
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f }, path);
        // The callback sits at 0.2, right at the turning point, where playing backwards could
        // easily fire it a second time.
        Assert.Equal(1, calls);
        Assert.True(sequence.isComplete);
    }

    [Fact]
    public void A_tween_in_a_sequence_reads_its_start_when_its_turn_comes()
    {
        using var host = Start();
        var box = Object("box");
        // The first tween ends at 5, the relative one adds 1 to the value it finds, giving 6, and
        // the last waits 0.25 seconds before it goes to 0. Reading the start values while building
        // would give other results.
        Tweens.Sequence()
            .Append(box.transform.TweenPositionX(5f, 0.25f))
            .Append(box.transform.TweenPositionX(1f, 0.25f).SetRelative())
            .Append(box.transform.TweenPositionX(0f, 0.25f).SetDelay(0.25f));
        host.Step(30);
        Assert.Equal(6f, box.transform.position.X, tolerance: 1e-4f);
        // These 15 frames are the delay of the last tween, so x must stay at 6.
        host.Step(15);
        Assert.Equal(6f, box.transform.position.X, tolerance: 1e-4f);
        host.Step(15);
        Assert.Equal(0f, box.transform.position.X);
    }

    [Fact]
    public void A_tween_told_to_loop_for_ever_plays_once_inside_a_sequence()
    {
        using var host = Start();
        bool after = false;
        // An endless tween would leave no time at which the callback could come, so the sequence
        // counts a single play of 0.25 seconds.
        var sequence = Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, 0.25f, _ => { }).SetLoops(-1))
            .AppendCallback(() => after = true);
        Assert.Equal(0.25f, sequence.duration);
        host.Step(15);
        Assert.True(after);
        Assert.True(sequence.isComplete);
    }

    [Fact]
    public void Killing_with_complete_fires_the_rest_in_order_and_killing_without_fires_nothing()
    {
        using var host = Start();
        var log = new List<string>();
        // Builds a sequence with one callback at 0 and one at 1 second, so after two frames the
        // first has fired and the second is still to come.
        Sequence Make(string name) => Tweens.Sequence()
            .AppendCallback(() => log.Add(name + " first"))
            .AppendInterval(1f)
            .AppendCallback(() => log.Add(name + " second"));
        var kept = Make("kept");
        var dropped = Make("dropped");
        kept.OnComplete(() => log.Add("kept done"));
        dropped.OnComplete(() => log.Add("dropped done"));
        host.Step(2);
        kept.Kill(complete: true);
        dropped.Kill();
        // Steps past the moment the second callback was due, so a dropped sequence that was still
        // running would show up in the log.
        host.Step(60);
        Assert.Equal(new[] { "kept first", "dropped first", "kept second", "kept done" }, log);
    }

    [Fact]
    public void A_sequence_dies_with_the_target_of_any_tween_inside_and_is_found_by_it()
    {
        using var host = Start();
        var mesh = Object("mesh");
        var other = Object("other");
        bool done = false;
        var destroyed = Tweens.Sequence().Append(mesh.transform.TweenLocalPositionY(1f, 1f)).AppendInterval(1f);
        destroyed.OnComplete(() => done = true);
        var killed = Tweens.Sequence().Append(other.transform.TweenScale(2f, 1f));
        host.Step(5);

        // The sequence has no target of its own given here; it is found through the tween inside
        // it and counted once.
        Assert.Equal(1, Tweens.Kill(other));
        Assert.False(killed.isActive);

        SceneObject.Destroy(mesh);
        host.Step(2);
        Assert.False(destroyed.isActive);
        // The sequence would have lasted 2 seconds, which is 120 frames, so its completion would
        // have fired by now had it lived on.
        host.Step(120);
        Assert.False(done);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_plays_its_part_of_the_timeline()
    {
        using var host = Start(frameTime: 0.05);
        var log = new List<string>();
        // Placed at 0.1 in the outer timeline, the inner callback falls at 0.1 + 0.1 = 0.2
        // seconds, which is frame 4. The outer callback has the same time but was appended later,
        // so it fires second.
        var inner = Tweens.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"{Time.frameCount}:inner"));
        Tweens.Sequence()
            .AppendInterval(0.1f)
            .Append(inner)
            .AppendCallback(() => log.Add($"{Time.frameCount}:outer"));
        host.Step(6);
        Assert.Equal(new[] { "4:inner", "4:outer" }, log);
    }

    [Fact]
    public void Tweens_that_cannot_be_placed_are_refused_plainly()
    {
        using var host = Start();
        var box = Object("box");
        var sequence = Tweens.Sequence();
        var running = box.transform.TweenPositionX(1f, 1f);
        var placed = box.transform.TweenPositionY(1f, 1f);
        sequence.Append(placed);
        // A tween has one place at most: two sequences holding it would both drive it.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        outer.Append(inner);
        // The inner sequence already lies in the outer one, so this would make each contain the
        // other.
        Assert.Throws<InvalidOperationException>(() => inner.Append(outer));
        // An empty handle has no tween to place.
        Assert.Equal(sequence.duration, sequence.Append(default).duration);

        // A tween that is already dead keeps its place and never plays: no reason to fail the caller.
        var dead = box.transform.TweenPositionZ(5f, 0.1f);
        dead.Kill();
        var withDead = Tweens.Sequence().Append(dead);
        Assert.Equal(0.1f, withDead.duration);

        // Ten frames are about 0.17 seconds: enough for the 0.1 second sequence to finish, while
        // the 1 second tween and sequence have started and are still under way. Neither of these
        // can then be placed or extended.
        host.Step(10);
        Assert.Equal(0f, box.transform.position.Z);
        Assert.True(withDead.isComplete);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendCallback(() => { }));
    }

    [Theory]
    [InlineData(0.1f, 0.4f)] // lengths whose sum does not fit a float exactly
    [InlineData(0.2f, 0.7f)]
    [InlineData(0.25f, 0.25f)]
    public void A_callback_at_the_very_end_fires_before_the_sequence_completes(float first, float second)
    {
        using var host = Start();
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .AppendInterval(first)
            .Append(Tweens.Float(0f, 1f, second, _ => { }))
            .AppendCallback(() => log.Add("end"));
        sequence.OnComplete(() => log.Add("done"));
        // The extra 0.1 seconds carries the clock safely past the end, whatever the rounding of
        // the sum.
        host.StepSeconds(first + second + 0.1);
        Assert.Equal(new[] { "end", "done" }, log);

        var looped = Tweens.Sequence().AppendInterval(first).AppendInterval(second).AppendCallback(() => log.Add("pass"));
        looped.SetLoops(3);
        // Jumping to the end must still cross the end of all three passes, with the callback
        // firing once in each.
        looped.Complete();
        Assert.Equal(3, log.Count(l => l == "pass"));
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_it_there()
    {
        using var host = Start();
        var log = new List<string>();
        // Assigned before the lambda is built, because the compiler refuses to capture an
        // unassigned variable. The callback reads it when it runs and then finds the real
        // sequence.
        Sequence sequence = default;
        // All three callbacks lie at time 0 and fall due in the same frame, so the kill has to
        // take effect in the middle of that frame's round.
        sequence = Tweens.Sequence()
            .AppendCallback(() => log.Add("one"))
            .AppendCallback(() => { log.Add("two"); sequence.Kill(); })
            .AppendCallback(() => log.Add("three"));
        host.Step(3);
        Assert.Equal(new[] { "one", "two" }, log);
    }
}
