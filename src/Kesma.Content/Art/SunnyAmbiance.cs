using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Art;

/// <summary>
/// The islands' sunny afternoon as a stage's ambiance manager publishes it: soft blue shadows, the
/// palette's sky gradient, fog near the horizon colour far out and below the sea.
/// </summary>
public static class SunnyAmbiance
{
    public static AmbianceManager Add(SceneObject on, float linearFogStart, float linearFogDepth)
    {
        var a = on.AddComponent<AmbianceManager>();
        a.shadowColor = new Color(0.62f, 0.66f, 0.84f, 1f);
        a.skyColor = Palette.skyTop;
        a.horizonColor = Palette.horizon;
        a.horizonLength = 0.45f;
        a.horizonShift = 0.02f;
        a.fogColor = Palette.horizon.WithAlpha(0.9f);
        a.linearFogStart = linearFogStart;
        a.linearFogDepth = linearFogDepth;
        a.linearFogBlend = 1f;
        a.verticalFogStart = -1.5f;
        a.verticalFogDepth = 8f;
        a.verticalFogBlend = 1f;
        return a;
    }
}
