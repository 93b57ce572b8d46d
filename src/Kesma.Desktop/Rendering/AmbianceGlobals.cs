namespace Kesma.Desktop.Rendering;

/// <summary>The global values of the stage's ambiance that the toon and sky shaders read.</summary>
static class AmbianceGlobals
{
    public static readonly string[] names =
    {
        "_kesmaAmbiance_shadowColor",
        "_kesmaAmbiance_horizonColor",
        "_kesmaAmbiance_skyColor",
        "_kesmaAmbiance_horizonLength",
        "_kesmaAmbiance_horizonShift",
        "_kesmaAmbiance_fogColor",
        "_kesmaAmbiance_linearFogStart",
        "_kesmaAmbiance_linearFogDepth",
        "_kesmaAmbiance_linearFogBlend",
        "_kesmaAmbiance_verticalFogStartHeight",
        "_kesmaAmbiance_verticalFogDepth",
        "_kesmaAmbiance_verticalFogBlend",
    };
}
