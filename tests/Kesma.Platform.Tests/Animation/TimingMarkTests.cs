using System.Numerics;
using Kesma.Platform.Animation;
using Kesma.Platform.Hosting;
using Kesma.Platform.Tests.Storage;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class TimingMarkTests
{
    /// <summary>A controller with one state playing a 1-second clip whose marks call Hit(label).</summary>
    static AnimatorController Marked(bool looping, float speed, params (float time, string label)[] marks)
    {
        var clip = Rig.Hold("marked", 1f, looping, ("arm", Vector3.Zero));
        foreach (var (time, label) in marks) clip.AddMark(time, "Hit", label);
        var c = new AnimatorController("marks");
        c.baseLayer.AddState("play", clip, speed);
        return c;
    }

    static (float, string)[] Parse(string marks) =>
        marks.Split(' ').Select(m => m.Split('@')).Select(p => (float.Parse(p[1]), p[0])).ToArray();

    [Fact]
    public void A_looping_clip_fires_each_mark_once_per_loop()
    {
        using var rig = Rig.Start(Marked(looping: true, speed: 1f, (0.25f, "start"), (0.75f, "end")));
        rig.Step(48); // three loops of 16 frames

        // The mark at 0.25 lies in the fifth frame's stretch [0.25, 0.3125) of each loop.
        Assert.Equal(new[] { "5:start", "13:end", "21:start", "29:end", "37:start", "45:end" }, rig.marks.entries);
    }

    [Theory]
    // Four times the pace: the first frame covers [0, 0.25) and passes both marks.
    [InlineData("a@0.1 b@0.2", true, 4f, 0f, 2, "1:a 1:b")]
    // A frame from 0.85 to 1.225 wraps: the rest of the old loop first, then the start of the new one.
    [InlineData("a@0.2 b@0.9", true, 6f, 0.85f, 1, "1:b 1:a")]
    // One frame of three whole loops fires the mark three times.
    [InlineData("a@0.5", true, 48f, 0f, 1, "1:a 1:a 1:a")]
    // A mark at the very end of a loop and one at its start both fire where the loops meet, end first.
    [InlineData("start@0 end@1", true, 4f, 0f, 5, "1:start 5:end 5:start")]
    // Without looping every mark fires once, the one at the end when play reaches it.
    [InlineData("mid@0.5 end@1", false, 4f, 0f, 12, "3:mid 5:end")]
    public void Marks_fire_once_per_pass_in_order_however_the_frames_fall(string marks, bool looping, float speed, float start, int frames, string expected)
    {
        using var rig = Rig.Start(Marked(looping, speed, Parse(marks)));
        rig.animator.Play("play", 0, start);
        rig.Step(frames);
        Assert.Equal(expected.Split(' '), rig.marks.entries);
    }

    [Fact]
    public void Marks_call_private_and_inherited_operations_with_their_argument_on_every_component_that_has_them()
    {
        var clip = new AnimationClip("shoot", 1f, looping: true)
            .AddMark(0f, "Amount", 2.5f)
            .AddMark(0f, "Count", 3)
            .AddMark(0f, "Secret")
            .AddMark(0f, "Hidden")
            .AddMark(0f, "Shoot")
            .AddMark(0f, "Shoot", "an argument the parameterless operation does without");
        var c = new AnimatorController("shoot");
        c.baseLayer.AddState("shoot", clip);
        SecondListener? second = null;
        using var rig = Rig.Start(c, rig => second = rig.AddComponent<SecondListener>());

        rig.Step();

        Assert.Equal(new[] { "1:amount 2.5", "1:count 3", "1:secret", "1:hidden", "1:shoot", "1:shoot" }, rig.marks.entries);
        Assert.Equal(2, second!.shots);
    }

    [Fact]
    public void A_switched_off_component_hears_no_marks()
    {
        var clip = new AnimationClip("shoot", 1f, looping: true).AddMark(0.5f, "Shoot");
        var c = new AnimatorController("shoot");
        c.baseLayer.AddState("shoot", clip);
        using var rig = Rig.Start(c);
        rig.marks.enabled = false;
        rig.Step(16);
        rig.marks.enabled = true;
        rig.Step(16);
        Assert.Equal(new[] { "25:shoot" }, rig.marks.entries);
    }

    [Fact]
    public void A_mark_without_a_receiver_warns_once_and_play_goes_on()
    {
        var clip = new AnimationClip("swing", 0.25f, looping: true).AddMark(0.1f, "NobodyListens").AddMark(0.2f, "Hit", "still here");
        var c = new AnimatorController("swing");
        c.baseLayer.AddState("swing", clip);
        using var log = new LogCapture();
        using var rig = Rig.Start(c);

        rig.Step(16); // four loops

        var warning = Assert.Single(log.lines, l => l.text.Contains("NobodyListens"));
        Assert.StartsWith("animation: ", warning.text);
        Assert.Equal(4, rig.marks.entries.Count);
    }

    [Fact]
    public void During_a_cross_fade_both_states_fire_their_marks()
    {
        var sweep = new AnimationClip("sweep", 1f, looping: true).AddMark(0.25f, "Hit", "sweep end");
        var idle = new AnimationClip("idle", 1f, looping: true).AddMark(0.125f, "Hit", "idle");
        var c = new AnimatorController("fade");
        c.AddTrigger("Return");
        var sweeping = c.baseLayer.AddState("sweep", sweep);
        var resting = c.baseLayer.AddState("idle", idle);
        sweeping.AddTransition(resting, trigger: "Return", duration: 0.5f);
        using var rig = Rig.Start(c);

        rig.Step(2); // sweep at 0.125
        rig.animator.SetTrigger("Return");
        rig.Step(8); // the fade: sweep fades out from 0.125 to 0.625, idle fades in from 0 to 0.5

        Assert.Equal(new[] { "5:sweep end", "5:idle" }, rig.marks.entries);
        rig.Step(16);
        // Faded out: only idle's marks from now on.
        Assert.Equal("21:idle", Assert.Single(rig.marks.entries.Skip(2)));
    }

    [Fact]
    public void A_layer_at_weight_zero_keeps_playing_but_fires_no_marks()
    {
        var shoot = new AnimationClip("shoot", 1f, looping: true).AddMark(0.5f, "Shoot");
        var c = new AnimatorController("layers");
        c.baseLayer.AddState("idle", Rig.Hold("idle", 1f, true, ("leg", Vector3.Zero)));
        c.AddLayer("upper", 0f, ["arm"]).AddState("shoot", shoot);
        using var rig = Rig.Start(c);

        rig.Step(16);
        Assert.Empty(rig.marks.entries);
        Assert.Equal(1f, rig.animator.GetNormalizedTime(1), 4);

        // The weight the game keeps the upper body at when it rests is enough.
        rig.animator.SetLayerWeight(1, 0.01f);
        rig.Step(16);
        Assert.Equal(new[] { "25:shoot" }, rig.marks.entries);
    }

    [Fact]
    public void A_failing_operation_is_reported_after_every_animator_has_advanced()
    {
        var broken = new AnimationClip("broken", 1f, looping: true).AddMark(0f, "Fail");
        var c = new AnimatorController("broken");
        c.baseLayer.AddState("broken", broken);
        using var t = TestHost.Start(s =>
        {
            Rig.Build(s, "first", c);
            Rig.Build(s, "second", c, new Vector3(5, 0, 0));
        });
        t.frameTime = Rig.frame;

        var fault = Assert.Throws<HostedFaultException>(() => t.Step());

        Assert.Contains("broken receiver", fault.ToString());
        Assert.Equal(0.0625f, t.Find("second").GetComponent<Animator>()!.GetNormalizedTime(), 5);
    }
}
