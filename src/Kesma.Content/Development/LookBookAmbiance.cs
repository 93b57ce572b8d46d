using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Publishes a sunny afternoon for the look-book: soft blue shadows, the palette's sky gradient, fog near
/// the horizon colour far out and below the sea, as a stage's ambiance would.
/// </summary>
public sealed class LookBookAmbiance : Component
{
    [Designer] public float linearFogStart = 45f;
    [Designer] public float linearFogDepth = 60f;

    protected override void OnCreate()
    {
        // The frame policy a stage asks for: as fast as the machine goes, no waiting for the display.
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;
        Shader.SetGlobalColor("_kesmaAmbiance_shadowColor", new Color(0.62f, 0.66f, 0.84f, 1f));
        Shader.SetGlobalColor("_kesmaAmbiance_horizonColor", Palette.horizon.linear);
        Shader.SetGlobalColor("_kesmaAmbiance_skyColor", Palette.skyTop.linear);
        Shader.SetGlobalFloat("_kesmaAmbiance_horizonLength", 0.45f);
        Shader.SetGlobalFloat("_kesmaAmbiance_horizonShift", -0.02f);
        Shader.SetGlobalColor("_kesmaAmbiance_fogColor", Palette.horizon.linear.WithAlpha(0.9f));
        Shader.SetGlobalFloat("_kesmaAmbiance_linearFogStart", linearFogStart);
        Shader.SetGlobalFloat("_kesmaAmbiance_linearFogDepth", linearFogDepth);
        Shader.SetGlobalFloat("_kesmaAmbiance_linearFogBlend", 1f);
        Shader.SetGlobalFloat("_kesmaAmbiance_verticalFogStartHeight", -1.5f);
        Shader.SetGlobalFloat("_kesmaAmbiance_verticalFogDepth", 8f);
        Shader.SetGlobalFloat("_kesmaAmbiance_verticalFogBlend", 1f);
    }
}
