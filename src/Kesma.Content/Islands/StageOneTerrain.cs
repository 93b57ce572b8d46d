using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// The shape of the home island as height over the sea: a wobbly coastline about 38 units out, a sandy beach
/// that rises gently out of the water onto rolling grass, and two raised plateaus in the north, each with a
/// cliff all round except for one earthen ramp that comes down towards the middle of the island. The landing
/// beach faces south, so the walk of a first game leads north, away from the camera.
/// </summary>
public static class StageOneTerrain
{
    public const float radius = 38f;

    /// <summary>How far inland the sand reaches from the waterline.</summary>
    public const float beachWidth = 3.6f;

    public const float plateauHeight = 1.15f;

    /// <summary>The forest plateau in the north-west, where the darker trees grow.</summary>
    public static readonly Plateau forest = new(new Vector2(-19f, 6f), 7.6f, new Vector2(-9f, -5f), 5f);

    /// <summary>The quarry plateau in the north-east, where the harder rocks lie.</summary>
    public static readonly Plateau quarry = new(new Vector2(20f, 7f), 6.6f, new Vector2(12f, -3f), 5f);

    /// <summary>The forest plateau keeps the old name: it is the one most paths lead up to.</summary>
    public static Vector2 plateauCentre => forest.centre;

    /// <summary>Distance of the coastline from the island's centre in the direction of <paramref name="x"/>, <paramref name="z"/>.</summary>
    public static float Coast(float x, float z)
    {
        float a = MathF.Atan2(x, z);
        return radius * (1f + 0.06f * MathF.Sin(3f * a + 0.6f) + 0.04f * MathF.Sin(5f * a + 2.1f) + 0.02f * MathF.Sin(9f * a + 0.4f));
    }

    /// <summary>How far a point lies inland of the coast (negative out at sea).</summary>
    public static float Inland(float x, float z) => Coast(x, z) - MathF.Sqrt(x * x + z * z);

    public static float Height(float x, float z) => GroundHeight(x, z) + plateauHeight * PlateauRise(x, z);

    /// <summary>The lower land without the plateaus: beach, then grass gently rising inland.</summary>
    public static float GroundHeight(float x, float z)
    {
        float d = Inland(x, z);
        if (d < 2.5f) return MathF.Max(-0.7f, 0.08f + 0.1f * d);
        if (d < 4f) return 0.33f + (d - 2.5f) / 1.5f * 0.14f;
        float rolling = 0.06f * MathF.Sin(0.3f * x + 1f) * MathF.Cos(0.27f * z);
        return 0.47f + 0.16f * MathF.Min(1f, (d - 4f) / 10f) + rolling * Smooth(4f, 8f, d);
    }

    /// <summary>0 on the lower land, 1 on a plateau; in between on their cliffs and along their ramps.</summary>
    public static float PlateauRise(float x, float z) => MathF.Max(forest.Rise(x, z), quarry.Rise(x, z));

    /// <summary>Whether a point lies on a ramp's walking surface (not its sides), which is sand like the paths.</summary>
    public static bool OnRamp(float x, float z) => forest.OnRamp(x, z) || quarry.OnRamp(x, z);

    /// <summary>The foot of the forest plateau's ramp on the lower land.</summary>
    public static Vector2 RampFoot => forest.RampFoot;

    internal static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
