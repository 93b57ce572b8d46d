using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// Turns a height function into low-poly ground: a square grid whose corners are nudged at random (so no row
/// of faces lines up), each cell cut into two faces along alternating diagonals, one colour per face. Faces
/// wholly under the water are left out, since the opaque sea hides them; gentle faces above the waterline are
/// collected as walkable ground.
/// </summary>
public sealed class TerrainMesher
{
    /// <summary>Steeper faces are cliffs: drawn, never walked on.</summary>
    public const float maxWalkableSlopeDegrees = 38f;

    /// <summary>Faces with a corner lower than this stand in the surf, where the character should not wade.</summary>
    public const float lowestWalkableHeight = 0.06f;

    /// <summary>
    /// A face that spans more height than this straddles a cliff, however gentle its jittered corners make
    /// its slope look: drawn, never walked on, so a plateau is only ever reached by its ramp.
    /// </summary>
    public const float maxWalkableRise = 0.75f;

    public float size = 48f;
    public int cells = 44;
    public float jitter = 0.3f;
    public int seed = 5;

    public TerrainSurface surface { get; } = new();
    public List<Vector3[]> walkable { get; } = new();

    public Mesh Build(string name, Func<float, float, float> height, Func<Vector3, Vector3, Color> colour)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.035f };
        float step = size / cells, start = -size / 2f;
        var corners = new Vector3[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
        for (int j = 0; j <= cells; j++)
        {
            // The outer ring stays on the grid so the sheet's edge is square.
            bool edge = i == 0 || j == 0 || i == cells || j == cells;
            float x = start + i * step + (edge ? 0f : (Hash(i, j, 1) - 0.5f) * 2f * jitter * step);
            float z = start + j * step + (edge ? 0f : (Hash(i, j, 2) - 0.5f) * 2f * jitter * step);
            corners[i, j] = new Vector3(x, height(x, z), z);
        }
        float minUp = MathF.Cos(maxWalkableSlopeDegrees * MathF.PI / 180f);
        for (int i = 0; i < cells; i++)
        for (int j = 0; j < cells; j++)
        {
            var a = corners[i, j];
            var bq = corners[i, j + 1];
            var c = corners[i + 1, j + 1];
            var d = corners[i + 1, j];
            if (((i + j) & 1) == 0)
            {
                Face(b, a, bq, c, colour, minUp);
                Face(b, a, c, d, colour, minUp);
            }
            else
            {
                Face(b, a, bq, d, colour, minUp);
                Face(b, bq, c, d, colour, minUp);
            }
        }
        return b.Build(name);
    }

    void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Func<Vector3, Vector3, Color> colour, float minUp)
    {
        if (MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) < -0.05f) return;
        var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var centre = (p0 + p1 + p2) / 3f;
        b.Triangle(p0, p1, p2, colour(centre, normal));
        surface.Add(p0, p1, p2);
        float low = MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)), high = MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y));
        if (normal.Y >= minUp && low >= lowestWalkableHeight && high - low <= maxWalkableRise)
            walkable.Add([p0, p1, p2]);
    }

    /// <summary>A repeatable 0..1 value per grid corner, so the island is the same every run.</summary>
    float Hash(int i, int j, int channel)
    {
        uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663) ^ (uint)(channel * 83492791) ^ (uint)(seed * 2654435761u);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
