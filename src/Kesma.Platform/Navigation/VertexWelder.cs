using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Merges corners that lie within the weld tolerance of each other (in 3D, so a bridge never welds to the
/// beach under it). A hash of tolerance-sized cells finds candidates in the 27 cells around a corner.
/// </summary>
internal sealed class VertexWelder
{
    readonly float tolerance;
    readonly Dictionary<(int X, int Y, int Z), int> firstInCell = new();
    readonly List<int> nextInCell = new();
    readonly List<Vector3> vertices = new();

    public VertexWelder(float tolerance)
    {
        this.tolerance = tolerance;
    }

    public Vector3 this[int index] => vertices[index];

    /// <summary>The index of the welded vertex standing for <paramref name="v"/>; the first corner seen wins.</summary>
    public int Weld(Vector3 v)
    {
        var cell = CellOf(v);
        var limit = tolerance * tolerance;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (!firstInCell.TryGetValue((cell.X + dx, cell.Y + dy, cell.Z + dz), out var index))
                    {
                        continue;
                    }

                    for (; index >= 0; index = nextInCell[index])
                    {
                        if (Vector3.DistanceSquared(vertices[index], v) <= limit)
                        {
                            return index;
                        }
                    }
                }
            }
        }

        var added = vertices.Count;
        vertices.Add(v);
        nextInCell.Add(firstInCell.TryGetValue(cell, out var head) ? head : -1);
        firstInCell[cell] = added;
        return added;
    }

    (int X, int Y, int Z) CellOf(Vector3 v) => (Cell(v.X), Cell(v.Y), Cell(v.Z));

    // Clamped so that coordinates far out (or a tiny tolerance) cannot overflow the cell number.
    int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / tolerance), -1e9f, 1e9f);
}
