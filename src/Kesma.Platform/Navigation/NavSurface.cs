using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// The walkable surface as it stands: convex polygons (the base triangles, or the pieces left of them once
/// active obstacles are cut out), their links to neighbours, and a grid to find them by position. Polygons
/// come in the order of the triangles they were cut from, so each triangle's pieces sit together; the grid
/// files the base triangles, which obstacles never change, and a lookup goes on to their pieces. Every buffer
/// is kept between rebuilds so that switching obstacles reuses memory instead of allocating it.
/// </summary>
internal sealed class NavSurface
{
    /// <summary>How far outside an edge a point may be and still count as on its polygon, in metres.</summary>
    public const float EdgeSlack = 1e-4f;

    /// <summary>How far beyond its bounds the grid files each triangle, for lookups that allow the edge slack.</summary>
    public const float GridMargin = EdgeSlack * 4f;

    public Vector3[] Vertices = new Vector3[64];
    public int VertexCount;
    public int[] FirstVertex = new int[16];
    public int[] CornerCount = new int[16];
    public int[] Area = new int[16];
    public int[] Source = new int[16];
    public int[] Triangle = new int[16];
    public Vector3[] Plane = new Vector3[16];
    public Vector3[] Min = new Vector3[16];
    public Vector3[] Max = new Vector3[16];

    /// <summary>Links of polygon p are Links[FirstLink[p] .. FirstLink[p + 1]).</summary>
    public int[] FirstLink = new int[17];
    public NavLink[] Links = new NavLink[32];
    public int LinkCount;

    /// <summary>Pieces of base triangle t are polygons FirstPolygon[t] .. FirstPolygon[t + 1]).</summary>
    public int[] FirstPolygon = new int[1];

    /// <summary>The base triangles by position (shared by every cut of one mesh).</summary>
    public NavBoxGrid Grid = new();

    public int PolygonCount { get; private set; }

    /// <summary>The polygon that <paramref name="polygon"/> of <paramref name="before"/> is in this surface, when its triangle was left as it was.</summary>
    public int SamePiece(NavSurface before, int polygon)
    {
        var triangle = before.Triangle[polygon];
        return polygon - before.FirstPolygon[triangle] + FirstPolygon[triangle];
    }

    /// <summary>Room for everything <paramref name="other"/> holds, so a cut into this one from that one allocates nothing.</summary>
    public void ReserveLike(NavSurface other)
    {
        if (FirstVertex.Length < other.FirstVertex.Length) ResizePolygons(other.FirstVertex.Length);
        if (Vertices.Length < other.Vertices.Length) Array.Resize(ref Vertices, other.Vertices.Length);
        if (FirstLink.Length < other.FirstLink.Length) FirstLink = new int[other.FirstLink.Length];
        if (Links.Length < other.Links.Length) Links = new NavLink[other.Links.Length];
        if (FirstPolygon.Length < other.FirstPolygon.Length) FirstPolygon = new int[other.FirstPolygon.Length];
        Grid = other.Grid;
    }

    /// <summary>Appends polygons first .. first + count of <paramref name="from"/> as they are, corners and all (links aside).</summary>
    public void CopyPolygons(NavSurface from, int first, int count)
    {
        if (count == 0)
        {
            return;
        }

        var polygon = PolygonCount;
        if (polygon + count > FirstVertex.Length)
        {
            ResizePolygons(NavCapacity.Grown(polygon + count, FirstVertex.Length));
        }

        var firstVertex = from.FirstVertex[first];
        var end = first + count - 1;
        var vertices = from.FirstVertex[end] + from.CornerCount[end] - firstVertex;
        if (VertexCount + vertices > Vertices.Length)
        {
            Array.Resize(ref Vertices, NavCapacity.Grown(VertexCount + vertices, Vertices.Length));
        }

        Array.Copy(from.Vertices, firstVertex, Vertices, VertexCount, vertices);
        var shift = VertexCount - firstVertex;
        for (var i = 0; i < count; i++)
        {
            FirstVertex[polygon + i] = from.FirstVertex[first + i] + shift;
        }

        Array.Copy(from.CornerCount, first, CornerCount, polygon, count);
        Array.Copy(from.Area, first, Area, polygon, count);
        Array.Copy(from.Source, first, Source, polygon, count);
        Array.Copy(from.Triangle, first, Triangle, polygon, count);
        Array.Copy(from.Plane, first, Plane, polygon, count);
        Array.Copy(from.Min, first, Min, polygon, count);
        Array.Copy(from.Max, first, Max, polygon, count);
        VertexCount += vertices;
        PolygonCount += count;
    }

