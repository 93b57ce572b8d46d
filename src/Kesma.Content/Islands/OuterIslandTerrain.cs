using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// The ground of an outer island as height over the sea, in the island's own space (its centre at the origin):
/// the same beach as the home island's, rising to rolling grass and a low hill in the middle, and on some a
/// mesa of bare rock with cliffs all round.
/// </summary>
public sealed class OuterIslandTerrain(OuterIslandPlan plan)
{
    public OuterIslandPlan plan { get; } = plan;

    /// <summary>The mesa's centre in the island's own space, on the bearing the plan gives, half way to the coast.</summary>
    public Vector2 mesaCentre
    {
        get
        {
            if (!plan.hasMesa) return new Vector2(float.NaN);
            var dir = SeaLayout.Bearing(plan.mesaBearing);
            float r = plan.sea.coast(dir.X, dir.Z) * 0.42f;
            return new Vector2(dir.X * r, dir.Z * r);
        }
    }

    /// <summary>How far a point lies inland of the coast (negative out at sea).</summary>
    public float Inland(float x, float z)
    {
        float length = MathF.Sqrt(x * x + z * z);
        if (length < 1e-4f) return plan.sea.coast(0f, 1f);
        return plan.sea.coast(x / length, z / length) - length;
    }

    public float Height(float x, float z) => GroundHeight(x, z) + MesaRise(x, z) * plan.mesaHeight;

    public float GroundHeight(float x, float z)
    {
        float d = Inland(x, z);
        if (d < 2.5f) return SeaLayout.BeachHeight(d);
        if (d < 4f) return 0.33f + (d - 2.5f) / 1.5f * 0.14f;
        float rolling = 0.07f * MathF.Sin(0.33f * x + plan.seed) * MathF.Cos(0.29f * z - plan.seed);
        return 0.47f + plan.hillHeight * StageOneTerrain.Smooth(4f, 16f, d) + rolling * StageOneTerrain.Smooth(4f, 8f, d);
    }

    /// <summary>0 off the mesa, 1 on its top; steep in between, so its sides are cliffs.</summary>
    public float MesaRise(float x, float z)
    {
        if (!plan.hasMesa) return 0f;
        var c = mesaCentre;
        float a = MathF.Atan2(x - c.X, z - c.Y);
        float r = plan.mesaRadius * (1f + 0.1f * MathF.Sin(4f * a + plan.seed));
        float d = Vector2.Distance(new Vector2(x, z), c);
        return StageOneTerrain.Smooth(r + 0.6f, r - 0.6f, d);
    }
}
