using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Makes the walkable surface from the built triangles and the active obstacles: a triangle no obstacle
/// meets goes in whole; one that an obstacle meets goes in as the convex pieces left once every such
/// obstacle's footprint is taken out. The uncut mesh is linked once; a whole cut copies its links between
/// whole triangles and matches only the edges of pieces and of the whole triangles next to them. Obstacles
/// are matched to the triangles near them through a grid, so a cut does not try every pair.
/// <para>
/// Switching one obstacle (a tree felled or grown again) changes only the triangles its footprint meets, so
/// after the first cut only those are cut again: the surface is copied from the last cut with their pieces
/// replaced, and only the new pieces are linked. Each cut goes into the other of two surfaces, as the last one
/// is read while the next is made. The result is the one a whole cut would give, polygon for polygon and
/// link for link (a polygon may list its links in another order).
/// </para>
/// </summary>
internal sealed class NavSurfaceCutter
{
    readonly NavBaseTriangle[] triangles;
    readonly float weldTolerance;
    readonly NavSurface uncut = new();
    readonly int[] wholePolygon;
    readonly NavEdgeLinker linker = new();
    readonly ConvexClipper clipper = new();
    readonly NavTriangleHits? hits;
    readonly NavBoxGrid grid = new();
    readonly bool[] recut;
    readonly bool[] nearby;
    // Each triangle is listed at most once; the pieces of a cut (new ones, and kept ones round them) get room
    // for as many as a whole cut made, so a cut in play does not grow them.
    readonly int[] recutList;
    int[] fresh = new int[64];
    int[] around = new int[64];
    NavSurface current = new();
    NavSurface spare = new();
    NavObstacleSet? obstacles;
    int recutCount;
    bool uncutIsLinked;

    /// <param name="scanEveryPair">Tries every obstacle against every triangle: the plain form the grid must match.</param>
    /// <param name="alwaysWhole">Cuts the whole surface every time: the plain form a cut of the changes must match.</param>
    public NavSurfaceCutter(NavBaseTriangle[] triangles, float weldTolerance, bool scanEveryPair = false, bool alwaysWhole = false)
    {
        this.triangles = triangles;
        hits = scanEveryPair ? null : new NavTriangleHits(triangles);
        this.weldTolerance = weldTolerance;
        AlwaysWhole = alwaysWhole;
        wholePolygon = new int[triangles.Length];
        recut = new bool[triangles.Length];
        nearby = new bool[triangles.Length];
        recutList = new int[triangles.Length];
        var mins = new Vector3[triangles.Length];
        var maxs = new Vector3[triangles.Length];
        for (var t = 0; t < triangles.Length; t++)
        {
            mins[t] = triangles[t].Min;
            maxs[t] = triangles[t].Max;
        }

        grid.Build(mins, maxs, NavSurface.GridMargin);
        current.Grid = grid;
        current.FirstPolygon = new int[triangles.Length + 1];
    }

    bool AlwaysWhole { get; }

    /// <summary>The surface as last cut.</summary>
    public NavSurface Surface => current;

    /// <summary>How the last cut was made: true when only the triangles under the changes were cut again.</summary>
    public bool LastCutWasLocal { get; private set; }

    public void Rebuild(NavObstacleSet obstacles)
    {
        this.obstacles = obstacles;
        var footprints = obstacles.GatherActive();
        LastCutWasLocal = !AlwaysWhole && uncutIsLinked && !obstacles.ChangedEverywhere && FindRecut(obstacles.Changes);
        if (!LastCutWasLocal)
        {
            CutWhole(footprints);
        }
        else if (recutCount > 0)
        {
            CutChanges(footprints);
        }

        obstacles.ForgetChanges();
    }

