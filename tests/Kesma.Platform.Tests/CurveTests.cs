/*
 * Checks how a Curve reads between its keys, beyond them, and with no keys at all.
 */
using Kesma.Platform;

namespace Kesma.Platform.Tests;

public sealed class CurveTests
{
    /// <summary>
    /// Times outside 0 to 1 take the value of the nearer key, and NaN must give a number instead of
    /// spreading.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_linear_curve_is_a_line_held_flat_outside_its_keys(float t, float expected)
    {
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Fact]
    public void Flat_tangents_make_an_s_that_is_symmetric_about_its_middle()
    {
        var c = Curve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(5f, c.Evaluate(1f), 4);
        // Times 0.4 and 1.6 lie equally far from the middle at 1, so their values must add up to
        // 10.
        Assert.Equal(10f - c.Evaluate(0.4f), c.Evaluate(1.6f), 4);
        Assert.True(c.Evaluate(0.2f) < 0.2f * 5f); // slow start
    }

    [Fact]
    public void Keys_are_sorted_and_an_empty_curve_reads_zero()
    {
        // Given in the wrong order on purpose: unsorted, the reading before the start would be 4
        // instead of 2.
        var c = new Curve(new Curve.Key(1, 4, 0, 0), new Curve.Key(0, 2, 0, 0));
        Assert.Equal(2f, c.Evaluate(-5f));
        Assert.Equal(4f, c.Evaluate(5f));
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
    }
}
