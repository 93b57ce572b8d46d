using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// A walkable surface for one kind of agent, built by <see cref="NavMeshBuilder"/>, with obstacles that can be
/// added, moved and switched on and off.
/// <para>
/// Obstacles are cut out of the surface: every triangle an active obstacle's volume meets is replaced by the
/// convex pieces of it that lie outside the obstacle's footprint (a circle is cut as the 16-sided polygon
/// drawn around it, so everything outside the cut is outside the circle too). The holes are then ordinary
/// mesh border: paths go round them, moves slide along them, and no query can answer a point inside one.
/// The cut surface is rebuilt on the first query after a change, so a burst of changes costs one rebuild;
/// <see cref="Version"/> counts the rebuilds, so an agent can tell when its path or polygon is stale.
/// </para>
/// <para>Queries reuse the mesh's working memory: use a mesh from one thread at a time.</para>
/// </summary>
public sealed class NavMesh
{
    const int CircleSides = 16;

    readonly NavBaseTriangle[] triangles;
    readonly float weldTolerance;
    readonly NavSurface surface = new();
    readonly NavSurface uncut = new();
    readonly int[] wholePolygon;
    readonly NavEdgeLinker linker = new();
    readonly ConvexClipper clipper = new();
    readonly NavPathFinder pathFinder = new();
    readonly List<ObstacleSlot> obstacles = new();
    readonly List<int> freeSlots = new();
    Vector2[] footprints = new Vector2[CircleSides * 4];
    Footprint[] activeFootprints = new Footprint[4];
    bool surfaceIsStale = true;
    int version;

    internal NavMesh(NavBaseTriangle[] triangles, float weldTolerance)
    {
        this.triangles = triangles;
        this.weldTolerance = weldTolerance;
        wholePolygon = new int[triangles.Length];
    }

    /// <summary>Counts rebuilds of the cut surface; polygon numbers from an older version mean nothing.</summary>
    public int Version
    {
        get
        {
            RefreshSurface();
            return version;
        }
    }

    /// <summary>Polygons of the surface as it stands, obstacles cut out. All are convex.</summary>
    public int PolygonCount
    {
        get
        {
            RefreshSurface();
            return surface.PolygonCount;
        }
    }

    /// <summary>Triangles built from the scene's polygons, before obstacles.</summary>
    public int TriangleCount => triangles.Length;

    public bool IsEmpty => triangles.Length == 0;

    /// <summary>The corners of a polygon, wound counter-clockwise in (x, z); valid until the next change of obstacles.</summary>
    public ReadOnlySpan<Vector3> GetPolygonVertices(int polygon)
    {
        RefreshSurface();
        return IsPolygon(polygon) ? surface.VerticesOf(polygon) : ReadOnlySpan<Vector3>.Empty;
    }

    public int GetPolygonArea(int polygon)
    {
        RefreshSurface();
        return IsPolygon(polygon) ? surface.Area[polygon] : NavArea.None;
    }

    /// <summary>The index NavMeshBuilder.AddPolygon gave the scene polygon this polygon was cut from, or -1.</summary>
    public int GetSourcePolygon(int polygon)
    {
        RefreshSurface();
        return IsPolygon(polygon) ? surface.Source[polygon] : -1;
    }

    /// <summary>Adds an obstacle; a shape with NaN or negative numbers is refused with <see cref="NavObstacleHandle.None"/>.</summary>
    public NavObstacleHandle AddObstacle(NavObstacleShape shape, bool active = true)
    {
        if (!shape.IsValid)
        {
            return NavObstacleHandle.None;
        }

        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots[^1];
            freeSlots.RemoveAt(freeSlots.Count - 1);
        }
        else
        {
            slot = obstacles.Count;
            obstacles.Add(default);
        }

