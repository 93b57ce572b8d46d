using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Cuts a simple polygon (concave allowed, wound with positive area) into triangles by ear clipping.
/// Polygons from scenes have tens of corners, so the plain quadratic search is plenty.
/// </summary>
internal static class EarClipper
{
    /// <summary>How far from straight a corner must turn to count as convex, as the sine of its turn.</summary>
    const float ConvexSine = 1e-6f;

    /// <summary>A corner this close to straight may be dropped without a triangle when no ear is left.</summary>
    const float FlatSine = 1e-3f;

    /// <summary>Appends index triples into <paramref name="polygon"/>; false when no ear can be found.</summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> polygon, List<int> triangles)
    {
        var ring = new List<int>(polygon.Length);
        for (var i = 0; i < polygon.Length; i++)
        {
            ring.Add(i);
        }

        while (ring.Count > 3)
        {
            if (!ClipOneEar(polygon, ring, triangles) && !DropFlattestCorner(polygon, ring))
            {
                return false;
            }
        }

        if (ring.Count == 3 && TurnSine(polygon[ring[0]], polygon[ring[1]], polygon[ring[2]]) > ConvexSine)
        {
            triangles.Add(ring[0]);
            triangles.Add(ring[1]);
            triangles.Add(ring[2]);
        }

        return true;
    }

    static bool ClipOneEar(ReadOnlySpan<Vector2> polygon, List<int> ring, List<int> triangles)
    {
        var count = ring.Count;
        for (var k = 0; k < count; k++)
        {
            var previous = ring[(k + count - 1) % count];
            var current = ring[k];
            var next = ring[(k + 1) % count];
            var a = polygon[previous];
            var b = polygon[current];
            var c = polygon[next];
            if (TurnSine(a, b, c) <= ConvexSine || AnyCornerInside(polygon, ring, a, b, c))
            {
                continue;
            }

            triangles.Add(previous);
            triangles.Add(current);
            triangles.Add(next);
            ring.RemoveAt(k);
            return true;
        }

        return false;
    }

    /// <summary>
    /// A straight (or nearly straight) corner encloses no area, so removing it loses nothing; this unsticks
    /// outlines whose only remaining corners are collinear within float noise.
    /// </summary>
    static bool DropFlattestCorner(ReadOnlySpan<Vector2> polygon, List<int> ring)
    {
        var count = ring.Count;
        var flattest = -1;
        var flattestSine = FlatSine;
        for (var k = 0; k < count; k++)
        {
            var sine = MathF.Abs(TurnSine(polygon[ring[(k + count - 1) % count]], polygon[ring[k]], polygon[ring[(k + 1) % count]]));
            if (sine <= flattestSine)
            {
                flattestSine = sine;
                flattest = k;
            }
        }

        if (flattest < 0)
        {
            return false;
        }

        ring.RemoveAt(flattest);
        return true;
    }

    /// <summary>An ear is only cut when no other corner lies in it or on its border, or the cut would overlap.</summary>
    static bool AnyCornerInside(ReadOnlySpan<Vector2> polygon, List<int> ring, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (var index in ring)
        {
            var p = polygon[index];
            if (p == a || p == b || p == c)
            {
                continue;
            }

            if (NavGeometry.Side(a, b, p) >= 0f && NavGeometry.Side(b, c, p) >= 0f && NavGeometry.Side(c, a, p) >= 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sine of the turn at b, positive for a left (convex) turn.</summary>
    static float TurnSine(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var bc = c - b;
        var lengths = ab.Length() * bc.Length();
        return lengths > 0f ? NavGeometry.Cross(ab, bc) / lengths : 0f;
    }
}
