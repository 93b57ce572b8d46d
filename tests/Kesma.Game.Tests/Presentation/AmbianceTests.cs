/*
 * Checks the shader globals that the ambiance component publishes from its settings. They are read
 * straight after the start, without a step, so publishing must happen once the scene is built and
 * the fields are set.
 */
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Game.Tests.Presentation;

[Collection("Serial")]
public sealed class AmbianceTests
{
    [Fact]
    public void Colours_the_shader_blends_are_converted_to_linear_and_the_horizon_shift_is_negated()
    {
        using var t = TestHost.Start(s =>
        {
            var a = s.Object("ambiance").AddComponent<AmbianceManager>();
            a.fogColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
            a.shadowColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
            a.horizonShift = 0.3f;
        });
        var fog = Shader.GetGlobalColor("_kesmaAmbiance_fogColor");
        // An sRGB value of 0.5 is ((0.5 + 0.055) / 1.055)^2.4, about 0.214, in linear; alpha is no
        // colour channel and stays 0.5.
        Assert.Equal(0.214f, fog.r, 3);
        Assert.Equal(0.5f, fog.a);
        // The shadow colour goes out exactly as set, so it must not be converted along with the
        // fog.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Shader.GetGlobalColor("_kesmaAmbiance_shadowColor"));
        Assert.Equal(-0.3f, Shader.GetGlobalFloat("_kesmaAmbiance_horizonShift"), 6);
    }

    [Fact]
    public void Default_settings_publish_the_default_fogs()
    {
        using var t = TestHost.Start(s => s.Object("ambiance").AddComponent<AmbianceManager>());
        // No field is set here, so these numbers are the component's own defaults; changing one
        // alters each scene that relies on it.
        Assert.Equal(100f, Shader.GetGlobalFloat("_kesmaAmbiance_linearFogStart"));
        Assert.Equal(100f, Shader.GetGlobalFloat("_kesmaAmbiance_linearFogDepth"));
        Assert.Equal(1f, Shader.GetGlobalFloat("_kesmaAmbiance_linearFogBlend"));
        Assert.Equal(-1f, Shader.GetGlobalFloat("_kesmaAmbiance_verticalFogStartHeight"));
        Assert.Equal(10f, Shader.GetGlobalFloat("_kesmaAmbiance_verticalFogDepth"));
        Assert.Equal(1f, Shader.GetGlobalFloat("_kesmaAmbiance_verticalFogBlend"));
    }
}