    /// <summary>
    /// Leaves at least half as much room again as the surface uses, so that a later cut into more pieces
    /// (obstacles waking on another island) fits in what is there; grows, to twice the use, only when that room
    /// has been eaten into.
    /// </summary>
    public void KeepRoom()
    {
        if (NavCapacity.IsShort(FirstVertex.Length, PolygonCount))
        {
            ResizePolygons(NavCapacity.Roomy(PolygonCount, FirstVertex.Length));
        }

        if (NavCapacity.IsShort(Vertices.Length, VertexCount))
        {
            Array.Resize(ref Vertices, NavCapacity.Roomy(VertexCount, Vertices.Length));
        }

        if (NavCapacity.IsShort(FirstLink.Length, PolygonCount + 1))
        {
            Array.Resize(ref FirstLink, NavCapacity.Roomy(PolygonCount + 1, FirstLink.Length));
        }

        if (NavCapacity.IsShort(Links.Length, LinkCount))
        {
            Array.Resize(ref Links, NavCapacity.Roomy(LinkCount, Links.Length));
        }
    }

    /// <summary>Every per-polygon array at one length, so they never disagree.</summary>
    void ResizePolygons(int size)
    {
        Array.Resize(ref FirstVertex, size);
        Array.Resize(ref CornerCount, size);
        Array.Resize(ref Area, size);
        Array.Resize(ref Source, size);
        Array.Resize(ref Triangle, size);
        Array.Resize(ref Plane, size);
        Array.Resize(ref Min, size);
        Array.Resize(ref Max, size);
    }

    public void Clear()
    {
        PolygonCount = 0;
        VertexCount = 0;
        LinkCount = 0;
    }

