using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// A* over the polygons of a <see cref="NavSurface"/>, then string pulling through the corridor found, then
/// dropping every corner that a clear straight line makes unnecessary.
/// A polygon is reached at a point of the portal it was entered by (see <see cref="PointToAimFor"/>), and costs
/// are straight-line distances between those points, with the straight line to the end as the estimate. All working memory is kept
/// between searches and marked per search by a generation number instead of being cleared.
/// </summary>
internal sealed class NavPathFinder
{
    readonly NavMinHeap open = new();
    float[] cost = new float[16];
    int[] parent = new int[16];
    int[] parentLink = new int[16];
    Vector3[] entry = new Vector3[16];
    int[] seen = new int[16];
    int[] closed = new int[16];
    int[] corridor = new int[16];
    Vector3[] lefts = new Vector3[17];
    Vector3[] rights = new Vector3[17];
    int generation;

    /// <summary>Sizes every buffer for the surface, so that searches on it never grow one.</summary>
    public void Prepare(NavSurface surface)
    {
        var polygons = surface.PolygonCount;
        // Room to spare, as the surface keeps: an island waking cuts more pieces, and growing then is megabytes mid-game.
        if (NavCapacity.IsShort(cost.Length, polygons))
        {
            var size = NavCapacity.Roomy(polygons, cost.Length);
            cost = new float[size];
            parent = new int[size];
            parentLink = new int[size];
            entry = new Vector3[size];
            seen = new int[size];
            closed = new int[size];
            corridor = new int[size];
            lefts = new Vector3[size + 1];
            rights = new Vector3[size + 1];
            generation = 0;
        }

        // Each improvement of a polygon's cost pushes it once more, so links + 1 bounds the heap.
        open.KeepRoom(surface.LinkCount + 1);
    }

    /// <summary>
    /// Searches from <paramref name="startPolygon"/> to <paramref name="endPolygon"/>. When the end cannot be
    /// reached, <paramref name="reached"/> is the reachable polygon that comes closest to
    /// <paramref name="wanted"/> (the destination asked for), and <paramref name="reachedPoint"/> that closest point.
    /// </summary>
    public bool Search(NavSurface surface, int startPolygon, Vector3 start, int endPolygon, Vector3 end,
        Vector3 wanted, int areaMask, out int reached, out Vector3 reachedPoint)
    {
        NextGeneration();
        open.Clear();
        cost[startPolygon] = 0f;
        parent[startPolygon] = -1;
        entry[startPolygon] = start;
        seen[startPolygon] = generation;
        open.Push(startPolygon, Vector3.Distance(start, end));

        reached = startPolygon;
        reachedPoint = start;
        var bestDistance2 = float.MaxValue;
        while (open.TryPop(out var polygon))
        {
            if (closed[polygon] == generation)
            {
                continue; // a stale entry, pushed before this polygon's cost improved
            }

            closed[polygon] = generation;
            if (polygon == endPolygon)
            {
                reached = polygon;
                reachedPoint = end;
                return true;
            }

            if (NavGeometry.DistanceSquaredToBox(wanted, surface.Min[polygon], surface.Max[polygon]) < bestDistance2)
            {
                var closest = surface.ClosestPoint(polygon, wanted);
                var distance2 = Vector3.DistanceSquared(closest, wanted);
                if (distance2 < bestDistance2)
                {
                    bestDistance2 = distance2;
                    reached = polygon;
                    reachedPoint = closest;
                }
            }

            var firstLink = surface.FirstLink[polygon];
            var links = surface.LinksOf(polygon);
            for (var i = 0; i < links.Length; i++)
            {
                var target = links[i].Target;
                if (closed[target] == generation || !NavArea.Matches(surface.Area[target], areaMask))
                {
                    continue;
                }

                var through = PointToAimFor(links[i].Right, links[i].Left, entry[polygon], end);
                var total = cost[polygon] + Vector3.Distance(entry[polygon], through);
                if (seen[target] == generation && total >= cost[target])
                {
                    continue;
                }

                seen[target] = generation;
                cost[target] = total;
                parent[target] = polygon;
                parentLink[target] = firstLink + i;
                entry[target] = through;
                open.Push(target, total + Vector3.Distance(through, end));
            }
        }

        return false;
    }

