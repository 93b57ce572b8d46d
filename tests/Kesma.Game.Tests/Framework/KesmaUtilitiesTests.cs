/*
 * Checks the maths helpers against worked values: exponential approach, a parabolic path, shortest
 * rotation, projection on a line, a red-to-green blend and random points in a disc. Apart from the
 * last, which seeds the shared GameRandom, the helpers are tested as plain functions of their
 * arguments. Comparisons allow for float rounding except where a result must be exact, such as a
 * value that has snapped to its target.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class KesmaUtilitiesTests
{
    [Theory]
    [InlineData(0f, 10f, 5f, 0.1f, 3.9346933f)]     // 10 × (1 − e^−0.5)
    [InlineData(9.999995f, 10f, 5f, 0.1f, 10f)]     // indistinguishable from the target: snaps exactly
    [InlineData(5f, 5f, 5f, 0.1f, 5f)]
    [InlineData(3f, 7f, 5f, 0f, 3f)]                // no time, no move
    [InlineData(3f, 7f, 1e6f, 1f, 7f)]              // huge rate: arrives
    [InlineData(-2f, 2f, 1f, -1f, -2f)]             // negative time clamps k to 0
    public void Decay_approaches_by_the_frame_rate_independent_fraction(float from, float to, float lambda, float dt, float expected)
    {
        Assert.Equal(expected, KesmaUtilities.Decay(from, to, lambda, dt), 5);
    }

    [Fact]
    public void Decay_still_moves_when_the_gap_is_above_the_tolerance()
    {
        // The gap here is 0.0001, against 0.000005 in the case that snaps, so the tolerance must
        // lie between the two.
        var moved = KesmaUtilities.Decay(9.9999f, 10f, 5f, 0.1f);
        Assert.NotEqual(10f, moved);
        Assert.Equal(9.9999f + (10f - 9.9999f) * (1f - MathF.Exp(-0.5f)), moved, 6);
    }

    [Fact]
    public void Decay_is_the_same_per_second_whatever_the_frame_rate()
    {
        float coarse = 0f, fine = 0f;
        // Ten steps of 0.1 s and a hundred of 0.01 s both cover one second at rate 3, so both
        // should end near 1 − e^−3 ≈ 0.9502.
        for (int i = 0; i < 10; i++) coarse = KesmaUtilities.Decay(coarse, 1f, 3f, 0.1f);
        for (int i = 0; i < 100; i++) fine = KesmaUtilities.Decay(fine, 1f, 3f, 0.01f);
        Assert.Equal(coarse, fine, 4);
    }

    [Fact]
    public void Vector_decay_snaps_per_component()
    {
        // X is close enough to snap, Y has the whole way to go and Z is already there; a test on
        // the vector's total distance would not snap X.
        var v = KesmaUtilities.Decay(new Vector3(9.999995f, 0f, 0f), new Vector3(10f, 10f, 0f), 5f, 0.1f);
        Assert.Equal(10f, v.X);
        Assert.Equal(3.9346933f, v.Y, 5);
        Assert.Equal(0f, v.Z);
    }

    /// <summary>
    /// The heights fit 2 × height × t × (1 − t) with height 4: t = 0.5 gives 2, and both t = 1.5
    /// and t = -0.5 give -6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 2f)]   // apex is half the height
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f)]
    [InlineData(1.5f, 4f, -6f)]  // past the end: stays at the end horizontally, falls below it
    [InlineData(-0.5f, -4f, -6f)]
    public void ParabolicLerp_rises_to_half_its_height_and_falls_outside_the_range(float t, float expectedX, float expectedY)
    {
        var p = KesmaUtilities.ParabolicLerp(new Vector3(0, 0, 0), new Vector3(4, 0, 0), 4f, t);
        // The clamp turns the -4 of the last row into 0, since the path stays at its start
        // horizontally when t is below zero.
        Assert.Equal(Math.Clamp(expectedX, 0, 4), p.X, 5);
        Assert.Equal(expectedY, p.Y, 5);
    }

    [Fact]
    public void ShortestRotation_of_equal_rotations_is_the_identity_even_from_the_other_hemisphere()
    {
        // A quaternion and its negation describe the same rotation, so both must give the
        // identity, and with W near +1, not -1.
        var q = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f);
        var negated = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        foreach (var from in new[] { q, negated })
        {
            var r = KesmaUtilities.ShortestRotation(from, q);
            Assert.True(MathF.Abs(r.W) > 0.99999f && r.W > 0, $"{r} is not the identity");
        }
    }

    [Fact]
    public void ShortestRotation_turns_from_into_to()
    {
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.9f);
        var r = KesmaUtilities.ShortestRotation(from, to);
        // The result is applied on the left of from. The absolute value accepts either sign of the
        // same rotation; the turn is 2.6 radians, less than half a circle.
        Assert.True(MathF.Abs(Quaternion.Dot(r * from, to)) > 0.99999f);
        Assert.True(r.W >= 0f, "the short way round");
    }

    [Fact]
    public void ClosestPointOnLine_projects_without_normalising_the_direction()
    {
        // The dot product with the direction is 3, giving (3, 0, 0). With (2, 0, 0) below it is 6,
        // and multiplying by the direction again gives 12.
        Assert.Equal(new Vector3(3, 0, 0), KesmaUtilities.ClosestPointOnLine(Vector3.UnitX, Vector3.Zero, new Vector3(3, 5, -2)));
        // Not normalised on purpose: a direction of length 2 scales the result twice.
        Assert.Equal(new Vector3(12, 0, 0), KesmaUtilities.ClosestPointOnLine(new Vector3(2, 0, 0), Vector3.Zero, new Vector3(3, 0, 0)));
    }

    /// <summary>
    /// Halfway both channels are at full strength, where a plain blend would give 0.5 each. A value
    /// below zero counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f)]   // yellow halfway
    [InlineData(1f, 0f, 1f, 0f)]
    public void LerpFromRedToGreen_goes_through_yellow(float t, float r, float g, float b)
    {
        var c = KesmaUtilities.LerpFromRedToGreen(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(1f, c.a);
    }

    [Fact]
    public void InsideUnitCircle_stays_in_the_horizontal_disc()
    {
        GameRandom.Seed(7);
        for (int i = 0; i < 1000; i++)
        {
            var p = KesmaUtilities.InsideUnitCircle(3f);
            Assert.Equal(0f, p.Y);
            // The disc lies in the XZ plane, so the length is taken without Y; the small allowance
            // covers float rounding at the rim.
            Assert.True(new Vector2(p.X, p.Z).Length() <= 3f + 1e-5f);
        }
    }
}
