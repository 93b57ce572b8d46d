using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Makes the walkable surface from the built triangles and the active obstacles: a triangle no obstacle
/// meets goes in whole; one that an obstacle meets goes in as the convex pieces left once every such
/// obstacle's footprint is taken out. The uncut mesh is linked once; later rebuilds copy its links between
/// whole triangles and match only the edges of pieces and of the whole triangles next to them. Obstacles
/// are matched to the triangles near them through a grid, so a rebuild does not try every pair.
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
    bool uncutIsLinked;

    /// <param name="scanEveryPair">Tries every obstacle against every triangle: the plain form the grid must match.</param>
    public NavSurfaceCutter(NavBaseTriangle[] triangles, float weldTolerance, bool scanEveryPair = false)
    {
        this.triangles = triangles;
        hits = scanEveryPair ? null : new NavTriangleHits(triangles);
        this.weldTolerance = weldTolerance;
        wholePolygon = new int[triangles.Length];
    }

    public void Rebuild(NavSurface surface, NavObstacleSet obstacles)
    {
        var footprints = obstacles.GatherActive();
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
            var cut = false;
            if (hits == null)
            {
                foreach (ref readonly var footprint in footprints)
                {
                    if (footprint.Meets(triangle))
                    {
                        Subtract(ref cut, corners, obstacles, footprint);
                    }
                }
            }
            else
            {
                for (var hit = hits.First(t); hit >= 0; hit = hits.Next(hit))
                {
                    Subtract(ref cut, corners, obstacles, footprints[hits.FootprintOf(hit)]);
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

        linker.LinkAfterCutting(surface, uncut, wholePolygon, weldTolerance);
        surface.BuildGrid();
        surface.KeepRoom();
        linker.KeepRoom();
    }

    void Subtract(ref bool cut, ReadOnlySpan<Vector2> corners, NavObstacleSet obstacles, in NavFootprint footprint)
    {
        if (!cut)
        {
            clipper.Reset(corners);
            cut = true;
        }

        clipper.Subtract(obstacles.OutlineOf(footprint), footprint.Min, footprint.Max);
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
