/*
 * Moves a character by hand and checks what its animation components make of it: the motion
 * parameters X and Y, and the weight of the upper layer. Character builds a body whose child rig
 * carries the Animator, with the parameters and layers from Controller. Walk shifts the body
 * before each step, so the speed seen is the shift times the frame rate. Tests that move the body
 * step beforehand, which gives the components a last position to measure from.
 */
using System.Numerics;
using Kesma.Game.Player;
using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class CharacterAnimationTests
{
    static AnimatorController Controller()
    {
        var c = new AnimatorController("character");
        c.AddFloat("X");
        c.AddFloat("Y");
        foreach (var t in new[] { "Upper_StartSweep", "Upper_StartShooting", "Upper_ReturnToIdle", "Upper_Row" }) c.AddTrigger(t);
        c.baseLayer.AddState("move");
        // The second layer, so the tests read it as index 1; it starts at weight 0.
        var upper = c.AddLayer("upper", 0f, new[] { "spine" });
        upper.AddState("idle");
        return c;
    }

    static TestHost Character(out SceneObject body, float maxSpeed = 2f, bool discardVertical = false)
    {
        // A lambda cannot capture an out parameter, so the object passes through a local.
        SceneObject? b = null;
        var t = TestHost.Start(s =>
        {
            b = s.Object("character");
            s.Object("rig", parent: b).AddComponent<Animator>().controller = Controller();
            var m = b.AddComponent<BlendedMovementAnimator>();
            m.maxSpeed = maxSpeed;
            m.discardVerticalMovement = discardVertical;
            b.AddComponent<CharacterAnimator>();
        });
        body = b!;
        return t;
    }

    static void Walk(TestHost t, SceneObject body, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            body.transform.position += perFrame;
            t.Step();
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]      // facing +z, walking +z: forward
    [InlineData(90f, 1f, 0f, 0f, 0f, 1f)]     // facing +x, walking +x: forward whatever the heading
    [InlineData(0f, 0f, 0f, -1f, 0f, -1f)]    // backwards
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]      // strafing right
    public void Movement_feeds_x_sideways_and_y_forward_in_the_characters_own_axes(float heading, float dx, float dy, float dz, float x, float y)
    {
        using var t = Character(out var body);
        body.transform.eulerAngles = new Vector3(0, heading, 0);
        t.Step();
        // maxSpeed 2 units/s at 60 frames a second.
        Walk(t, body, new Vector3(dx, dy, dz) * (2f / 60f), 120);
        var animator = body.GetComponentInChildren<Animator>()!;
        // A shift of 2/60 per frame is exactly maxSpeed, so the parameter along the walk should
        // reach 1 or -1; 120 frames give the damping time to settle to two decimals.
        Assert.Equal(x, animator.GetFloat("X"), 2);
        Assert.Equal(y, animator.GetFloat("Y"), 2);
    }

    [Fact]
    public void Falling_does_not_move_the_parameters_when_vertical_movement_is_discarded()
    {
        using var t = Character(out var body, discardVertical: true);
        t.Step();
        // Half a unit per frame is 30 units/s, far above maxSpeed, so any vertical part that got
        // through would show.
        Walk(t, body, new Vector3(0, -0.5f, 0), 30);
        var m = body.GetComponent<BlendedMovementAnimator>()!;
        Assert.Equal(Vector3.Zero, m.currentMotion);
    }

    [Fact]
    public void A_teleport_in_a_zero_frame_is_one_spike_damped_by_a_hundredth()
    {
        using var t = Character(out var body, maxSpeed: 1f);
        t.Step();
        t.frameTime = 0;
        body.transform.position = new Vector3(0, 0, 1);
        t.Step();
        var m = body.GetComponent<BlendedMovementAnimator>()!;
        // A delta of 0 is taken as 0.001 s: 1 unit / 0.001 s is 1000, and a hundredth of that is
        // 10. With maxSpeed at 1, the speed limit does not alter the number.
        Assert.Equal(1f / 0.001f * 0.01f, m.currentMotion.Z, 2);
    }

    [Fact]
    public void Reparenting_carries_the_last_position_over_so_nothing_jumps()
    {
        using var t = TestHost.Start(s =>
        {
            s.Object("ship", new Vector3(50, 0, 50));
            var b = s.Object("character");
            s.Object("rig", parent: b).AddComponent<Animator>().controller = Controller();
            b.AddComponent<BlendedMovementAnimator>().useLocalPosition = true;
        });
        var body = t.Find("character");
        t.Step(2);
        // The local position goes from (0, 0, 0) to (-50, 0, -50); measured against the old local
        // position, that would read as a move of about 71 units in one frame.
        body.transform.SetParent(t.Find("ship").transform); // world pose kept: no real movement
        t.Step();
        Assert.True(body.GetComponent<BlendedMovementAnimator>()!.currentMotion.Length() < 1e-3f);
    }

    [Fact]
    public void The_upper_layer_rises_for_an_action_and_settles_at_its_floor_afterwards()
    {
        using var t = Character(out var body);
        var ca = body.GetComponent<CharacterAnimator>()!;
        var animator = ca.animator;
        t.Step();
        ca.StartAttackAnimation();
        // Read before the step, so the check does not depend on what the animator does with the
        // trigger.
        Assert.True(animator.IsTriggerSet("Upper_StartSweep"));
        t.Step();
        Assert.Equal(0.25f, ca.currentUpperWeight, 3); // 15/s × 1/60 s of the way
        t.Step(60);
        Assert.True(animator.GetLayerWeight(1) > 0.99f);

        ca.EndAttackAnimation();
        t.Step(120);
        // The weight given to the animator stops at 0.01 while the component's own value sinks
        // below it, so the two differ at rest.
        Assert.Equal(0.01f, animator.GetLayerWeight(1), 4);
        Assert.True(ca.currentUpperWeight < 0.01f);
    }
}
