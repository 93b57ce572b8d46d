using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// A* over the polygons of a <see cref="NavSurface"/>, then string pulling through the corridor found.
/// A polygon is reached at the middle of the portal it was entered by, and costs are straight-line distances
/// between those points, with the straight line to the end as the estimate. All working memory is kept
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
        if (cost.Length < polygons)
        {
            var size = Math.Max(polygons, cost.Length * 2);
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
        open.EnsureCapacity(surface.LinkCount + 1);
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

                var through = (links[i].Left + links[i].Right) * 0.5f;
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
    public void Pull(NavSurface surface, int last, Vector3 start, Vector3 end, NavPath path)
    {
        var length = 0;
        for (var polygon = last; polygon >= 0; polygon = parent[polygon])
        {
            corridor[length++] = polygon;
        }

        // The corridor was collected end first; its portals go start first.
        var portals = 0;
        lefts[portals] = rights[portals] = start;
        portals++;
        for (var k = length - 2; k >= 0; k--)
        {
            var link = surface.Links[parentLink[corridor[k]]];
            lefts[portals] = link.Left;
            rights[portals] = link.Right;
            portals++;
        }

        lefts[portals] = rights[portals] = end;
        portals++;
        NavFunnel.Pull(lefts.AsSpan(0, portals), rights.AsSpan(0, portals), path);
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
