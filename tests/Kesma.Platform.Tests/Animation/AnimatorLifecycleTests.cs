/*
 * Checks when an Animator advances and what it shares: switching it off, cloning it, missing bones
 * or controllers, empty clips, and freezing. Most tests build a controller in code, start it on a
 * small rig, and step by a fixed frame so that clip times come out as exact fractions. Poses are
 * read from the bones' local positions, fired marks from the rig's list, and warnings from a
 * LogCapture.
 */
using System.Numerics;
using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class AnimatorLifecycleTests
{
    /// <summary>The arm slides from x 0 to x 1 over a looping second, with a mark halfway.</summary>
    static AnimatorController Slide()
    {
        // Over one second the arm's x equals the normalised time, so a position check is also a
        // check of the clock.
        var clip = new AnimationClip("slide", 1f, looping: true)
            .AddPositionKey("arm", 0f, Vector3.Zero)
            .AddPositionKey("arm", 1f, Vector3.UnitX)
            .AddMark(0.5f, "Hit", "half");
        var c = new AnimatorController("slide");
        c.AddTrigger("Go");
        var slide = c.baseLayer.AddState("slide", clip);
        var rest = c.baseLayer.AddState("rest", Rig.Hold("rest", 1f, true, ("arm", new Vector3(0, 5, 0))));
        // A duration of 0 switches without a blend, so the arm is at y = 5 as soon as the state
        // changes.
        slide.AddTransition(rest, trigger: "Go", duration: 0f);
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switched_off_animator_or_an_inactive_object_does_not_advance(bool switchOffComponent)
    {
        using var rig = Rig.Start(Slide());
        var system = rig.host.host.GetSystem<AnimationSystem>()!;
        var arm = rig.Bone("arm");
        // Four steps bring the one-second clip to 0.25, so each frame is 1/16 s, which floats hold
        // exactly. That allows equality checks without a tolerance.
        rig.Step(4);
        Assert.Equal(1, system.animatorCount);

        if (switchOffComponent) rig.animator.enabled = false;
        else rig.root.SetActive(false);
        // The count drops as soon as the component or object is switched off, before another step.
        Assert.Equal(0, system.animatorCount);
        // A position that no clip key gives, so any write by the animator would show.
        arm.localPosition = new Vector3(9, 9, 9);
        // Sixteen steps make a full second; a clock still running would pass the mark at 0.5 and
        // fill the list.
        rig.Step(16);

        Assert.Equal(0.25f, rig.animator.GetNormalizedTime());
        Assert.Equal(new Vector3(9, 9, 9), arm.localPosition);
        Assert.Empty(rig.marks.entries);

        if (switchOffComponent) rig.animator.enabled = true;
        else rig.root.SetActive(true);
        rig.Step();
        // One more frame gives 0.25 + 0.0625. The clip goes on from where it stopped, neither
        // restarting nor catching up on the time it was off.
        Assert.Equal(0.3125f, rig.animator.GetNormalizedTime());
        Assert.Equal(0.3125f, arm.localPosition.X, 5);
    }

    [Fact]
    public void Clones_share_the_controller_but_play_on_their_own()
    {
        var c = Slide();
        using var t = TestHost.Start(s => Rig.Build(s, "first", c));
        t.frameTime = Rig.frame;
        var first = t.Find("first").GetComponent<Animator>()!;
        var second = SceneObject.Instantiate(first, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<Animator>()!;

        Assert.Same(first.controller, second.controller);
        // Set on the clone only. The controller is shared, but trigger values and the current
        // state belong to each animator, so the first stays in "slide" and reaches 2/16 = 0.125.
        second.SetTrigger("Go");
        t.Step(2);

        Assert.True(first.IsInState(0, "slide"));
        Assert.True(second.IsInState(0, "rest"));
        Assert.Equal(0.125f, first.sceneObject.transform.FindDeep("arm")!.localPosition.X, 5);
        Assert.Equal(5f, second.sceneObject.transform.FindDeep("arm")!.localPosition.Y);
    }

    [Fact]
    public void A_missing_bone_warns_once_per_controller_and_the_other_bones_still_move()
    {
        var clip = new AnimationClip("wag", 1f, looping: true)
            .AddPositionKey("tail", 0f, Vector3.One)
            .AddPositionKey("arm", 0f, Vector3.UnitY);
        var c = new AnimatorController("wag");
        c.baseLayer.AddState("wag", clip);
        using var log = new LogCapture();
        using var t = TestHost.Start(s =>
        {
            Rig.Build(s, "first", c);
            Rig.Build(s, "second", c);
        });

        t.Step(3);

        // Two animators share the controller and run for three frames, yet there is one line: the
        // warning is repeated neither for each animator nor for each frame.
        Assert.Single(log.lines, l => l.text.Contains("'tail'"));
        Assert.Equal(Vector3.UnitY, t.Find("second").transform.FindDeep("arm")!.localPosition);
    }

    [Fact]
    public void An_animator_without_a_controller_warns_once_and_does_nothing()
    {
        // Opened before the host so that warnings logged while the scene is built are caught as
        // well.
        using var log = new LogCapture();
        using var t = TestHost.Start(s => s.Object("empty").AddComponent<Animator>());
        var animator = t.Find("empty").GetComponent<Animator>()!;

        // Calls without a controller must return quietly. Together with the three steps they still
        // give only one warning.
        animator.SetFloat("X", 1f);
        animator.Play("idle");
        t.Step(3);

        Assert.Equal(string.Empty, animator.GetCurrentStateName());
        Assert.Equal(0, animator.layerCount);
        Assert.Single(log.lines, l => l.level == PlatformLogLevel.Warning);
    }

    [Fact]
    public void A_zero_length_clip_warns_holds_its_first_pose_fires_no_marks_and_counts_as_played_through()
    {
        using var log = new LogCapture();
        var flat = new AnimationClip("flat", 0f, looping: true)
            .AddPositionKey("arm", 0f, new Vector3(0, 2, 0))
            .AddMark(0f, "Hit", "never");
        // The warning comes from making the clip, before any animator uses it.
        Assert.Single(log.lines, l => l.text.Contains("'flat'"));
        var c = new AnimatorController("flat");
        var a = c.baseLayer.AddState("flat", flat);
        var b = c.baseLayer.AddState("after", Rig.Hold("after", 1f, true, ("arm", Vector3.One)));
        // Exit time 1 means the clip has played through. A clip of length 0 counts as there from
        // the start, so the first step shows its pose and the second is already in "after".
        a.AddTransition(b, exitTime: 1f, duration: 0f);
        using var rig = Rig.Start(c);

        rig.Step();
        Assert.Equal(new Vector3(0, 2, 0), rig.Bone("arm").localPosition);
        rig.Step();
        Assert.True(rig.animator.IsInState(0, "after"));
        Assert.Empty(rig.marks.entries);
    }

    [Fact]
    public void Clips_and_controllers_cannot_change_once_an_animator_plays_them()
    {
        var clip = Rig.Hold("idle", 1f, true, ("arm", Vector3.Zero));
        var c = new AnimatorController("frozen");
        c.baseLayer.AddState("idle", clip);
        using var rig = Rig.Start(c);
        rig.Step();

        // Playing freezes the whole tree: the controller, its layers, and the clips its states
        // use. Each call below tries to change a different one of them.
        Assert.True(c.isFrozen);
        Assert.Throws<InvalidOperationException>(() => clip.AddPositionKey("leg", 0f, Vector3.One));
        Assert.Throws<InvalidOperationException>(() => c.AddFloat("late"));
        Assert.Throws<InvalidOperationException>(() => c.baseLayer.AddState("late"));
    }
}
