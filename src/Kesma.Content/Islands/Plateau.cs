using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// A raised step of land: a wobbly round top with a cliff all round, except for one earthen ramp that runs
/// from its centre towards <paramref name="rampTowards"/> and comes down <paramref name="rampLength"/> units
/// beyond the cliff's edge.
/// </summary>
public sealed record Plateau(Vector2 centre, float edgeRadius, Vector2 rampTowards, float rampLength)
{
    Vector2 rampAxis => Vector2.Normalize(rampTowards - centre);

    /// <summary>0 off the plateau, 1 on it; in between on its cliff and along its ramp.</summary>
    public float Rise(float x, float z)
    {
        var q = new Vector2(x, z) - centre;
        float r = q.Length();
        if (r > edgeRadius * 1.3f + rampLength) return 0f;
        float a = MathF.Atan2(q.X, q.Y);
        float edge = edgeRadius * (1f + 0.09f * MathF.Sin(3f * a + 1f) + 0.05f * MathF.Sin(5f * a + 0.3f));
        float inside = edge - r;
        float cliff = StageOneTerrain.Smooth(-0.3f, 0.3f, inside);
        var axis = rampAxis;
        float along = Vector2.Dot(q, axis);
        float across = MathF.Abs(q.X * axis.Y - q.Y * axis.X);
        float onRamp = along > 0f ? 1f - StageOneTerrain.Smooth(1.3f, 2.1f, across) : 0f;
        float ramp = StageOneTerrain.Smooth(-rampLength, 0.3f, inside);
        return cliff + (ramp - cliff) * onRamp;
    }

    /// <summary>Whether a point lies on the ramp's walking surface (not its sides).</summary>
    public bool OnRamp(float x, float z)
    {
        var q = new Vector2(x, z) - centre;
        var axis = rampAxis;
        float across = MathF.Abs(q.X * axis.Y - q.Y * axis.X);
        float rise = Rise(x, z);
        return Vector2.Dot(q, axis) > 0f && across < 1.4f && rise > 0.03f && rise < 0.97f;
    }

    /// <summary>Where the ramp meets the lower land, a step beyond its foot.</summary>
    public Vector2 RampFoot
    {
        get
        {
            // The cliff's edge along the ramp's axis, from the same wobble as Rise.
            var axis = rampAxis;
            float a = MathF.Atan2(axis.X, axis.Y);
            float edge = edgeRadius * (1f + 0.09f * MathF.Sin(3f * a + 1f) + 0.05f * MathF.Sin(5f * a + 0.3f));
            return centre + axis * (edge + rampLength + 0.8f);
        }
    }

    /// <summary>A point on the plateau's top, a little off its centre towards the ramp.</summary>
    public Vector2 Top => centre + rampAxis * 1.2f;
}
