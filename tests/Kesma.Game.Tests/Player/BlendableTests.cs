/*
 * Checks how a blendable value closes in on its target. Blend is called by hand after a step has
 * set the frame's delta, so each expected number follows from the smoothing, the multiplier and
 * 1/60 s.
 */
using System.Numerics;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class BlendableTests
{
    [Fact]
    public void Blendables_approach_their_targets_at_their_rate_and_a_negative_rate_holds_still()
    {
        using var t = TestHost.Start(s => s.Object("x"));
        t.Step(); // a frame of 1/60 s
        var f = new BlendableFloat { currentValue = 0f, targetValue = 10f, smoothing = 5f };
        f.Blend(1f);
        // The share covered is 1 - e^(-smoothing × multiplier × delta): 5 × 1/60 covers about 8 %,
        // so 0 moves to about 0.80.
        Assert.Equal(10f * (1f - MathF.Exp(-5f / 60f)), f.currentValue, 4);

        var v = new BlendableVector3 { currentValue = Vector3.Zero, targetValue = new Vector3(1, 2, 3), smoothing = 5f };
        v.Blend(2f); // a multiplier stretches the step
        Assert.Equal(2f * (1f - MathF.Exp(-10f / 60f)), v.currentValue.Y, 4);

        var frozen = new BlendableFloat { currentValue = 1f, targetValue = 5f, smoothing = -3f };
        frozen.Blend(1f);
        // Blend writes the negative rate back as 0, so the field itself changes.
        Assert.Equal(0f, frozen.smoothing);
        Assert.Equal(1f, frozen.currentValue);

        var q = new BlendableQuaternion { targetValue = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), smoothing = 30f };
        q.Blend(1f);
        // W is the cosine of half the angle, hence the doubled arc cosine.
        Assert.Equal(0.5f, 2f * MathF.Acos(q.currentValue.W), 3); // half of the 1 radian turn: 30 × 1/60
        q.Blend(10f);
        Assert.True(MathF.Abs(Quaternion.Dot(q.currentValue, q.targetValue)) > 0.99999f); // clamped at the target
    }

    [Fact]
    public void Unscaled_blendables_move_while_game_time_stands_still()
    {
        using var t = TestHost.Start(s => s.Object("x"));
        // Set before the step, so that the frame's scaled delta is already 0 when Blend reads it.
        Time.timeScale = 0f;
        t.Step();
        var scaled = new BlendableFloat { targetValue = 1f, smoothing = 5f };
        var unscaled = new BlendableFloat { targetValue = 1f, smoothing = 5f, useUnscaledTime = true };
        scaled.Blend(1f);
        unscaled.Blend(1f);
        Assert.Equal(0f, scaled.currentValue);
        Assert.True(unscaled.currentValue > 0f);
    }
}
