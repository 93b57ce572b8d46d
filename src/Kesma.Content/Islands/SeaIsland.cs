using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// One island of the archipelago as the sea sees it: its name, its centre at sea level, how far its land can
/// reach from that centre at most (what ships keep clear of and what the camera culls by), and its coastline:
/// the distance of the waterline from the centre in a direction (x, z) given relative to the centre.
/// </summary>
public sealed record SeaIsland(string name, Vector3 centre, float radius, Func<float, float, float> coast)
{
    /// <summary>The waterline's distance from the centre towards a compass bearing (0 = +z, 90 = +x).</summary>
    public float CoastAt(float bearingDegrees)
    {
        var dir = SeaLayout.Bearing(bearingDegrees);
        return coast(dir.X, dir.Z);
    }

    /// <summary>A point on the sea plane <paramref name="outFromCoast"/> units beyond the waterline (negative: inland).</summary>
    public Vector3 FromCoast(float bearingDegrees, float outFromCoast) =>
        centre + SeaLayout.Bearing(bearingDegrees) * (CoastAt(bearingDegrees) + outFromCoast);

    /// <summary>How far a point lies out at sea beyond this island's waterline (negative on land).</summary>
    public float OffShore(Vector3 point)
    {
        var d = new Vector3(point.X - centre.X, 0f, point.Z - centre.Z);
        float length = d.Length();
        if (length < 1e-4f) return -coast(0f, 1f);
        return length - coast(d.X / length, d.Z / length);
    }
}
