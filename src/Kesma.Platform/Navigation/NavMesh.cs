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
/// The cut surface is rebuilt on the first query after a change, so a burst of changes costs one rebuild, and
/// a rebuild cuts again only the triangles that the changed obstacles meet (or met);
/// <see cref="version"/> counts the rebuilds, so an agent can tell when its path or polygon is stale.
/// </para>
/// <para>Queries reuse the mesh's working memory: use a mesh from one thread at a time.</para>
/// </summary>
public sealed class NavMesh
{
    /// <summary>The longest move MoveAlongSurface carries out, in metres; longer ones are shortened to it.</summary>
    public const float MaxMove = 1e5f;

    readonly NavBaseTriangle[] triangles;
    readonly NavSurfaceCutter cutter;
    readonly NavObstacleSet obstacles = new();
    readonly NavPathFinder pathFinder = new();
    int rebuilds;

    internal NavMesh(NavBaseTriangle[] triangles, float weldTolerance)
    {
        this.triangles = triangles;
        cutter = new NavSurfaceCutter(triangles, weldTolerance);
        obstacles.SurfaceChanged = true; // nothing is built until the first query
    }

    /// <summary>Counts rebuilds of the cut surface; polygon numbers from an older version mean nothing.</summary>
    public int version
    {
        get
        {
            RefreshSurface();
            return rebuilds;
        }
    }

    /// <summary>
    /// Cuts the surface now rather than at the first query. The first cut links the whole mesh and sizes
    /// every buffer, megabytes on a large surface; done while the scene is built, it is not paid for in the
    /// middle of play by whichever agent first asks (a ship's first patrol, say).
    /// </summary>
    public void Prepare() => RefreshSurface();

    /// <summary>Polygons of the surface as it stands, obstacles cut out. All are convex.</summary>
    public int polygonCount
    {
        get
        {
            RefreshSurface();
            return surface.PolygonCount;
        }
    }

    /// <summary>Triangles built from the scene's polygons, before obstacles.</summary>
    public int triangleCount => triangles.Length;

    public bool isEmpty => triangles.Length == 0;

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

    /// <summary>
    /// How far beyond its outline each obstacle is cut: the walking agents' radius, so that an agent, which
    /// the mesh treats as a point, stops with its body clear of the obstacle and slides round it. The mesh's
    /// own border is not shrunk by it. Changing it re-cuts the surface; NaN or negative values count as 0.
    /// </summary>
    public float obstacleClearance
    {
        get => obstacles.Clearance;
        set => obstacles.Clearance = value;
    }

    /// <summary>Adds an obstacle; a shape with NaN or negative numbers is refused with <see cref="NavObstacleHandle.none"/>.</summary>
    public NavObstacleHandle AddObstacle(NavObstacleShape shape, bool active = true) => obstacles.Add(shape, active);

    public bool RemoveObstacle(NavObstacleHandle handle) => obstacles.Remove(handle);

    /// <summary>Switches an obstacle on or off; false for a handle this mesh does not know.</summary>
    public bool SetObstacleActive(NavObstacleHandle handle, bool active) => obstacles.SetActive(handle, active);

    public bool IsObstacleActive(NavObstacleHandle handle) => obstacles.IsActive(handle);

    /// <summary>Moves and turns an obstacle; NaN or infinite numbers leave it where it was and return false.</summary>
    public bool MoveObstacle(NavObstacleHandle handle, Vector3 center, float yawDegrees = 0f) =>
        obstacles.Move(handle, center, yawDegrees);

    public bool TryGetObstacle(NavObstacleHandle handle, out NavObstacleShape shape) => obstacles.TryGet(handle, out shape);

    /// <summary>
    /// The nearest point of the surface (3D distance) on a polygon whose area the mask accepts, if one lies
    /// within <paramref name="maxDistance"/>. NaN input or a negative distance finds nothing.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = NavHit.miss;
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
        pathFinder.Pull(surface, last, from, lastPoint, areaMask, path);
        path.SetStatus(complete ? NavPathStatus.Complete : NavPathStatus.Partial);
        return true;
    }

    /// <summary>Where an agent at <paramref name="from"/> ends up trying to move to <paramref name="desiredTo"/>; see the other overload.</summary>
    public Vector3 MoveAlongSurface(Vector3 from, Vector3 desiredTo, int areaMask) =>
        MoveAlongSurface(from, desiredTo, areaMask, out var hit) ? hit.position : from;

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="desiredTo"/> without leaving the surface:
    /// a move into the border slides along it, and the height follows the polygon walked on. Only the (x, z)
    /// of the target counts. A start off the mesh is first put on it; a NaN target means no move. The result's
    /// polygon is where the move ended, its distance how far the move went. Returns false, with the result at
    /// <paramref name="from"/>, only when <paramref name="from"/> itself is NaN or there is no surface for the mask.
    /// </summary>
    public bool MoveAlongSurface(Vector3 from, Vector3 desiredTo, int areaMask, out NavHit result)
    {
        result = NavHit.miss with { position = NavGeometry.IsFinite(from) ? from : Vector3.Zero };
        if (!NavGeometry.IsFinite(from))
        {
            return false;
        }

        RefreshSurface();
        if (!Locate(from, areaMask, out var polygon, out var start))
        {
            return false;
        }

        var from2 = NavGeometry.Flat(start);
        var move = NavGeometry.IsFinite(desiredTo) ? NavGeometry.Flat(desiredTo) - from2 : Vector2.Zero;
        if (!(move.Length() <= MaxMove))
        {
            // Squares of moves this long would overflow floats; nothing on an island is that far anyway.
            // Dividing by the larger component first keeps the direction of moves whose length overflows.
            var direction = move / Math.Max(MathF.Abs(move.X), MathF.Abs(move.Y));
            move = Vector2.Normalize(direction) * MaxMove;
        }

        var end = NavSurfaceWalker.Walk(surface, polygon, from2, from2 + move, areaMask, out var endPolygon);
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

    NavSurface surface => cutter.Surface;

    bool IsPolygon(int polygon) => polygon >= 0 && polygon < surface.PolygonCount;

    void RefreshSurface()
    {
        if (!obstacles.SurfaceChanged)
        {
            return;
        }

        obstacles.SurfaceChanged = false;
        rebuilds++;
        cutter.Rebuild(obstacles);
        pathFinder.Prepare(surface);
    }
}
