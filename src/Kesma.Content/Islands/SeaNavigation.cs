using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// The water ships sail on, as a navigation surface for the ship agent kind: a ring of cells round the home
/// island out to the edge of the world, four degrees wide and five units deep, with every cell left out whose
/// middle lies near a coast or a reef (a ship berths beside a dock's deck, so the water round it stays open).
/// The sectors either side of a reef are left out, so no path crosses one; the walls across the reefs'
/// channels block the way while they stand, as obstacles of the same agent kind.
/// </summary>
public static class SeaNavigation
{
    /// <summary>The agent kind of ships (0 is the characters walking on land).</summary>
    public const int agentType = 1;

    /// <summary>How wide a ship is, as the surface widens its obstacles.</summary>
    public const float shipRadius = 1.6f;

    /// <summary>How close to a coast or a reef a cell's middle may lie.</summary>
    public const float coastClearance = 3f;

    /// <summary>
    /// The cells' size: every reef's bearing is a whole number of sectors, so a reef runs along cell edges and the
    /// sectors either side of it are left out wholly (but for a walled reef's channel).
    /// </summary>
    public const float sectorDegrees = 4f;
    public const float ringDepth = 5f;
    const float innermost = 30f;

    public static NavMeshSurface Build(SceneBuilder scene)
    {
        var surface = scene.Object("sea navigation").AddComponent<NavMeshSurface>();
        surface.agentType = agentType;
        surface.obstacleClearance = shipRadius;
        foreach (var cell in Cells()) surface.polygons.Add(new NavWalkablePolygon(cell));
        surface.BuildAhead();
        return surface;
    }

    /// <summary>The cells of open water, each four corners at sea level.</summary>
    public static List<Vector3[]> Cells()
    {
        int sectors = (int)(360f / sectorDegrees);
        int rings = (int)MathF.Ceiling((SeaLayout.worldEdgeRadius - 2f - innermost) / ringDepth);
        var corners = new Vector3[sectors, rings + 1];
        for (int s = 0; s < sectors; s++)
        for (int r = 0; r <= rings; r++)
            corners[s, r] = SeaLayout.Bearing(s * sectorDegrees) * MathF.Min(innermost + r * ringDepth, SeaLayout.worldEdgeRadius - 2f);
        var cells = new List<Vector3[]>();
        for (int s = 0; s < sectors; s++)
        for (int r = 0; r < rings; r++)
        {
            var middle = SeaLayout.Bearing((s + 0.5f) * sectorDegrees) * (innermost + (r + 0.5f) * ringDepth);
            if (!IsOpenWater(middle, coastClearance) || AlongReef(s, innermost + (r + 0.5f) * ringDepth)) continue;
            int next = (s + 1) % sectors;
            cells.Add([corners[s, r], corners[s, r + 1], corners[next, r + 1], corners[next, r]]);
        }
        return cells;
    }

    /// <summary>Whether sector <paramref name="s"/> borders a reef at <paramref name="radius"/> from the home island's centre, outside its channel.</summary>
    static bool AlongReef(int s, float radius)
    {
        for (int k = 0; k < SeaLayout.reefBearings.Length; k++)
        {
            int edge = (int)MathF.Round(SeaLayout.reefBearings[k] / sectorDegrees);
            int sectors = (int)(360f / sectorDegrees);
            if (s != edge && s != (edge + sectors - 1) % sectors) continue;
            bool inChannel = k != 0 && radius > SeaLayout.channelInner && radius < SeaLayout.channelOuter;
            if (!inChannel) return true;
        }
        return false;
    }

    /// <summary>Whether a point at sea lies at least <paramref name="clearance"/> from every coast and clear of the reefs, inside the world.</summary>
    public static bool IsOpenWater(Vector3 point, float clearance)
    {
        if (new Vector2(point.X, point.Z).Length() > SeaLayout.worldEdgeRadius - clearance) return false;
        foreach (var island in SeaLayout.islands)
            if (island.OffShore(point) < clearance) return false;
        foreach (var reef in SeaLayout.reefs)
            if (DistanceToReef(point, reef) < clearance - 1f) return false;
        return true;
    }

    /// <summary>The flat distance from a point to a reef's box (its rocks end square, as its collider does); 0 inside it.</summary>
    public static float DistanceToReef(Vector3 p, SeaReef reef)
    {
        var along = new Vector2(reef.to.X - reef.from.X, reef.to.Z - reef.from.Z);
        float length = along.Length();
        var dir = along / length;
        var ap = new Vector2(p.X - reef.from.X, p.Z - reef.from.Z);
        float t = Vector2.Dot(ap, dir);
        float lateral = MathF.Abs(dir.X * ap.Y - dir.Y * ap.X);
        float dx = MathF.Max(lateral - reef.width / 2f, 0f);
        float dz = MathF.Max(MathF.Max(-t, t - length), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The flat distance from a point to a segment, heights ignored.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }
}
