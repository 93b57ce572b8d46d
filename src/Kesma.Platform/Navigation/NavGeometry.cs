using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Ground-plane geometry. The mesh is walked in (x, z), written as a Vector2 (x, z); heights come from each
/// polygon's plane. Polygons wind so that <see cref="SignedArea2"/> is positive, which puts every polygon's
/// inside on the positive <see cref="Cross"/> side of its edges.
/// </summary>
internal static class NavGeometry
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Positive when <paramref name="b"/> turns counter-clockwise from <paramref name="a"/> in (x, z).</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Which side of the line a→b the point p lies on: positive on the inside of a wound polygon.</summary>
    public static float Side(Vector2 a, Vector2 b, Vector2 p) => Cross(b - a, p - a);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Twice the signed area seen from above.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> polygon)
    {
        var area = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            area += Cross(polygon[j], polygon[i]);
        }

        return area;
    }

    public static Vector2 ClosestPointOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length2 = ab.LengthSquared();
        if (length2 <= 0f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var length2 = ab.LengthSquared();
        if (length2 <= 0f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / length2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>True when the open segments a–b and c–d cross at a single point inside both.</summary>
    public static bool SegmentsCrossProperly(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Side(c, d, a);
        var d2 = Side(c, d, b);
        var d3 = Side(a, b, c);
        var d4 = Side(a, b, d);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    /// <summary>Squared distance from p to an axis-aligned box; zero inside it.</summary>
    public static float DistanceSquaredToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var clamped = Vector3.Clamp(p, min, max);
        return Vector3.DistanceSquared(p, clamped);
    }
}
