using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Finds the neighbours of every polygon: two edges link when they run along the same line (within the weld
/// tolerance, in 3D), in opposite directions, and overlap by more than the tolerance. That one rule covers
/// edges with the same two welded corners and also T-junctions, where one long edge meets several short ones,
/// as happens both between scene polygons and where obstacles cut pieces out of triangles.
/// Candidate pairs come from a grid of edge bounds. After obstacles change, only the edges of cut pieces and
/// of the whole triangles beside them are matched again; links between whole triangles are copied from the
/// uncut mesh, which keeps switching an obstacle cheap on a large mesh. When only a few triangles were cut
/// again, the rest of the surface keeps its links and only the new pieces are matched, against each other and
/// against the polygons around them.
/// </summary>
internal sealed class NavEdgeLinker
{
    readonly NavBoxGrid grid = new();
    int[] edgePolygon = new int[64];
    int[] edgeIndex = new int[64];
    bool[] edgeOfWhole = new bool[64];
    Vector3[] edgeMin = new Vector3[64];
    Vector3[] edgeMax = new Vector3[64];
    int[] lastVisitor = new int[64];
    int[] linkFrom = new int[64];
    NavLink[] found = new NavLink[64];
    // For merging a cut of changes: each polygon's first and last found link, and the next one of the same polygon.
    int[] firstFound = new int[64];
    int[] lastFound = new int[64];
    int[] nextFound = new int[64];
    int foundCount;
    int edgeCount;

    /// <summary>Links every edge of the surface with every other: used once, on the uncut mesh.</summary>
    public void LinkAll(NavSurface surface, float tolerance)
    {
        foundCount = 0;
        edgeCount = 0;
        ReserveEdges(CornersOf(surface));
        for (var p = 0; p < surface.PolygonCount; p++)
        {
            for (var i = 0; i < surface.CornerCount[p]; i++)
            {
                AddEdge(surface, p, i, whole: false);
            }
        }

        MatchEdges(surface, tolerance);
        StoreByPolygon(surface);
    }

    /// <summary>
    /// Links a surface in which some triangles were cut. <paramref name="uncut"/> is the uncut mesh, linked
    /// (its polygons are the triangles), and <paramref name="wholePolygon"/> gives for each triangle its polygon
    /// in this surface, or -1 when it was cut into pieces.
    /// </summary>
    public void LinkAfterCutting(NavSurface surface, NavSurface uncut, ReadOnlySpan<int> wholePolygon, float tolerance)
    {
        foundCount = 0;
        edgeCount = 0;
        Span<bool> needsMatching = stackalloc bool[3];
        for (var p = 0; p < surface.PolygonCount; p++)
        {
            var triangle = surface.Triangle[p];
            if (wholePolygon[triangle] < 0)
            {
                for (var i = 0; i < surface.CornerCount[p]; i++)
                {
                    AddEdge(surface, p, i, whole: false);
                }

                continue;
            }

            // A whole triangle keeps its corners in order, so its edges and portals are the uncut mesh's.
            needsMatching.Clear();
            foreach (var link in uncut.LinksOf(triangle))
            {
                var neighbour = wholePolygon[link.Target];
                if (neighbour >= 0)
                {
                    Add(p, link with { Target = neighbour });
                }
                else
                {
                    needsMatching[link.Edge] = true;
                }
            }

            for (var i = 0; i < 3; i++)
            {
                if (needsMatching[i])
                {
                    AddEdge(surface, p, i, whole: true);
                }
            }
        }

        MatchEdges(surface, tolerance);
        StoreByPolygon(surface);
    }

    /// <summary>
    /// Links a surface in which the triangles marked in <paramref name="recut"/> were cut again and every other
    /// triangle kept its pieces as they are in <paramref name="before"/>. Links between kept pieces are carried
    /// over; the edges of the new pieces (<paramref name="fresh"/>) are matched with each other and with those of
    /// the kept polygons round them (<paramref name="around"/>), which stand for every link that can have changed.
    /// </summary>
    public void LinkRecut(NavSurface surface, NavSurface before, ReadOnlySpan<bool> recut,
        ReadOnlySpan<int> fresh, ReadOnlySpan<int> around, float tolerance)
    {
        foundCount = 0;
        edgeCount = 0;
        var corners = 0;
        foreach (var p in fresh) corners += surface.CornerCount[p];
        foreach (var p in around) corners += surface.CornerCount[p];
        ReserveEdges(corners);
        foreach (var p in fresh)
        {
            for (var i = 0; i < surface.CornerCount[p]; i++)
            {
                AddEdge(surface, p, i, whole: false);
            }
        }

        // Kept polygons were linked among themselves already: marked as whole, no pair of them is matched.
        foreach (var p in around)
        {
            for (var i = 0; i < surface.CornerCount[p]; i++)
            {
                AddEdge(surface, p, i, whole: true);
            }
        }

        MatchEdges(surface, tolerance);
        StoreMerged(surface, before, recut);
    }

    /// <summary>
    /// Each polygon's links: those it had in <paramref name="before"/> to pieces that were kept (renumbered), then
    /// the ones just found, in the order found.
    /// </summary>
    void StoreMerged(NavSurface surface, NavSurface before, ReadOnlySpan<bool> recut)
    {
        var polygons = surface.PolygonCount;
        if (firstFound.Length < polygons)
        {
            firstFound = new int[NavCapacity.Roomy(polygons, firstFound.Length)];
            lastFound = new int[firstFound.Length];
        }

        Array.Fill(firstFound, -1, 0, polygons);
        for (var i = 0; i < foundCount; i++)
        {
            var from = linkFrom[i];
            nextFound[i] = -1;
            if (firstFound[from] < 0) firstFound[from] = i;
            else nextFound[lastFound[from]] = i;
            lastFound[from] = i;
        }

        var room = before.LinkCount + foundCount;
        if (surface.FirstLink.Length < polygons + 1)
        {
            surface.FirstLink = new int[NavCapacity.Roomy(polygons + 1, surface.FirstLink.Length)];
        }

        if (surface.Links.Length < room)
        {
            surface.Links = new NavLink[NavCapacity.Roomy(room, surface.Links.Length)];
        }

        var links = surface.Links;
        var written = 0;
        for (var p = 0; p < polygons; p++)
        {
            surface.FirstLink[p] = written;
            var triangle = surface.Triangle[p];
            if (!recut[triangle])
            {
                var old = p - surface.FirstPolygon[triangle] + before.FirstPolygon[triangle];
                foreach (var link in before.LinksOf(old))
                {
                    if (!recut[before.Triangle[link.Target]])
                    {
                        links[written++] = link with { Target = surface.SamePiece(before, link.Target) };
                    }
                }
            }

            for (var i = firstFound[p]; i >= 0; i = nextFound[i])
            {
                links[written++] = found[i];
            }
        }

        surface.FirstLink[polygons] = written;
        surface.LinkCount = written;
    }

    void AddEdge(NavSurface surface, int polygon, int index, bool whole)
    {
        if (edgeCount == edgePolygon.Length)
        {
            ResizeEdges(edgeCount * 2);
        }

        var corners = surface.VerticesOf(polygon);
        var a = corners[index];
        var b = corners[(index + 1) % corners.Length];
        edgePolygon[edgeCount] = polygon;
        edgeIndex[edgeCount] = index;
        edgeOfWhole[edgeCount] = whole;
        edgeMin[edgeCount] = Vector3.Min(a, b);
        edgeMax[edgeCount] = Vector3.Max(a, b);
        edgeCount++;
    }

    void MatchEdges(NavSurface surface, float tolerance)
    {
        var edges = edgeCount;
        grid.Build(edgeMin.AsSpan(0, edges), edgeMax.AsSpan(0, edges), tolerance);
        Array.Fill(lastVisitor, -1, 0, edges);
        var widen = new Vector2(tolerance);
        // A whole edge is only matched with a later edge of a piece: past the last of those (a re-cut lists
        // the new pieces' edges first, and all the kept ones after) there is nothing left to pair it with.
        var lastOfPiece = edges - 1;
        while (lastOfPiece >= 0 && edgeOfWhole[lastOfPiece]) lastOfPiece--;
        for (var e = 0; e <= lastOfPiece; e++)
        {
            grid.CellRangeOfBox(NavGeometry.Flat(edgeMin[e]) - widen, NavGeometry.Flat(edgeMax[e]) + widen, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var f in grid.Cell(x, z))
                    {
                        // Each pair once (f after e), even when the two edges share several cells; two whole
                        // triangles were linked from the uncut mesh already.
                        if (f <= e || lastVisitor[f] == e || edgePolygon[f] == edgePolygon[e] || (edgeOfWhole[e] && edgeOfWhole[f]))
                        {
                            continue;
                        }

                        lastVisitor[f] = e;
                        TryLink(surface, e, f, tolerance);
                    }
                }
            }
        }
    }

    void TryLink(NavSurface surface, int e, int f, float tolerance)
    {
        if (!BoxesMeet(edgeMin[e], edgeMax[e], edgeMin[f], edgeMax[f], tolerance))
        {
            return;
        }

        var (a, b) = EdgeEnds(surface, e);
        var (c, d) = EdgeEnds(surface, f);
        if (Overlap(a, b, c, d, tolerance, out var t0, out var t1) && Overlap(c, d, a, b, tolerance, out var u0, out var u1))
        {
            Add(edgePolygon[e], new NavLink(edgePolygon[f], edgeIndex[e], t0, t1, Vector3.Lerp(a, b, t1), Vector3.Lerp(a, b, t0)));
            Add(edgePolygon[f], new NavLink(edgePolygon[e], edgeIndex[f], u0, u1, Vector3.Lerp(c, d, u1), Vector3.Lerp(c, d, u0)));
        }
    }

    static bool BoxesMeet(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB, float tolerance) =>
        minA.X <= maxB.X + tolerance && minB.X <= maxA.X + tolerance &&
        minA.Y <= maxB.Y + tolerance && minB.Y <= maxA.Y + tolerance &&
        minA.Z <= maxB.Z + tolerance && minB.Z <= maxA.Z + tolerance;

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

    (Vector3 A, Vector3 B) EdgeEnds(NavSurface surface, int edge)
    {
        var corners = surface.VerticesOf(edgePolygon[edge]);
        var i = edgeIndex[edge];
        return (corners[i], corners[(i + 1) % corners.Length]);
    }

    /// <summary>
    /// Leaves half as much room again as the last linking found links and edges, and the polygons of its surface
    /// (<paramref name="polygons"/>), as the surface does for its polygons.
    /// </summary>
    public void KeepRoom(int polygons)
    {
        if (NavCapacity.IsShort(firstFound.Length, polygons))
        {
            firstFound = new int[NavCapacity.Roomy(polygons, firstFound.Length)];
            lastFound = new int[firstFound.Length];
        }

        if (NavCapacity.IsShort(found.Length, foundCount))
        {
            var size = NavCapacity.Roomy(foundCount, found.Length);
            Array.Resize(ref found, size);
            Array.Resize(ref linkFrom, size);
            Array.Resize(ref nextFound, size);
        }

        if (NavCapacity.IsShort(edgePolygon.Length, edgeCount))
        {
            ResizeEdges(NavCapacity.Roomy(edgeCount, edgePolygon.Length));
        }
    }

    static int CornersOf(NavSurface surface)
    {
        var corners = 0;
        for (var p = 0; p < surface.PolygonCount; p++) corners += surface.CornerCount[p];
        return corners;
    }

    /// <summary>Room for the edges about to be added, grown once (with the room kept afterwards) instead of doubling on the way.</summary>
    void ReserveEdges(int edges)
    {
        if (edgePolygon.Length < edges) ResizeEdges(NavCapacity.Roomy(edges, edgePolygon.Length));
    }

    void ResizeEdges(int size)
    {
        Array.Resize(ref edgePolygon, size);
        Array.Resize(ref edgeIndex, size);
        Array.Resize(ref edgeOfWhole, size);
        Array.Resize(ref edgeMin, size);
        Array.Resize(ref edgeMax, size);
        Array.Resize(ref lastVisitor, size);
    }

    void Add(int from, NavLink link)
    {
        if (foundCount == found.Length)
        {
            // Most edges link once, to the polygon across: room for that and the half again kept afterwards,
            // in one go rather than doubling a buffer of megabytes through every size.
            var size = Math.Max(found.Length * 2, NavCapacity.Roomy(foundCount + edgeCount, 0));
            Array.Resize(ref found, size);
            Array.Resize(ref linkFrom, size);
            Array.Resize(ref nextFound, size);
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
            surface.FirstLink = new int[NavCapacity.Roomy(polygons + 1, surface.FirstLink.Length)];
        }

        if (surface.Links.Length < foundCount)
        {
            surface.Links = new NavLink[NavCapacity.Roomy(foundCount, surface.Links.Length)];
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
