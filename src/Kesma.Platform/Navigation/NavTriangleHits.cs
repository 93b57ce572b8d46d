namespace Kesma.Platform.Navigation;

/// <summary>
/// Which footprints meet which base triangle, found through a grid over the triangles' bounds so that a
/// rebuild tests each obstacle only against the triangles near it. Each triangle's footprints are listed in
/// the order they were gathered, the order the cutter subtracts them in, so the cut comes out the same as
/// when every obstacle is tried against every triangle.
/// </summary>
internal sealed class NavTriangleHits
{
    readonly NavBaseTriangle[] triangles;
    readonly NavBoxGrid grid = new();
    readonly int[] first;
    readonly int[] last;
    readonly int[] lastFootprint;
    // Room for a hit on every triangle from the start: obstacles moved or switched on in play meet more
    // triangles than the first cut did, and growing these then would allocate mid-game.
    int[] footprintOf;
    int[] next;
    int hitCount;

    public NavTriangleHits(NavBaseTriangle[] triangles)
    {
        this.triangles = triangles;
        first = new int[triangles.Length];
        last = new int[triangles.Length];
        lastFootprint = new int[triangles.Length];
        footprintOf = new int[Math.Max(64, triangles.Length)];
        next = new int[Math.Max(64, triangles.Length)];
        var mins = new System.Numerics.Vector3[triangles.Length];
        var maxs = new System.Numerics.Vector3[triangles.Length];
        for (var t = 0; t < triangles.Length; t++)
        {
            mins[t] = triangles[t].Min;
            maxs[t] = triangles[t].Max;
        }

        grid.Build(mins, maxs, 0f);
    }

    /// <summary>Lists, for every triangle, the footprints whose box meets it.</summary>
    public void Find(ReadOnlySpan<NavFootprint> footprints)
    {
        Array.Fill(first, -1);
        Array.Fill(lastFootprint, -1);
        hitCount = 0;
        if (triangles.Length == 0)
        {
            return;
        }

        for (var f = 0; f < footprints.Length; f++)
        {
            ref readonly var footprint = ref footprints[f];
            grid.CellRangeOfBox(footprint.Min, footprint.Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    foreach (var t in grid.Cell(x, z))
                    {
                        // A triangle spanning several cells is met once per footprint.
                        if (lastFootprint[t] == f)
                        {
                            continue;
                        }

                        lastFootprint[t] = f;
                        if (footprint.Meets(triangles[t]))
                        {
                            Append(t, f);
                        }
                    }
                }
            }
        }
    }

    /// <summary>The first hit of triangle <paramref name="triangle"/>, or -1 when no footprint meets it.</summary>
    public int First(int triangle) => first[triangle];

    /// <summary>The hit after <paramref name="hit"/> on the same triangle, or -1.</summary>
    public int Next(int hit) => next[hit];

    public int FootprintOf(int hit) => footprintOf[hit];

    void Append(int triangle, int footprint)
    {
        if (hitCount == next.Length)
        {
            Array.Resize(ref next, hitCount * 2);
            Array.Resize(ref footprintOf, hitCount * 2);
        }

        var hit = hitCount++;
        footprintOf[hit] = footprint;
        next[hit] = -1;
        if (first[triangle] < 0)
        {
            first[triangle] = hit;
        }
        else
        {
            next[last[triangle]] = hit;
        }

        last[triangle] = hit;
    }
}
