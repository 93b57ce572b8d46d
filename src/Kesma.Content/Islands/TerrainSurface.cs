using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// The ground's triangles as they are drawn, wound counter-clockwise seen from above, so the ground's height
/// anywhere can be read off exactly the faces the player sees (for spawn points and decorations).
/// </summary>
public sealed class TerrainSurface
{
    readonly List<(Vector3 a, Vector3 b, Vector3 c)> triangles = new();

    public int count => triangles.Count;

    public void Add(Vector3 a, Vector3 b, Vector3 c) => triangles.Add((a, b, c));

    public IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> all => triangles;

    /// <summary>The height of the face under (x, z), or null where there is no ground.</summary>
    public float? HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var (a, b, c) in triangles)
        {
            var (fa, fb, fc) = (Flat(a), Flat(b), Flat(c));
            float area = Cross(fb - fa, fc - fa);
            if (MathF.Abs(area) < 1e-9f) continue;
            float wa = Cross(fb - p, fc - p) / area;
            float wb = Cross(fc - p, fa - p) / area;
            float wc = 1f - wa - wb;
            const float slack = -1e-5f;
            if (wa < slack || wb < slack || wc < slack) continue;
            return wa * a.Y + wb * b.Y + wc * c.Y;
        }
        return null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
