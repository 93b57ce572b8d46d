/*
 * Checks colour conversion between sRGB and linear light, printing, and hues, by comparing
 * channels with known values.
 */
namespace Kesma.Platform.Tests;

public sealed class ColorTests
{
    /// <summary>
    /// Near black the sRGB curve is a division: 0.04 / 12.92 is 0.003096. Alpha is not light and
    /// passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.21404f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.04f, 0.0030960f)] // the straight part of the curve near black
    public void Linear_and_gamma_are_each_others_inverse(float srgb, float linear)
    {
        var c = new Color(srgb, srgb, srgb, 0.3f);
        Assert.Equal(linear, c.linear.r, 4);
        Assert.Equal(0.3f, c.linear.a);
        Assert.Equal(srgb, c.linear.gamma.g, 4);
    }

    [Fact]
    public void A_colour_prints_its_channels()
    {
        Assert.Equal("Color(1, 0.5, 0, 1)", new Color(1f, 0.5f, 0f).ToString());
    }

    /// <summary>
    /// Hue runs from 0 to 1 for the full circle, so 1/6 is yellow, halfway from red to green.
    /// Rounding absorbs the error of thirds in floats.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f / 6f, 1f, 1f, 0f)]
    [InlineData(1f / 3f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 0f, 0f, 1f)]
    public void Hues_go_round_the_colour_wheel(float h, float r, float g, float b)
    {
        var c = Color.FromHsv(h, 1f, 1f);
        Assert.Equal((r, g, b), (MathF.Round(c.r, 4), MathF.Round(c.g, 4), MathF.Round(c.b, 4)));
    }
}