    /// <summary>Writes the corners from <paramref name="start"/> to <paramref name="end"/> through the corridor that ends at the last searched polygon.</summary>
    public void Pull(NavSurface surface, int last, Vector3 start, Vector3 end, int areaMask, NavPath path)
    {
        var length = 0;
        for (var polygon = last; polygon >= 0; polygon = parent[polygon])
        {
            corridor[length++] = polygon;
        }

        // The corridor was collected end first; its portals go start first. A start or end that lies on a
        // portal (standing on a shared edge) would open the funnel to a flat 180 degrees, where left and right
        // cannot be told apart; such portals constrain nothing and are left out.
        var portals = 0;
        lefts[portals] = rights[portals] = start;
        portals++;
        for (var k = length - 2; k >= 0; k--)
        {
            var link = surface.Links[parentLink[corridor[k]]];
            if (portals == 1 && Touches(link, start))
            {
                continue;
            }

            lefts[portals] = link.Left;
            rights[portals] = link.Right;
            portals++;
        }

        while (portals > 1 && Touches(lefts[portals - 1], rights[portals - 1], end))
        {
            portals--;
        }

        lefts[portals] = rights[portals] = end;
        portals++;
        NavFunnel.Pull(lefts.AsSpan(0, portals), rights.AsSpan(0, portals), path);
        CutCorners(surface, corridor[length - 1], areaMask, path);
    }

    /// <summary>
    /// The funnel gives the shortest way through the corridor the search chose, but on a mesh of many similar
    /// triangles another corridor is often straighter. So each corner is dropped when the line from the
    /// corner before it to the one after it is clear on the mesh; that straightens what the corridor bent.
    /// </summary>
    static void CutCorners(NavSurface surface, int startPolygon, int areaMask, NavPath path)
    {
        var corners = path.CornerBuffer;
        if (corners.Length < 3)
        {
            return;
        }

        var kept = 1;
        var anchor = corners[0];
        var anchorPolygon = startPolygon;
        for (var i = 1; i < corners.Length - 1; i++)
        {
            if (anchorPolygon >= 0 &&
                NavSurfaceWalker.HasClearLine(surface, anchorPolygon, NavGeometry.Flat(anchor), NavGeometry.Flat(corners[i + 1]), areaMask))
            {
                continue; // corner i is not needed
            }

            corners[kept++] = corners[i];
            anchor = corners[i];
            anchorPolygon = surface.FindContaining(anchor, areaMask, out var polygon) ? polygon : -1;
        }

        corners[kept++] = corners[^1];
        path.Truncate(kept);
    }

    /// <summary>
    /// Where on a portal to cross it, for costing: where the straight line from the entry point to the end
    /// crosses it, else the portal point nearest that line. Costs measured this way are close to the pulled
    /// string's length, so the search prefers corridors that let the path run straight; portal midpoints
    /// would make a corridor of wide polygons look longer than it is.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static Vector3 PointToAimFor(Vector3 right, Vector3 left, Vector3 from, Vector3 end)
    {
        var a = NavGeometry.Flat(right);
        var b = NavGeometry.Flat(left);
        var p = NavGeometry.Flat(from);
        var q = NavGeometry.Flat(end);
        var portal = b - a;
        var line = q - p;
        var denominator = NavGeometry.Cross(portal, line);
        if (denominator != 0f)
        {
            var t = NavGeometry.Cross(p - a, line) / denominator;
            var u = NavGeometry.Cross(p - a, portal) / denominator;
            if (t >= 0f && t <= 1f && u >= 0f && u <= 1f)
            {
                return Vector3.Lerp(right, left, t);
            }
        }

        // No crossing: the nearest pair of points has an end of one of the two segments in it.
        var best = right;
        var bestDistance = DistanceToSegment(a, p, q);
        Consider(left, DistanceToSegment(b, p, q), ref best, ref bestDistance);
        Consider(Along(right, left, a, b, p), Vector2.DistanceSquared(NavGeometry.ClosestPointOnSegment(p, a, b), p), ref best, ref bestDistance);
        Consider(Along(right, left, a, b, q), Vector2.DistanceSquared(NavGeometry.ClosestPointOnSegment(q, a, b), q), ref best, ref bestDistance);
        return best;

        static float DistanceToSegment(Vector2 point, Vector2 from, Vector2 to) =>
            Vector2.DistanceSquared(NavGeometry.ClosestPointOnSegment(point, from, to), point);

        static void Consider(Vector3 candidate, float distance, ref Vector3 best, ref float bestDistance)
        {
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        static Vector3 Along(Vector3 right, Vector3 left, Vector2 a, Vector2 b, Vector2 point)
        {
            var ab = b - a;
            var length2 = ab.LengthSquared();
            var t = length2 > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / length2, 0f, 1f) : 0f;
            return Vector3.Lerp(right, left, t);
        }
    }

    static bool Touches(in NavLink link, Vector3 point) => Touches(link.Left, link.Right, point);

    static bool Touches(Vector3 left, Vector3 right, Vector3 point)
    {
        var flat = NavGeometry.Flat(point);
        var onPortal = NavGeometry.ClosestPointOnSegment(flat, NavGeometry.Flat(right), NavGeometry.Flat(left));
        return Vector2.DistanceSquared(onPortal, flat) < 1e-10f;
    }

    void NextGeneration()
    {
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 0;
        }

        generation++;
    }
}