    /// <summary>Adds a convex piece of triangle <paramref name="triangle"/>, outline in (x, z), heights from its plane.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> outline, in NavBaseTriangle from, int triangle)
    {
        var polygon = PolygonCount;
        if (polygon == FirstVertex.Length)
        {
            ResizePolygons(polygon * 2);
        }

        if (VertexCount + outline.Length > Vertices.Length)
        {
            Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + outline.Length));
        }

        var plane = new Vector3(from.SlopeX, from.SlopeZ, from.Offset);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var v = new Vector3(p.X, plane.X * p.X + plane.Y * p.Y + plane.Z, p.Y);
            Vertices[VertexCount + i] = v;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        FirstVertex[polygon] = VertexCount;
        CornerCount[polygon] = outline.Length;
        Area[polygon] = from.Area;
        Source[polygon] = from.Source;
        Triangle[polygon] = triangle;
        Plane[polygon] = plane;
        Min[polygon] = min;
        Max[polygon] = max;
        VertexCount += outline.Length;
        PolygonCount++;
    }

    public ReadOnlySpan<Vector3> VerticesOf(int polygon) => Vertices.AsSpan(FirstVertex[polygon], CornerCount[polygon]);

    public ReadOnlySpan<NavLink> LinksOf(int polygon) => Links.AsSpan(FirstLink[polygon], FirstLink[polygon + 1] - FirstLink[polygon]);

    public float HeightAt(int polygon, Vector2 flat)
    {
        var plane = Plane[polygon];
        return plane.X * flat.X + plane.Y * flat.Y + plane.Z;
    }

    public Vector3 OnSurface(int polygon, Vector2 flat) => new(flat.X, HeightAt(polygon, flat), flat.Y);

    /// <summary>True when the (x, z) point lies in the polygon or within <paramref name="slack"/> metres of it.</summary>
    public bool ContainsFlat(int polygon, Vector2 point, float slack)
    {
        var corners = VerticesOf(polygon);
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = NavGeometry.Flat(corners[j]);
            var b = NavGeometry.Flat(corners[i]);
            var edge = b - a;
            // Written as "not inside" so that a NaN point is never taken to be in the polygon.
            if (!(NavGeometry.Cross(edge, point - a) >= -slack * edge.Length()))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The point of the polygon nearest to <paramref name="point"/> seen from above, on its surface.</summary>
    public Vector3 ClosestPointFlat(int polygon, Vector2 point)
    {
        if (ContainsFlat(polygon, point, 0f))
        {
            return OnSurface(polygon, point);
        }

        var corners = VerticesOf(polygon);
        var best = point;
        var bestDistance = float.MaxValue;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var candidate = NavGeometry.ClosestPointOnSegment(point, NavGeometry.Flat(corners[j]), NavGeometry.Flat(corners[i]));
            var distance = Vector2.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        return OnSurface(polygon, best);
    }

    /// <summary>The point of the polygon nearest to <paramref name="point"/> in 3D.</summary>
    public Vector3 ClosestPoint(int polygon, Vector3 point)
    {
        // Dropping the point onto the plane along its normal lands on the nearest point when that is inside.
        var plane = Plane[polygon];
        var normal = new Vector3(-plane.X, 1f, -plane.Y);
        var above = point.Y - (plane.X * point.X + plane.Y * point.Z + plane.Z);
        var projected = point - normal * (above / normal.LengthSquared());
        var flat = NavGeometry.Flat(projected);
        if (ContainsFlat(polygon, flat, 0f))
        {
            return OnSurface(polygon, flat);
        }

        var corners = VerticesOf(polygon);
        var best = corners[0];
        var bestDistance = float.MaxValue;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var candidate = NavGeometry.ClosestPointOnSegment(point, corners[j], corners[i]);
            var distance = Vector3.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest point in 3D on any polygon the mask accepts, if one lies within <paramref name="maxDistance"/>.
    /// The grid answers small radii; a radius wider than the grid scans every polygon with a box test first.
    /// </summary>
    public bool FindNearest(Vector3 point, float maxDistance, int areaMask, out int polygon, out Vector3 nearest)
    {
        polygon = -1;
        nearest = point;
        if (PolygonCount == 0)
        {
            return false;
        }

        var bestDistance2 = maxDistance * maxDistance;
        var flat = NavGeometry.Flat(point);
        if (Grid.IsSmallRange(flat, maxDistance))
        {
            Grid.CellRange(flat, maxDistance, out var x0, out var z0, out var x1, out var z1);
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    foreach (var triangle in Grid.Cell(cx, cz))
                    {
                        for (var candidate = FirstPolygon[triangle]; candidate < FirstPolygon[triangle + 1]; candidate++)
                        {
                            Consider(candidate, point, areaMask, ref bestDistance2, ref polygon, ref nearest);
                        }
                    }
                }
            }
        }
        else
        {
            for (var candidate = 0; candidate < PolygonCount; candidate++)
            {
                Consider(candidate, point, areaMask, ref bestDistance2, ref polygon, ref nearest);
            }
        }

        return polygon >= 0;
    }

    /// <summary>Nearest point with no limit: the grid's neighbourhood first, then every polygon if that fails.</summary>
    public bool FindNearest(Vector3 point, int areaMask, out int polygon, out Vector3 nearest) =>
        FindNearest(point, Grid.CellSize, areaMask, out polygon, out nearest) ||
        FindNearest(point, float.PositiveInfinity, areaMask, out polygon, out nearest);

    /// <summary>
    /// The polygon under or over the (x, z) of <paramref name="point"/> whose surface is nearest to it in height,
    /// which picks the right floor where the mesh has several (a bridge over a beach).
    /// </summary>
    public bool FindContaining(Vector3 point, int areaMask, out int polygon)
    {
        polygon = -1;
        var flat = NavGeometry.Flat(point);
        if (PolygonCount == 0 || !Grid.TryCellOf(flat, out var cx, out var cz))
        {
            return false;
        }

        var bestGap = float.MaxValue;
        foreach (var triangle in Grid.Cell(cx, cz))
        {
            for (var candidate = FirstPolygon[triangle]; candidate < FirstPolygon[triangle + 1]; candidate++)
            {
                if (!NavArea.Matches(Area[candidate], areaMask) || !ContainsFlat(candidate, flat, EdgeSlack))
                {
                    continue;
                }

                var gap = MathF.Abs(HeightAt(candidate, flat) - point.Y);
                if (gap < bestGap)
                {
                    bestGap = gap;
                    polygon = candidate;
                }
            }
        }

        return polygon >= 0;
    }

    void Consider(int candidate, Vector3 point, int areaMask, ref float bestDistance2, ref int polygon, ref Vector3 nearest)
    {
        if (!NavArea.Matches(Area[candidate], areaMask) ||
            NavGeometry.DistanceSquaredToBox(point, Min[candidate], Max[candidate]) > bestDistance2)
        {
            return;
        }

        var closest = ClosestPoint(candidate, point);
        var distance2 = Vector3.DistanceSquared(closest, point);
        if (distance2 <= bestDistance2 && (polygon < 0 || distance2 < bestDistance2))
        {
            bestDistance2 = distance2;
            polygon = candidate;
            nearest = closest;
        }
    }
}
