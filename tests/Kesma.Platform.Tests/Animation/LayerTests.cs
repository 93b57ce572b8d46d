/*
 * Checks how a second layer is mixed over the base layer by its weight and bone mask. UpperBody
 * builds the shared controller: a base idle and an upper layer that aims, then can fade to a state
 * without a clip. Tests raise the layer's weight on the running animator, step frames and read
 * bone positions, or read the weights back directly.
 */
using System.Numerics;
using Kesma.Platform.Animation;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class LayerTests
{
    static AnimatorController UpperBody(out AnimatorLayer upper)
    {
        var idle = new AnimationClip("idle", 1f, looping: true)
            .AddPositionKey("arm", 0f, Vector3.Zero)
            .AddRotationKeyEuler("arm", 0f, Vector3.Zero)
            .AddPositionKey("spine", 0f, new Vector3(0f, 1f, 0f))
            .AddPositionKey("leg", 0f, Vector3.Zero);
        // The aim clip also keys the leg, but the mask keeps the upper body's hands off it.
        var aim = new AnimationClip("aim", 1f, looping: true)
            .AddPositionKey("arm", 0f, new Vector3(2f, 0f, 0f))
            .AddRotationKeyEuler("arm", 0f, new Vector3(0f, 90f, 0f))
            .AddPositionKey("spine", 0f, new Vector3(0f, 3f, 0f))
            .AddPositionKey("leg", 0f, new Vector3(4f, 0f, 0f));
        var c = new AnimatorController("character");
        c.AddTrigger("Rest");
        c.baseLayer.AddState("idle", idle);
        // The layer starts at weight 0, so aim stays invisible until a test calls
        // SetLayerWeight(1, ...). The mask lists head although neither clip keys it, which lets a
        // test see that such a bone is left alone.
        upper = c.AddLayer("upper", 0f, ["spine", "arm", "head"]);
        var aiming = upper.AddState("aim", aim);
        var empty = upper.AddState("empty");
        aiming.AddTransition(empty, trigger: "Rest", duration: 0.5f);
        return c;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void An_upper_body_layer_overrides_only_its_masked_bones_by_its_weight(float weight)
    {
        // The head is moved while the scene is being built, before any frame runs, so a later
        // write by the animator would show.
        using var rig = Rig.Start(UpperBody(out _), rig => rig.transform.FindDeep("head")!.localPosition = new Vector3(7, 7, 7));
        rig.animator.SetLayerWeight(1, weight);
        rig.Step();

        // At weight 0.25 the arm goes a quarter of the way from idle to aim: x = 0.5 and yaw 22.5
        // degrees, with the spine at 1 + 0.5 = 1.5.
        Assert.Equal(2f * weight, rig.Bone("arm").localPosition.X, 5);
        Assert.Equal(90f * weight, Rig.YawOf(rig.Bone("arm").localRotation), 3);
        Assert.Equal(1f + 2f * weight, rig.Bone("spine").localPosition.Y, 5);
        // Outside the mask: the base pose. Keyed by no clip: never written at all.
        Assert.Equal(Vector3.Zero, rig.Bone("leg").localPosition);
        Assert.Equal(new Vector3(7, 7, 7), rig.Bone("head").localPosition);
    }

    [Fact]
    public void Fading_an_upper_layer_into_an_empty_state_hands_the_bones_back_to_the_base()
    {
        using var rig = Rig.Start(UpperBody(out _));
        rig.animator.SetLayerWeight(1, 1f);
        rig.Step();
        Assert.Equal(2f, rig.Bone("arm").localPosition.X, 5);

        rig.animator.SetTrigger("Rest");
        // Four frames are 0.25 s, half of the 0.5 s fade, so the arm has come from 2 down to 1.
        // Four more finish the fade, and the base pose shows through even though the layer's
        // weight is still 1.
        rig.Step(4);
        Assert.Equal(1f, rig.Bone("arm").localPosition.X, 5);
        rig.Step(4);
        Assert.Equal(0f, rig.Bone("arm").localPosition.X, 5);
        Assert.Equal(1f, rig.Bone("spine").localPosition.Y, 5);
    }

    [Fact]
    public void Layer_weights_start_at_the_layer_default_are_clamped_and_the_base_stays_at_one()
    {
        var c = UpperBody(out _);
        // The new layer gets index 2, after the base at 0 and upper at 1.
        c.AddLayer("extra", 0.3f);
        using var rig = Rig.Start(c);
        var animator = rig.animator;

        Assert.Equal(0.3f, animator.GetLayerWeight(2));
        animator.SetLayerWeight(1, 1.5f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, -1f);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        // Layer 0 ignores the call: there is no layer beneath it to show through.
        animator.SetLayerWeight(0, 0.2f);
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }
}
