using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Finds the neighbours of every polygon: two edges link when they run along the same line (within the weld
/// tolerance, in 3D), in opposite directions, and overlap by more than the tolerance. That one rule covers
/// edges with the same two welded corners and also T-junctions, where one long edge meets several short ones,
/// as happens both between scene polygons and where obstacles cut pieces out of triangles.
/// Candidate pairs come from a sweep over edges sorted along the mesh's longer axis.
/// </summary>
internal sealed class NavEdgeLinker
{
    int[] edgePolygon = new int[64];
    int[] edgeIndex = new int[64];
    float[] sweepStart = new float[64];
    float[] sweepEnd = new float[64];
    float[] sweepKeys = new float[64];
    int[] order = new int[64];
    int[] linkFrom = new int[64];
    NavLink[] found = new NavLink[64];
    int foundCount;

    public void Link(NavSurface surface, float tolerance)
    {
        var edges = CollectEdges(surface, out var alongX);
        foundCount = 0;
        for (var i = 0; i < edges; i++)
        {
            var e = order[i];
            var end = sweepEnd[e] + tolerance;
            for (var j = i + 1; j < edges && sweepStart[order[j]] <= end; j++)
            {
                var f = order[j];
                if (edgePolygon[e] != edgePolygon[f])
                {
                    TryLink(surface, e, f, tolerance, alongX);
                }
            }
        }

        StoreByPolygon(surface);
    }

    int CollectEdges(NavSurface surface, out bool alongX)
    {
        var count = surface.VertexCount;
        if (edgePolygon.Length < count)
        {
            var size = Math.Max(count, edgePolygon.Length * 2);
            edgePolygon = new int[size];
            edgeIndex = new int[size];
            sweepStart = new float[size];
            sweepEnd = new float[size];
            order = new int[size];
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var p = 0; p < surface.PolygonCount; p++)
        {
            min = Vector3.Min(min, surface.Min[p]);
            max = Vector3.Max(max, surface.Max[p]);
        }

        // Sweeping along the longer side keeps the candidate lists short on long thin meshes.
        alongX = max.X - min.X >= max.Z - min.Z;
        var edge = 0;
        for (var p = 0; p < surface.PolygonCount; p++)
        {
            var corners = surface.VerticesOf(p);
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                edgePolygon[edge] = p;
                edgeIndex[edge] = i;
                sweepStart[edge] = alongX ? Math.Min(a.X, b.X) : Math.Min(a.Z, b.Z);
                sweepEnd[edge] = alongX ? Math.Max(a.X, b.X) : Math.Max(a.Z, b.Z);
                order[edge] = edge;
                edge++;
            }
        }

        // Sort the edge numbers by where each edge starts along the sweep; the keys are copied so the
        // per-edge start values stay indexed by edge number.
        var keys = sweepKeys.Length >= edge ? sweepKeys : sweepKeys = new float[Math.Max(edge, sweepKeys.Length * 2)];
        Array.Copy(sweepStart, keys, edge);
        Array.Sort(keys, order, 0, edge);
        return edge;
    }

    void TryLink(NavSurface surface, int e, int f, float tolerance, bool alongX)
    {
        var (a, b) = EdgeEnds(surface, e);
        var (c, d) = EdgeEnds(surface, f);

        // The sweep only compared one axis; the other two must overlap too.
        if (!RangesMeet(a, b, c, d, tolerance, alongX))
        {
            return;
        }

        if (Overlap(a, b, c, d, tolerance, out var t0, out var t1) && Overlap(c, d, a, b, tolerance, out var u0, out var u1))
        {
            Add(edgePolygon[e], new NavLink(edgePolygon[f], edgeIndex[e], t0, t1, Vector3.Lerp(a, b, t1), Vector3.Lerp(a, b, t0)));
            Add(edgePolygon[f], new NavLink(edgePolygon[e], edgeIndex[f], u0, u1, Vector3.Lerp(c, d, u1), Vector3.Lerp(c, d, u0)));
        }
    }

    /// <summary>
    /// Where edge c→d runs back along edge a→b, as the parameter range [t0, t1] of a→b. The walker leaving
    /// through a→b has the polygon's inside behind it, so the t1 end is on the left.
    /// </summary>
    static bool Overlap(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float tolerance, out float t0, out float t1)
    {
        t0 = t1 = 0f;
        var ab = b - a;
        var length2 = ab.LengthSquared();
        if (length2 <= tolerance * tolerance)
        {
            return false;
        }

        var tc = Vector3.Dot(c - a, ab) / length2;
        var td = Vector3.Dot(d - a, ab) / length2;
        var limit = tolerance * tolerance;
        if (tc <= td ||
            Vector3.DistanceSquared(c, a + ab * tc) > limit ||
            Vector3.DistanceSquared(d, a + ab * td) > limit)
        {
            return false;
        }

        t0 = Math.Max(0f, td);
        t1 = Math.Min(1f, tc);
        return (t1 - t0) * MathF.Sqrt(length2) > tolerance;
    }

    static bool RangesMeet(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float tolerance, bool alongX)
    {
        static bool Meet(float a, float b, float c, float d, float tolerance) =>
            Math.Min(a, b) <= Math.Max(c, d) + tolerance && Math.Min(c, d) <= Math.Max(a, b) + tolerance;

        return Meet(a.Y, b.Y, c.Y, d.Y, tolerance) &&
               (alongX ? Meet(a.Z, b.Z, c.Z, d.Z, tolerance) : Meet(a.X, b.X, c.X, d.X, tolerance));
    }

    (Vector3 A, Vector3 B) EdgeEnds(NavSurface surface, int edge)
    {
        var corners = surface.VerticesOf(edgePolygon[edge]);
        var i = edgeIndex[edge];
        return (corners[i], corners[(i + 1) % corners.Length]);
    }

    void Add(int from, NavLink link)
    {
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
            Array.Resize(ref linkFrom, linkFrom.Length * 2);
        }

        linkFrom[foundCount] = from;
        found[foundCount++] = link;
    }

    /// <summary>A counting sort by polygon, so each polygon's links sit together in the surface.</summary>
    void StoreByPolygon(NavSurface surface)
    {
        var polygons = surface.PolygonCount;
        if (surface.FirstLink.Length < polygons + 1)
        {
            surface.FirstLink = new int[Math.Max(polygons + 1, surface.FirstLink.Length * 2)];
        }

        if (surface.Links.Length < foundCount)
        {
            surface.Links = new NavLink[Math.Max(foundCount, surface.Links.Length * 2)];
        }

        var first = surface.FirstLink;
        Array.Clear(first, 0, polygons + 1);
        for (var i = 0; i < foundCount; i++)
        {
            first[linkFrom[i] + 1]++;
        }

        for (var p = 0; p < polygons; p++)
        {
            first[p + 1] += first[p];
        }

        for (var i = 0; i < foundCount; i++)
        {
            surface.Links[first[linkFrom[i]]++] = found[i];
        }

        for (var p = polygons; p > 0; p--)
        {
            first[p] = first[p - 1];
        }

        first[0] = 0;
        surface.LinkCount = foundCount;
    }
}