        var generation = obstacles[slot].Generation + 1;
        obstacles[slot] = new ObstacleSlot(shape, active, generation, InUse: true);
        surfaceIsStale |= active;
        return new NavObstacleHandle(slot, generation);
    }

    public bool RemoveObstacle(NavObstacleHandle handle)
    {
        if (!Owns(handle))
        {
            return false;
        }

        var slot = obstacles[handle.Slot];
        surfaceIsStale |= slot.Active;
        obstacles[handle.Slot] = slot with { InUse = false, Active = false };
        freeSlots.Add(handle.Slot);
        return true;
    }

    /// <summary>Switches an obstacle on or off; false for a handle this mesh does not know.</summary>
    public bool SetObstacleActive(NavObstacleHandle handle, bool active)
    {
        if (!Owns(handle))
        {
            return false;
        }

        var slot = obstacles[handle.Slot];
        surfaceIsStale |= slot.Active != active;
        obstacles[handle.Slot] = slot with { Active = active };
        return true;
    }

    public bool IsObstacleActive(NavObstacleHandle handle) => Owns(handle) && obstacles[handle.Slot].Active;

    /// <summary>Moves and turns an obstacle; NaN or infinite numbers leave it where it was and return false.</summary>
    public bool MoveObstacle(NavObstacleHandle handle, Vector3 center, float yawDegrees = 0f)
    {
        if (!Owns(handle) || !NavGeometry.IsFinite(center) || !float.IsFinite(yawDegrees))
        {
            return false;
        }

        var slot = obstacles[handle.Slot];
        surfaceIsStale |= slot.Active;
        obstacles[handle.Slot] = slot with { Shape = slot.Shape.MovedTo(center, yawDegrees) };
        return true;
    }

    public bool TryGetObstacle(NavObstacleHandle handle, out NavObstacleShape shape)
    {
        shape = Owns(handle) ? obstacles[handle.Slot].Shape : default;
        return Owns(handle);
    }

    /// <summary>
    /// The nearest point of the surface (3D distance) on a polygon whose area the mask accepts, if one lies
    /// within <paramref name="maxDistance"/>. NaN input or a negative distance finds nothing.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = NavHit.Miss;
        if (!NavGeometry.IsFinite(point) || !(maxDistance >= 0f))
        {
            return false;
        }

        RefreshSurface();
        if (!surface.FindNearest(point, maxDistance, areaMask, out var polygon, out var nearest))
        {
            return false;
        }

        hit = new NavHit(nearest, Vector3.Distance(point, nearest), polygon, surface.Area[polygon], true);
        return true;
    }

    /// <summary>
    /// Finds the corners of a path from <paramref name="start"/> to <paramref name="end"/> into
    /// <paramref name="path"/>. Points off the mesh are first moved to the mesh under or nearest them.
    /// When the end cannot be reached the path is Partial and ends at the point, of everything reachable
    /// from the start, closest to the end asked for. Returns false (status Invalid, no corners) when there is
    /// no mesh to stand on or the input is NaN.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!NavGeometry.IsFinite(start) || !NavGeometry.IsFinite(end))
        {
            return false;
        }

        RefreshSurface();
        if (!Locate(start, areaMask, out var startPolygon, out var from) ||
            !Locate(end, areaMask, out var endPolygon, out var to))
        {
            return false;
        }

        var complete = pathFinder.Search(surface, startPolygon, from, endPolygon, to, end, areaMask, out var last, out var lastPoint);
        pathFinder.Pull(surface, last, from, lastPoint, path);
        path.SetStatus(complete ? NavPathStatus.Complete : NavPathStatus.Partial);
        return true;
    }

    /// <summary>Where an agent at <paramref name="from"/> ends up trying to move to <paramref name="desiredTo"/>; see the other overload.</summary>
    public Vector3 MoveAlongSurface(Vector3 from, Vector3 desiredTo, int areaMask) =>
        MoveAlongSurface(from, desiredTo, areaMask, out var hit) ? hit.Position : from;

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="desiredTo"/> without leaving the surface:
    /// a move into the border slides along it, and the height follows the polygon walked on. A start off the
    /// mesh is first put on it; a NaN target means no move. Returns false, with the result at
    /// <paramref name="from"/>, only when <paramref name="from"/> itself is NaN or there is no surface for the mask.
    /// </summary>
    public bool MoveAlongSurface(Vector3 from, Vector3 desiredTo, int areaMask, out NavHit result)
    {
        result = NavHit.Miss with { Position = NavGeometry.IsFinite(from) ? from : Vector3.Zero };
        if (!NavGeometry.IsFinite(from))
        {
            return false;
        }

        RefreshSurface();
        if (!Locate(from, areaMask, out var polygon, out var start))
        {
            return false;
        }

        var target = NavGeometry.IsFinite(desiredTo) ? NavGeometry.Flat(desiredTo) : NavGeometry.Flat(start);
        var end = NavSurfaceWalker.Walk(surface, polygon, NavGeometry.Flat(start), target, areaMask, out var endPolygon);
        result = new NavHit(end, Vector3.Distance(start, end), endPolygon, surface.Area[endPolygon], true);
        return true;
    }

    /// <summary>The height of the surface at the (x, z) of <paramref name="position"/>; of several floors, the nearest in height.</summary>
    public bool TryGetHeight(Vector3 position, int areaMask, out float height)
    {
        height = 0f;
        if (!NavGeometry.IsFinite(position))
        {
            return false;
        }

        RefreshSurface();
        if (!surface.FindContaining(position, areaMask, out var polygon))
        {
            return false;
        }

        height = surface.HeightAt(polygon, NavGeometry.Flat(position));
        return true;
    }

    /// <summary>The polygon under (or over) the point, else the nearest point of the mesh anywhere.</summary>
    bool Locate(Vector3 point, int areaMask, out int polygon, out Vector3 onMesh)
    {
        if (surface.FindContaining(point, areaMask, out polygon))
        {
            onMesh = surface.ClosestPointFlat(polygon, NavGeometry.Flat(point));
            return true;
        }

        return surface.FindNearest(point, areaMask, out polygon, out onMesh);
    }

    bool IsPolygon(int polygon) => polygon >= 0 && polygon < surface.PolygonCount;

    bool Owns(NavObstacleHandle handle) =>
        handle.IsValid && handle.Slot < obstacles.Count && obstacles[handle.Slot].InUse &&
        obstacles[handle.Slot].Generation == handle.Generation;

    void RefreshSurface()
    {
        if (!surfaceIsStale)
        {
            return;
        }

        surfaceIsStale = false;
        version++;
        if (uncut.PolygonCount == 0 && triangles.Length > 0)
        {
            BuildUncut();
        }

        var cutters = GatherActiveFootprints();
        surface.Clear();
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var t = 0; t < triangles.Length; t++)
        {
            ref readonly var triangle = ref triangles[t];
            corners[0] = NavGeometry.Flat(triangle.A);
            corners[1] = NavGeometry.Flat(triangle.B);
            corners[2] = NavGeometry.Flat(triangle.C);
            var cut = false;
            for (var o = 0; o < cutters; o++)
            {
                ref readonly var footprint = ref activeFootprints[o];
                if (!footprint.Meets(triangle))
                {
                    continue;
                }

                if (!cut)
                {
                    clipper.Reset(corners);
                    cut = true;
                }

                clipper.Subtract(footprints.AsSpan(footprint.Start, footprint.Count), footprint.Min, footprint.Max);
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
        pathFinder.Prepare(surface);
    }

    /// <summary>The mesh with no obstacles, linked once; rebuilds copy its links between whole triangles.</summary>
    void BuildUncut()
    {
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var t = 0; t < triangles.Length; t++)
        {
            ref readonly var triangle = ref triangles[t];
            corners[0] = NavGeometry.Flat(triangle.A);
            corners[1] = NavGeometry.Flat(triangle.B);
            corners[2] = NavGeometry.Flat(triangle.C);
            uncut.AddPolygon(corners, triangle, t);
        }

        linker.LinkAll(uncut, weldTolerance);
    }

    /// <summary>Writes the outline seen from above of every active obstacle into one buffer; returns how many.</summary>
    int GatherActiveFootprints()
    {
        var count = 0;
        var used = 0;
        foreach (var slot in obstacles)
        {
            if (!slot.InUse || !slot.Active)
            {
                continue;
            }

            if (used + CircleSides > footprints.Length)
            {
                Array.Resize(ref footprints, footprints.Length * 2);
            }

            var corners = WriteFootprint(slot.Shape, footprints.AsSpan(used));
            var outline = footprints.AsSpan(used, corners);
            if (NavGeometry.SignedArea2(outline) <= 0f)
            {
                continue; // a zero-sized obstacle cuts nothing
            }

            if (count == activeFootprints.Length)
            {
                Array.Resize(ref activeFootprints, count * 2);
            }

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            var shape = slot.Shape;
            activeFootprints[count++] = new Footprint(used, corners, min, max,
                shape.Center.Y - shape.HalfExtents.Y, shape.Center.Y + shape.HalfExtents.Y);
            used += corners;
        }

        return count;
    }

    /// <summary>The footprint wound with positive area; a circle as the polygon drawn round it.</summary>
    static int WriteFootprint(NavObstacleShape shape, Span<Vector2> output)
    {
        var centre = NavGeometry.Flat(shape.Center);
        if (shape.Kind == NavObstacleKind.Circle)
        {
            var reach = shape.Radius / MathF.Cos(MathF.PI / CircleSides);
            for (var i = 0; i < CircleSides; i++)
            {
                var angle = 2f * MathF.PI * i / CircleSides;
                output[i] = centre + reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            return CircleSides;
        }

        // A positive yaw turns forward (+z) towards +x: forward = (sin, cos) and right = (cos, -sin) in (x, z).
        var yaw = shape.YawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(yaw);
        var right = new Vector2(cos, -sin) * shape.HalfExtents.X;
        var forward = new Vector2(sin, cos) * shape.HalfExtents.Z;
        output[0] = centre - right - forward;
        output[1] = centre + right - forward;
        output[2] = centre + right + forward;
        output[3] = centre - right + forward;
        if (NavGeometry.SignedArea2(output[..4]) < 0f)
        {
            output[..4].Reverse();
        }

        return 4;
    }

    readonly record struct ObstacleSlot(NavObstacleShape Shape, bool Active, int Generation, bool InUse);

    readonly record struct Footprint(int Start, int Count, Vector2 Min, Vector2 Max, float Bottom, float Top)
    {
        public bool Meets(in NavBaseTriangle triangle) =>
            triangle.Min.X < Max.X && triangle.Max.X > Min.X &&
            triangle.Min.Z < Max.Y && triangle.Max.Z > Min.Y &&
            triangle.Min.Y <= Top && triangle.Max.Y >= Bottom;
    }
}
