/*
 * Checks the easing curves by sampling Evaluate over 0 to 1: exact ends, known halfway values,
 * direction, symmetry, overshoot and the fallbacks for bad input. Nothing here needs a running
 * host, since a value depends on the arguments alone.
 */
namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the values from the enum itself, so a newly added curve is checked without touching
    /// this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Compared without a tolerance, since a tween that finishes must land exactly on its end
        // value.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Outside 0..1, and for NaN, the curve holds its ends rather than extrapolating.
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
        Assert.Equal(1f, Ease.Evaluate(ease, 3f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Halfway_values_match_the_named_curves(Ease ease, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, 0.5f), precision: 5);

    /// <summary>
    /// OutBack is left out because it goes past 1 on purpose; it has its own test below.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    public void Plain_curves_never_turn_back_nor_leave_0_to_1(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            var v = Ease.Evaluate(ease, i / 1000f);
            // The previous sample is the lower bound, so one check covers both a step backwards
            // and leaving the range.
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    public void In_out_curves_are_point_symmetric_about_the_middle(Ease ease)
    {
        for (int i = 0; i <= 100; i++)
        {
            var t = i / 100f;
            // For InOutQuad at t = 0.25 the curve gives 0.125, and at 0.75 it gives 0.875, which
            // is 1 - 0.125.
            Assert.Equal(1f - Ease.Evaluate(ease, t), Ease.Evaluate(ease, 1f - t), tolerance: 1e-6f);
        }
    }

    [Theory]
    [InlineData(1.70158f, 1.1f)]    // the standard overshoot peaks about a tenth past the end
    [InlineData(2f, 1.1317f)]
    [InlineData(0f, 1f)]            // no overshoot is a plain out-cubic-like arrival
    public void OutBack_overshoots_by_its_parameter_and_settles_on_1(float overshoot, float peak)
    {
        float highest = 0f;
        // For the usual out-back formula with overshoot s the peak is 1 + 4s³ / (27(s + 1)²). With
        // s = 2 that is 1 + 32 / 243, about 1.1317.
        for (int i = 0; i <= 10000; i++) highest = Math.Max(highest, Ease.Evaluate(Ease.OutBack, i / 10000f, overshoot));
        Assert.Equal(peak, highest, precision: 3);
        Assert.Equal(1f, Ease.Evaluate(Ease.OutBack, 1f, overshoot));
    }

    [Fact]
    public void A_bad_overshoot_or_unknown_ease_falls_back_to_the_standard_curves()
    {
        // A NaN overshoot must give the same value as leaving the argument out.
        Assert.Equal(Ease.Evaluate(Ease.OutBack, 0.6f), Ease.Evaluate(Ease.OutBack, 0.6f, float.NaN));
        Assert.Equal(Ease.Evaluate(Easing.defaultEase, 0.3f), Ease.Evaluate((Ease)999, 0.3f));
        Assert.Equal(Ease.OutQuad, Easing.defaultEase);
    }
}
