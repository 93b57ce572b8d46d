using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// The shape of the first island as height over the sea: a wobbly coastline about 18 units out, a sandy beach
/// that rises gently out of the water onto rolling grass, and a raised plateau in the north-west with a cliff
/// all round except for one earthen ramp that comes down towards the start.
/// </summary>
public static class StageOneTerrain
{
    public const float radius = 18f;

    /// <summary>How far inland the sand reaches from the waterline.</summary>
    public const float beachWidth = 3.2f;

    public const float plateauHeight = 1.15f;
    public static readonly Vector2 plateauCentre = new(-4.5f, 4.5f);

    /// <summary>The ramp runs from the plateau's centre towards this point, so it meets the walk up from the start.</summary>
    static readonly Vector2 rampTowards = new(3f, -7f);
    static readonly Vector2 rampAxis = Vector2.Normalize(rampTowards - plateauCentre);
    const float rampLength = 4f;

    /// <summary>Distance of the coastline from the island's centre in the direction of <paramref name="x"/>, <paramref name="z"/>.</summary>
    public static float Coast(float x, float z)
    {
        float a = MathF.Atan2(x, z);
        return radius * (1f + 0.07f * MathF.Sin(3f * a + 0.6f) + 0.05f * MathF.Sin(5f * a + 2.1f) + 0.025f * MathF.Sin(9f * a + 0.4f));
    }

    /// <summary>How far a point lies inland of the coast (negative out at sea).</summary>
    public static float Inland(float x, float z) => Coast(x, z) - MathF.Sqrt(x * x + z * z);

    public static float Height(float x, float z) => GroundHeight(x, z) + plateauHeight * PlateauRise(x, z);

    /// <summary>The lower land without the plateau: beach, then grass gently rising inland.</summary>
    public static float GroundHeight(float x, float z)
    {
        float d = Inland(x, z);
        if (d < 2.5f) return MathF.Max(-0.7f, 0.08f + 0.1f * d);
        if (d < 4f) return 0.33f + (d - 2.5f) / 1.5f * 0.14f;
        float rolling = 0.05f * MathF.Sin(0.55f * x + 1f) * MathF.Cos(0.5f * z);
        return 0.47f + 0.12f * MathF.Min(1f, (d - 4f) / 6f) + rolling * Smooth(4f, 6f, d);
    }

    /// <summary>0 on the lower land, 1 on the plateau; in between on its cliff and along the ramp.</summary>
    public static float PlateauRise(float x, float z)
    {
        var q = new Vector2(x, z) - plateauCentre;
        float r = q.Length();
        float a = MathF.Atan2(q.X, q.Y);
        float edge = 4.6f * (1f + 0.09f * MathF.Sin(3f * a + 1f) + 0.05f * MathF.Sin(5f * a + 0.3f));
        float inside = edge - r;
        float cliff = Smooth(-0.3f, 0.3f, inside);
        float along = Vector2.Dot(q, rampAxis);
        float across = MathF.Abs(q.X * rampAxis.Y - q.Y * rampAxis.X);
        float onRamp = along > 0f ? 1f - Smooth(1.3f, 2.1f, across) : 0f;
        float ramp = Smooth(-rampLength, 0.3f, inside);
        return cliff + (ramp - cliff) * onRamp;
    }

    /// <summary>Whether a point lies on the ramp's walking surface (not its sides), which is sand like the paths.</summary>
    public static bool OnRamp(float x, float z)
    {
        var q = new Vector2(x, z) - plateauCentre;
        float across = MathF.Abs(q.X * rampAxis.Y - q.Y * rampAxis.X);
        float rise = PlateauRise(x, z);
        return Vector2.Dot(q, rampAxis) > 0f && across < 1.4f && rise > 0.03f && rise < 0.97f;
    }

    /// <summary>The foot of the ramp on the lower land.</summary>
    public static Vector2 RampFoot => plateauCentre + rampAxis * 8.8f;

    static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
