using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// A uniform grid over the mesh seen from above; each cell lists the polygons whose bounds touch it.
/// Cells are sized for about one polygon each, so a point query looks at a handful of polygons.
/// </summary>
internal sealed class NavPolygonGrid
{
    const int MaxCellsPerSide = 256;

    float originX;
    float originZ;
    int columns;
    int rows;
    int[] cellStart = new int[2];
    int[] items = new int[16];

    public float CellSize { get; private set; } = 1f;

    public void Build(NavSurface surface)
    {
        var count = surface.PolygonCount;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var areaSum = 0f;
        for (var p = 0; p < count; p++)
        {
            var lo = NavGeometry.Flat(surface.Min[p]);
            var hi = NavGeometry.Flat(surface.Max[p]);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            areaSum += (hi.X - lo.X) * (hi.Y - lo.Y);
        }

        if (count == 0)
        {
            min = max = Vector2.Zero;
        }

        // A margin so that points resting on the outer border, within the edge slack, still find a cell.
        var margin = NavSurface.EdgeSlack * 4f;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        var size = max - min;
        var cell = count > 0 ? MathF.Sqrt(areaSum / count) : 1f;
        cell = Math.Max(cell, Math.Max(size.X, size.Y) / MaxCellsPerSide);
        CellSize = Math.Max(cell, 1e-3f);
        originX = min.X;
        originZ = min.Y;
        columns = Math.Clamp((int)MathF.Ceiling(size.X / CellSize), 1, MaxCellsPerSide);
        rows = Math.Clamp((int)MathF.Ceiling(size.Y / CellSize), 1, MaxCellsPerSide);

        var cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
        }

        Array.Clear(cellStart, 0, cells + 1);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var p = 0; p < count; p++)
            {
                CellRangeOfBox(NavGeometry.Flat(surface.Min[p]), NavGeometry.Flat(surface.Max[p]), out var x0, out var z0, out var x1, out var z1);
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
                            items[cellStart[c]++] = p;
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
                    items = new int[Math.Max(cellStart[cells], items.Length * 2)];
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

    void CellRangeOfBox(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = ClampCell((min.X - originX) / CellSize, columns);
        z0 = ClampCell((min.Y - originZ) / CellSize, rows);
        x1 = ClampCell((max.X - originX) / CellSize, columns);
        z1 = ClampCell((max.Y - originZ) / CellSize, rows);
    }

    static int ClampCell(float cell, int count) => (int)Math.Clamp(MathF.Floor(cell), 0f, count - 1);
}
