using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// A uniform grid over boxes seen from above (polygon bounds, edge bounds); each cell lists the boxes that
/// touch it. Cells are about the size of an average box, so a point query looks at a handful of boxes.
/// </summary>
internal sealed class NavBoxGrid
{
    const int MaxCellsPerSide = 256;

    float originX;
    float originZ;
    int columns;
    int rows;
    int[] cellStart = new int[2];
    int[] items = new int[16];

    public float CellSize { get; private set; } = 1f;

    /// <summary>Files boxes 0..count-1; <paramref name="margin"/> widens each, for lookups that allow some slack.</summary>
    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, float margin)
    {
        var count = mins.Length;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var sizeSum = 0f;
        for (var b = 0; b < count; b++)
        {
            var lo = NavGeometry.Flat(mins[b]);
            var hi = NavGeometry.Flat(maxs[b]);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            sizeSum += (hi.X - lo.X + hi.Y - lo.Y) * 0.5f;
        }

        if (count == 0)
        {
            min = max = Vector2.Zero;
        }

        min -= new Vector2(margin);
        max += new Vector2(margin);
        var size = max - min;
        var cell = count > 0 ? sizeSum / count : 1f;
        cell = Math.Max(cell, Math.Max(size.X, size.Y) / MaxCellsPerSide);
        CellSize = Math.Max(cell, 1e-3f);
        originX = min.X;
        originZ = min.Y;
        columns = Math.Clamp((int)MathF.Ceiling(size.X / CellSize), 1, MaxCellsPerSide);
        rows = Math.Clamp((int)MathF.Ceiling(size.Y / CellSize), 1, MaxCellsPerSide);

        var cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            // A large grid gets the most cells it can ever have (256 KB) at once: a re-cut during play (a tree
            // felled) changes the average box and so the cell count, and any closer fit is made anew then.
            cellStart = new int[cells + 1 > 1024 ? MaxCellsPerSide * MaxCellsPerSide + 1 : Math.Min(NavCapacity.Grown(cells + 1, cellStart.Length), MaxCellsPerSide * MaxCellsPerSide + 1)];
        }

        Array.Clear(cellStart, 0, cells + 1);
        var widen = new Vector2(margin);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var b = 0; b < count; b++)
            {
                CellRangeOfBox(NavGeometry.Flat(mins[b]) - widen, NavGeometry.Flat(maxs[b]) + widen, out var x0, out var z0, out var x1, out var z1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var c = z * columns + x;
                        if (pass == 0)
                        {
                            cellStart[c + 1]++;
                        }
                        else
                        {
                            items[cellStart[c]++] = b;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (var c = 0; c < cells; c++)
                {
                    cellStart[c + 1] += cellStart[c];
                }

                if (items.Length < cellStart[cells])
                {
                    items = new int[NavCapacity.Grown(cellStart[cells], items.Length)];
                }
            }
        }

        // The fill pass moved each start to the next cell's; shift back so cell c spans [start[c], start[c+1]).
        for (var c = cells; c > 0; c--)
        {
            cellStart[c] = cellStart[c - 1];
        }

        cellStart[0] = 0;
    }

    /// <summary>True when a square of this radius covers fewer cells than the grid has, so cells beat a full scan.</summary>
    public bool IsSmallRange(Vector2 centre, float radius)
    {
        if (!float.IsFinite(radius))
        {
            return false;
        }

        var span = 2f * radius / CellSize + 1f;
        return span * span < columns * rows;
    }

    public void CellRange(Vector2 centre, float radius, out int x0, out int z0, out int x1, out int z1) =>
        CellRangeOfBox(centre - new Vector2(radius), centre + new Vector2(radius), out x0, out z0, out x1, out z1);

    public void CellRangeOfBox(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = ClampCell((min.X - originX) / CellSize, columns);
        z0 = ClampCell((min.Y - originZ) / CellSize, rows);
        x1 = ClampCell((max.X - originX) / CellSize, columns);
        z1 = ClampCell((max.Y - originZ) / CellSize, rows);
    }

    public bool TryCellOf(Vector2 point, out int x, out int z)
    {
        var fx = MathF.Floor((point.X - originX) / CellSize);
        var fz = MathF.Floor((point.Y - originZ) / CellSize);
        var inside = fx >= 0f && fx < columns && fz >= 0f && fz < rows;
        x = inside ? (int)fx : 0;
        z = inside ? (int)fz : 0;
        return inside;
    }

    public ReadOnlySpan<int> Cell(int x, int z)
    {
        var c = z * columns + x;
        return items.AsSpan(cellStart[c], cellStart[c + 1] - cellStart[c]);
    }

    static int ClampCell(float cell, int count) => (int)Math.Clamp(MathF.Floor(cell), 0f, count - 1);
}
