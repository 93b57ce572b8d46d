using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Collects the walkable polygons a scene supplies and builds a <see cref="NavMesh"/> from them. Polygons are
/// given as outlines of 3D corners (x, height, z) in either winding; concave outlines are fine, holes are not
/// (supply the ring around a hole as several polygons, or use an obstacle). Corners closer than
/// <see cref="weldTolerance"/> are merged, and polygons whose edges meet (whole or in part, edge to edge)
/// become neighbours. Bad polygons are skipped and reported in <see cref="warnings"/>; they never stop a build.
/// </summary>
public sealed class NavMeshBuilder
{
    /// <summary>A millimetre: above float noise at island scale, below anything a designer means as a gap.</summary>
    public const float DefaultWeldTolerance = 1e-3f;

    const float MinimumWeldTolerance = 1e-6f;

    readonly List<Vector3[]> outlines = new();
    readonly List<int> areas = new();
    readonly List<NavBuildWarning> skipped = new();
    float tolerance = DefaultWeldTolerance;

    /// <summary>NaN, infinite or non-positive values fall back to the default; tiny ones are raised to 1e-6.</summary>
    public float weldTolerance
    {
        get => tolerance;
        set => tolerance = float.IsFinite(value) && value > 0f ? Math.Max(value, MinimumWeldTolerance) : DefaultWeldTolerance;
    }

    public int polygonCount => outlines.Count;

    /// <summary>The polygons the last <see cref="Build"/> skipped, each with its reason.</summary>
    public IReadOnlyList<NavBuildWarning> warnings => skipped;

    /// <summary>Adds an outline; the returned index names it in warnings and in <see cref="NavMesh.GetSourcePolygon"/>.</summary>
    public int AddPolygon(ReadOnlySpan<Vector3> vertices, int area = NavArea.Walkable)
    {
        outlines.Add(vertices.ToArray());
        areas.Add(area);
        return outlines.Count - 1;
    }

    public NavMesh Build()
    {
        skipped.Clear();
        var welder = new VertexWelder(tolerance);
        var triangles = new List<NavBaseTriangle>();
        var indices = new List<int>();
        for (var polygon = 0; polygon < outlines.Count; polygon++)
        {
            var problem = AddTriangles(polygon, welder, indices, triangles);
            if (problem is { } found)
            {
                skipped.Add(new NavBuildWarning(polygon, found));
            }
        }

        return new NavMesh(triangles.ToArray(), tolerance);
    }

    NavBuildProblem? AddTriangles(int polygon, VertexWelder welder, List<int> indices, List<NavBaseTriangle> triangles)
    {
        var area = areas[polygon];
        if (area == NavArea.None)
        {
            return NavBuildProblem.NoArea;
        }

        var corners = outlines[polygon];
        foreach (var corner in corners)
        {
            if (!NavGeometry.IsFinite(corner))
            {
                return NavBuildProblem.NonFiniteVertex;
            }
        }

        var outline = WithoutRepeatedCorners(corners);
        if (outline.Count < 3)
        {
            return NavBuildProblem.TooFewVertices;
        }

        var flat = new Vector2[outline.Count];
        for (var i = 0; i < flat.Length; i++)
        {
            flat[i] = NavGeometry.Flat(outline[i]);
        }

        // Crossing edges first: a symmetric bow tie also has no area, but crossing is what is wrong with it.
        if (CrossesItself(flat))
        {
            return NavBuildProblem.SelfIntersecting;
        }

        var signedArea2 = NavGeometry.SignedArea2(flat);
        if (MathF.Abs(signedArea2) * 0.5f <= tolerance * tolerance)
        {
            return NavBuildProblem.ZeroArea;
        }

        if (signedArea2 < 0f)
        {
            outline.Reverse();
            Array.Reverse(flat);
        }

        indices.Clear();
        if (!EarClipper.Triangulate(flat, indices))
        {
            return NavBuildProblem.TriangulationFailed;
        }

        var added = 0;
        for (var i = 0; i < indices.Count; i += 3)
        {
            var a = welder.Weld(outline[indices[i]]);
            var b = welder.Weld(outline[indices[i + 1]]);
            var c = welder.Weld(outline[indices[i + 2]]);
            if (a == b || b == c || c == a)
            {
                continue;
            }

            // Welding moves corners by up to the tolerance, which can flatten or flip a sliver.
            var pa = welder[a];
            var pb = welder[b];
            var pc = welder[c];
            if (NavGeometry.Cross(NavGeometry.Flat(pb - pa), NavGeometry.Flat(pc - pa)) <= 0f)
            {
                continue;
            }

            triangles.Add(new NavBaseTriangle(pa, pb, pc, area, polygon));
            added++;
        }

        return added > 0 ? null : NavBuildProblem.ZeroArea;
    }

    List<Vector3> WithoutRepeatedCorners(Vector3[] corners)
    {
        var limit = tolerance * tolerance;
        var result = new List<Vector3>(corners.Length);
        foreach (var corner in corners)
        {
            if (result.Count == 0 || Vector3.DistanceSquared(result[^1], corner) > limit)
            {
                result.Add(corner);
            }
        }

        while (result.Count > 1 && Vector3.DistanceSquared(result[0], result[^1]) <= limit)
        {
            result.RemoveAt(result.Count - 1);
        }

        return result;
    }

    static bool CrossesItself(ReadOnlySpan<Vector2> outline)
    {
        var n = outline.Length;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            for (var j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                {
                    continue; // the closing edge touches the first one at corner 0
                }

                if (NavGeometry.SegmentsCrossProperly(a, b, outline[j], outline[(j + 1) % n]))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