    /// <summary>
    /// Marks the triangles that the changed footprints meet, in order. False when they are so many that a whole
    /// cut costs less than copying round them.
    /// </summary>
    bool FindRecut(ReadOnlySpan<NavFootprint> changes)
    {
        var marked = 0;
        foreach (ref readonly var change in changes)
        {
            grid.CellRangeOfBox(change.Min, change.Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var t in grid.Cell(x, z))
                    {
                        if (!recut[t] && change.Meets(triangles[t]))
                        {
                            recut[t] = true;
                            marked++;
                        }
                    }
                }
            }
        }

        // In triangle order, which is the order of their pieces in the surface.
        recutCount = 0;
        for (var t = 0; recutCount < marked; t++)
        {
            if (recut[t]) recutList[recutCount++] = t;
        }

        if (marked <= triangles.Length / 2)
        {
            return true;
        }

        ClearMarks();
        return false;
    }

    void CutChanges(ReadOnlySpan<NavFootprint> footprints)
    {
        var before = current;
        var surface = spare;
        surface.Clear();
        var freshCount = 0;
        var copiedUpTo = 0; // triangles before this one are in the new surface
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var k = 0; k <= recutCount; k++)
        {
            var next = k < recutCount ? recutList[k] : triangles.Length;
            // The triangles in between keep their pieces: one copy for the lot.
            var first = before.FirstPolygon[copiedUpTo];
            var shift = surface.PolygonCount - first;
            surface.CopyPolygons(before, first, before.FirstPolygon[next] - first);
            for (var t = copiedUpTo; t < next; t++)
            {
                surface.FirstPolygon[t] = before.FirstPolygon[t] + shift;
            }

            if (next == triangles.Length)
            {
                break;
            }

            surface.FirstPolygon[next] = surface.PolygonCount;
            ref readonly var triangle = ref triangles[next];
            Corners(triangle, corners);
            var cut = false;
            foreach (ref readonly var footprint in footprints)
            {
                if (footprint.Meets(triangle))
                {
                    Subtract(ref cut, corners, footprint);
                }
            }

            var pieces = cut ? clipper.PieceCount : 1;
            for (var piece = 0; piece < pieces; piece++)
            {
                if (freshCount == fresh.Length)
                {
                    Array.Resize(ref fresh, freshCount * 2);
                }

                fresh[freshCount++] = surface.PolygonCount;
                surface.AddPolygon(cut ? clipper.Piece(piece) : corners, triangle, next);
            }

            copiedUpTo = next + 1;
        }

        surface.FirstPolygon[triangles.Length] = surface.PolygonCount;
        var aroundCount = FindAround(surface);
        linker.LinkRecut(surface, before, recut, fresh.AsSpan(0, freshCount), around.AsSpan(0, aroundCount), weldTolerance);
        ClearMarks();
        surface.KeepRoom();
        linker.KeepRoom(surface.PolygonCount);
        spare = before;
        current = surface;
        spare.ReserveLike(current);
    }

    /// <summary>
    /// The kept polygons whose triangles come within the weld tolerance of a triangle cut again: every edge a
    /// new piece can link to is one of theirs (or a new piece's).
    /// </summary>
    int FindAround(NavSurface surface)
    {
        var count = 0;
        var widen = new Vector2(weldTolerance);
        for (var k = 0; k < recutCount; k++)
        {
            ref readonly var triangle = ref triangles[recutList[k]];
            grid.CellRangeOfBox(NavGeometry.Flat(triangle.Min) - widen, NavGeometry.Flat(triangle.Max) + widen, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var t in grid.Cell(x, z))
                    {
                        if (recut[t] || nearby[t] || !BoxesMeet(triangle, triangles[t], weldTolerance))
                        {
                            continue;
                        }

                        nearby[t] = true;
                        for (var p = surface.FirstPolygon[t]; p < surface.FirstPolygon[t + 1]; p++)
                        {
                            if (count == around.Length)
                            {
                                Array.Resize(ref around, count * 2);
                            }

                            around[count++] = p;
                        }
                    }
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            nearby[surface.Triangle[around[i]]] = false;
        }

        return count;
    }

    static bool BoxesMeet(in NavBaseTriangle a, in NavBaseTriangle b, float tolerance) =>
        a.Min.X <= b.Max.X + tolerance && b.Min.X <= a.Max.X + tolerance &&
        a.Min.Y <= b.Max.Y + tolerance && b.Min.Y <= a.Max.Y + tolerance &&
        a.Min.Z <= b.Max.Z + tolerance && b.Min.Z <= a.Max.Z + tolerance;

    void ClearMarks()
    {
        for (var k = 0; k < recutCount; k++)
        {
            recut[recutList[k]] = false;
        }

        recutCount = 0;
    }

    void CutWhole(ReadOnlySpan<NavFootprint> footprints)
    {
        var surface = current;
        if (!uncutIsLinked)
        {
            AddWholeTriangles(uncut);
            linker.LinkAll(uncut, weldTolerance);
            uncutIsLinked = true;
        }

        hits?.Find(footprints);
        surface.Clear();
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var t = 0; t < triangles.Length; t++)
        {
            ref readonly var triangle = ref triangles[t];
            Corners(triangle, corners);
            surface.FirstPolygon[t] = surface.PolygonCount;
            var cut = false;
            if (hits == null)
            {
                foreach (ref readonly var footprint in footprints)
                {
                    if (footprint.Meets(triangle))
                    {
                        Subtract(ref cut, corners, footprint);
                    }
                }
            }
            else
            {
                for (var hit = hits.First(t); hit >= 0; hit = hits.Next(hit))
                {
                    Subtract(ref cut, corners, footprints[hits.FootprintOf(hit)]);
                }
            }

            if (!cut)
            {
                wholePolygon[t] = surface.PolygonCount;
                surface.AddPolygon(corners, triangle, t);
                continue;
            }

            wholePolygon[t] = -1;
            for (var piece = 0; piece < clipper.PieceCount; piece++)
            {
                surface.AddPolygon(clipper.Piece(piece), triangle, t);
            }
        }

        surface.FirstPolygon[triangles.Length] = surface.PolygonCount;
        linker.LinkAfterCutting(surface, uncut, wholePolygon, weldTolerance);
        surface.KeepRoom();
        linker.KeepRoom(surface.PolygonCount);
        // The next cut of a few changes goes into the spare surface: room for all of it now, not in play.
        spare.ReserveLike(surface);
        if (fresh.Length < surface.PolygonCount)
        {
            fresh = new int[NavCapacity.Roomy(surface.PolygonCount, fresh.Length)];
            around = new int[fresh.Length];
        }
    }

    void Subtract(ref bool cut, ReadOnlySpan<Vector2> corners, in NavFootprint footprint)
    {
        if (!cut)
        {
            clipper.Reset(corners);
            cut = true;
        }

        clipper.Subtract(obstacles!.OutlineOf(footprint), footprint.Min, footprint.Max);
    }

    void AddWholeTriangles(NavSurface target)
    {
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var t = 0; t < triangles.Length; t++)
        {
            Corners(triangles[t], corners);
            target.AddPolygon(corners, triangles[t], t);
        }
    }

    static void Corners(in NavBaseTriangle triangle, Span<Vector2> corners)
    {
        corners[0] = NavGeometry.Flat(triangle.A);
        corners[1] = NavGeometry.Flat(triangle.B);
        corners[2] = NavGeometry.Flat(triangle.C);
    }
}
