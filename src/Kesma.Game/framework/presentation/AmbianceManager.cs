/*
 * Pushes one set of designer values into shader globals, once from OnCreate and again whenever
 * ApplyParams is called. Changing a field later has no effect on the shaders until ApplyParams
 * runs. The globals are shared by the whole program and are not reset here, so the values applied
 * last stay in force.
 */
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// One stage's sky, shadows and fog, published as global shader values when the stage is created so every
/// toon material draws with the same ambiance.
/// </summary>
public sealed class AmbianceManager : MonoSingleton<AmbianceManager>
{
    [Designer] public Color shadowColor = new(0, 0, 0, 0);
    [Designer] public Color horizonColor = new(0, 0, 0, 0);
    [Designer] public Color skyColor = new(0, 0, 0, 0);
    [Designer] public float horizonLength;
    [Designer] public float horizonShift;
    [Designer] public Color fogColor = new(0, 0, 0, 0);
    /// <summary>
    /// The fog numbers are sent as they are, with no clamping, so a zero or negative depth reaches
    /// the shader unchanged.
    /// </summary>
    [Designer] public float linearFogStart = 100f;
    [Designer] public float linearFogDepth = 100f;
    [Designer] public float linearFogBlend = 1f;
    [Designer] public float verticalFogStart = -1f;
    [Designer] public float verticalFogDepth = 10f;
    [Designer] public float verticalFogBlend = 1f;

    /// <summary>
    /// The ids are looked up once per run, and the strings must match the names declared in the
    /// shaders exactly. Renaming a C# field does not require touching its string.
    /// </summary>
    static readonly int shadowColorId = Shader.PropertyToID("_kesmaAmbiance_shadowColor");
    static readonly int horizonColorId = Shader.PropertyToID("_kesmaAmbiance_horizonColor");
    static readonly int skyColorId = Shader.PropertyToID("_kesmaAmbiance_skyColor");
    static readonly int horizonLengthId = Shader.PropertyToID("_kesmaAmbiance_horizonLength");
    static readonly int horizonShiftId = Shader.PropertyToID("_kesmaAmbiance_horizonShift");
    static readonly int fogColorId = Shader.PropertyToID("_kesmaAmbiance_fogColor");
    static readonly int linearFogStartId = Shader.PropertyToID("_kesmaAmbiance_linearFogStart");
    static readonly int linearFogDepthId = Shader.PropertyToID("_kesmaAmbiance_linearFogDepth");
    static readonly int linearFogBlendId = Shader.PropertyToID("_kesmaAmbiance_linearFogBlend");
    /// <summary>
    /// The shader name ends in StartHeight, unlike the field and the id, so it can't be derived
    /// from the field name.
    /// </summary>
    static readonly int verticalFogStartId = Shader.PropertyToID("_kesmaAmbiance_verticalFogStartHeight");
    static readonly int verticalFogDepthId = Shader.PropertyToID("_kesmaAmbiance_verticalFogDepth");
    static readonly int verticalFogBlendId = Shader.PropertyToID("_kesmaAmbiance_verticalFogBlend");

    protected override void OnCreate()
    {
        base.OnCreate();
        ApplyParams();
    }

    /// <summary>Writes all twelve globals. Colours the shader blends in are converted to linear; shadows are not.</summary>
    public void ApplyParams()
    {
        Shader.SetGlobalColor(shadowColorId, shadowColor);
        Shader.SetGlobalColor(horizonColorId, horizonColor.linear);
        Shader.SetGlobalColor(skyColorId, skyColor.linear);
        Shader.SetGlobalFloat(horizonLengthId, horizonLength);
        // The sign is flipped on the way out: a horizonShift of 0.2 arrives in the shader as -0.2.
        // Code that reads this global back has to negate it to get the designer's value.
        Shader.SetGlobalFloat(horizonShiftId, -horizonShift);
        Shader.SetGlobalColor(fogColorId, fogColor.linear);
        Shader.SetGlobalFloat(linearFogStartId, linearFogStart);
        Shader.SetGlobalFloat(linearFogDepthId, linearFogDepth);
        Shader.SetGlobalFloat(linearFogBlendId, linearFogBlend);
        Shader.SetGlobalFloat(verticalFogStartId, verticalFogStart);
        Shader.SetGlobalFloat(verticalFogDepthId, verticalFogDepth);
        Shader.SetGlobalFloat(verticalFogBlendId, verticalFogBlend);
    }
}
