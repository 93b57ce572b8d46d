/*
 * Checks that a material's tint, exposure, mask and pulse fold into one multiply and one add per
 * instance. Direct works out the colour step by step as the reference, and the tests compare that,
 * or a plain expected number, with what InstanceData.From makes of the values resolved from the
 * material.
 */
using System.Numerics;
using Kesma.Desktop.Rendering;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Tests.Rendering;

public sealed class InstanceFoldingTests
{
    // The shader's meaning, written out plainly: tint and exposure, then the mask, then the pulse over it.
    static Vector3 Direct(Vector3 albedoTimesLight, in ToonValues v)
    {
        var c = albedoTimesLight * new Vector3(v.tint.X, v.tint.Y, v.tint.Z) * v.exposure;
        // Each of the two mixes is linear in c, so together they still amount to a scale plus an
        // offset, which is why they can be folded at all.
        c = Vector3.Lerp(c, new Vector3(v.alphaOverride.X, v.alphaOverride.Y, v.alphaOverride.Z), v.alphaOverride.W);
        return Vector3.Lerp(c, new Vector3(v.pulseColor.X, v.pulseColor.Y, v.pulseColor.Z), Math.Clamp(v.pulse, 0, 1) * v.pulseColor.W);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(1.5f, 0.3f, 0f, 1f)]
    [InlineData(0.8f, 0f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.6f, 0.5f)]
    public void Folded_values_shade_like_the_mask_then_pulse_mix(float exposure, float maskAlpha, float pulse, float alpha)
    {
        var m = ToonShader.Create(new Color(0.9f, 0.5f, 0.2f, 0.8f));
        m.SetFloat(ToonShader.exposure, exposure);
        m.SetColor(ToonShader.alphaOverride, new Color(0.1f, 0.2f, 0.9f, maskAlpha));
        m.SetFloat(ToonShader.pulse, pulse);
        m.SetColor(ToonShader.pulseColor, new Color(1f, 0f, 0f, 1f));
        m.SetFloat(ToonShader.alpha, alpha);
        var v = ToonValues.Resolve(m, null);
        var d = InstanceData.From(Matrix4x4.Identity, v);
        var lit = new Vector3(0.7f, 0.6f, 0.3f);
        // In the last case the lit, tinted colour keeps (1 - 0.5) × (1 - 0.6) = 0.2 of its
        // strength, the mask colour weighs 0.5 × 0.4 = 0.2 and the pulse colour 0.6. With a pulse
        // of 1 the light drops out and the overlay gives the whole colour.
        var folded = lit * new Vector3(d.surface.X, d.surface.Y, d.surface.Z) + new Vector3(d.overlay.X, d.overlay.Y, d.overlay.Z);
        Assert.True(Vector3.Distance(Direct(lit, v), folded) < 1e-5f, $"direct {Direct(lit, v)}, folded {folded}");
        // Opacity is the tint's alpha times the material's, 0.8 × 0.5 = 0.4 in the last case; the
        // mask's alpha must not leak into it.
        Assert.Equal(0.8f * alpha, d.surface.W, 5);
    }

    [Fact]
    public void Outline_alpha_multiplies_the_outline_colour_alpha()
    {
        var m = ToonShader.Create(Color.white, outlinePixels: 2f);
        m.SetFloat(ToonShader.outlineAlpha, 0.25f);
        var d = InstanceData.From(Matrix4x4.Identity, ToonValues.Resolve(m, null));
        Assert.Equal(0.25f, d.outline.W, 5);
        Assert.Equal(2f, d.parameters.X);
    }
}
