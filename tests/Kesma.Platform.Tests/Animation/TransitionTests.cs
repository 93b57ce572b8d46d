using System.Numerics;
using Kesma.Platform.Animation;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class TransitionTests
{
    static AnimationClip Pose(string name, float x, float yaw = 0f) =>
        new AnimationClip(name, 1f, looping: true)
            .AddPositionKey("arm", 0f, new Vector3(x, 0f, 0f))
            .AddRotationKeyEuler("arm", 0f, new Vector3(0f, yaw, 0f));

    [Fact]
    public void A_trigger_cross_fades_to_the_next_state_and_is_halfway_at_half_the_fade()
    {
        var c = new AnimatorController("fade");
        c.AddTrigger("Go");
        var a = c.baseLayer.AddState("A", Pose("a", 0f, 0f));
        var b = c.baseLayer.AddState("B", Pose("b", 2f, 90f));
        a.AddTransition(b, trigger: "Go", duration: 0.5f);
        using var rig = Rig.Start(c);
        var arm = rig.Bone("arm");

        rig.Step(2);
        Assert.Equal(0f, arm.localPosition.X);
        rig.animator.SetTrigger("Go");
        rig.Step(4); // 0.25 s of a 0.5 s fade

        Assert.True(rig.animator.IsInTransition());
        Assert.True(rig.animator.IsInState(0, "B"));
        Assert.Equal(1f, arm.localPosition.X, 5);
        Assert.Equal(45f, Rig.YawOf(arm.localRotation), 3);

        rig.Step(4);
        Assert.False(rig.animator.IsInTransition());
        Assert.Equal(2f, arm.localPosition.X, 5);
        Assert.Equal(90f, Rig.YawOf(arm.localRotation), 3);
    }

    [Fact]
    public void A_fade_between_turns_either_side_of_straight_ahead_passes_through_straight_ahead()
    {
        // 350 and 10 degrees: their quaternions lie on opposite sides of the sphere, and summing them
        // without care would turn the arm to face backwards halfway.
        var c = new AnimatorController("turns");
        c.AddTrigger("Go");
        var left = c.baseLayer.AddState("left", Pose("left", 0f, 350f));
        var right = c.baseLayer.AddState("right", Pose("right", 0f, 10f));
        left.AddTransition(right, trigger: "Go", duration: 0.5f);
        using var rig = Rig.Start(c);

        rig.animator.SetTrigger("Go");
        rig.Step(4);

        Rig.AssertTurnedBy(0f, rig.Bone("arm").localRotation);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_take_it_and_is_consumed_by_the_one_that_does()
    {
        var c = new AnimatorController("upper");
        c.AddTrigger("Start");
        c.AddTrigger("Return");
        var idle = c.baseLayer.AddState("idle", Pose("idle", 0f));
        var sweep = c.baseLayer.AddState("sweep", Pose("sweep", 1f));
        idle.AddTransition(sweep, trigger: "Start", duration: 0f);
        sweep.AddTransition(idle, trigger: "Return", duration: 0f);
        using var rig = Rig.Start(c);
        var animator = rig.animator;

        // Nothing leaves idle on Return: the trigger is held, not dropped.
        animator.SetTrigger("Return");
        rig.Step();
        Assert.True(animator.IsInState(0, "idle"));
        Assert.True(animator.IsTriggerSet("Return"));
        animator.ResetTrigger("Return");

        animator.SetTrigger("Start");
        rig.Step();
        Assert.True(animator.IsInState(0, "sweep"));
        Assert.False(animator.IsTriggerSet("Start"));
        rig.Step(3);
        Assert.True(animator.IsInState(0, "sweep"));

        animator.SetTrigger("Return");
        rig.Step();
        Assert.True(animator.IsInState(0, "idle"));
        Assert.False(animator.IsTriggerSet("Return"));
    }

    [Theory]
    // Not allowed to restart itself: the state plays on (6 frames) and the trigger stays set.
    [InlineData(false, 0.375f, true)]
    // Allowed: it restarts once, in the frame after the trigger, and plays on; a trigger left set would
    // restart it every frame.
    [InlineData(true, 0.25f, false)]
    public void An_any_state_transition_restarts_its_own_state_only_when_allowed(bool toSelf, float expectedTime, bool triggerStillSet)
    {
        var c = new AnimatorController("hit");
        c.AddTrigger("Hit");
        c.baseLayer.AddState("idle", Pose("idle", 0f));
        var hit = c.baseLayer.AddState("hit", Pose("hit", 1f));
        c.baseLayer.AddAnyStateTransition(hit, trigger: "Hit", duration: 0f).canTransitionToSelf = toSelf;
        using var rig = Rig.Start(c);
        rig.animator.Play("hit");
        rig.Step(2);

        rig.animator.SetTrigger("Hit");
        rig.Step(4);

        Assert.True(rig.animator.IsInState(0, "hit"));
        Assert.Equal(expectedTime, rig.animator.GetNormalizedTime(), 5);
        Assert.Equal(triggerStillSet, rig.animator.IsTriggerSet("Hit"));
    }

    [Theory]
    // Not looping: leaves once the end is reached (after 8 frames of a 0.5 s clip).
    [InlineData(false, 1f, 0f, 8)]
    // Looping, exit time inside the pass: leaves when that point of the pass comes.
    [InlineData(true, 0.5f, 0f, 4)]
    // A frame from 0.9 to 1.025 steps across 0.95 and wraps; the crossing still counts.
    [InlineData(true, 0.95f, 0.9f, 1)]
    // Looping, exit time past the first pass: leaves in the second pass.
    [InlineData(true, 1.5f, 0f, 12)]
    public void An_exit_time_transition_leaves_in_the_frame_after_the_exit_time_is_reached(bool looping, float exitTime, float start, int framesInA)
    {
        var c = new AnimatorController("exit");
        var a = c.baseLayer.AddState("A", Rig.Hold("a", 0.5f, looping, ("arm", Vector3.Zero)));
        var b = c.baseLayer.AddState("B", Rig.Hold("b", 0.5f, looping, ("arm", Vector3.One)));
        a.AddTransition(b, exitTime: exitTime, duration: 0f);
        using var rig = Rig.Start(c);
        rig.animator.Play("A", 0, start);

        rig.Step(framesInA);
        Assert.True(rig.animator.IsInState(0, "A"));
        rig.Step();
        Assert.True(rig.animator.IsInState(0, "B"));
        Assert.Equal(Vector3.One, rig.Bone("arm").localPosition);
    }

    [Fact]
    public void An_interrupted_fade_starts_from_the_pose_on_screen_so_nothing_jumps()
    {
        var c = new AnimatorController("interrupt");
        c.AddTrigger("Go");
        c.AddTrigger("Next");
        var a = c.baseLayer.AddState("A", Pose("a", 0f));
        var b = c.baseLayer.AddState("B", Pose("b", 2f));
        var cc = c.baseLayer.AddState("C", Pose("c", -2f));
        a.AddTransition(b, trigger: "Go", duration: 0.5f);
        b.AddTransition(cc, trigger: "Next", duration: 0.5f);
        using var rig = Rig.Start(c);
        var arm = rig.Bone("arm");

        rig.animator.SetTrigger("Go");
        rig.Step(4);
        Assert.Equal(1f, arm.localPosition.X, 5);

        rig.animator.SetTrigger("Next");
        rig.Step();
        // 7/8 of the frozen pose (x = 1) and 1/8 of C (x = -2); fading from B itself would give 1.5.
        Assert.Equal(0.625f, arm.localPosition.X, 5);
        Assert.True(rig.animator.IsInState(0, "C"));

        rig.Step(7);
        Assert.Equal(-2f, arm.localPosition.X, 5);
    }

    [Fact]
    public void Play_switches_at_once_and_CrossFade_fades_like_a_transition()
    {
        var c = new AnimatorController("direct");
        c.baseLayer.AddState("A", Pose("a", 0f));
        c.baseLayer.AddState("B", Pose("b", 2f));
        using var rig = Rig.Start(c);
        var arm = rig.Bone("arm");

        rig.animator.Play("B", 0, 0.5f);
        rig.Step();
        Assert.Equal(2f, arm.localPosition.X);
        Assert.Equal(0.5625f, rig.animator.GetNormalizedTime(), 5);
        Assert.False(rig.animator.IsInTransition());

        rig.animator.CrossFade("A", 0.5f);
        rig.Step(4);
        Assert.Equal(1f, arm.localPosition.X, 5);
        Assert.Equal("A", rig.animator.GetCurrentStateName());
    }
}
