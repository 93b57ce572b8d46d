using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// The ground's triangles as they are drawn, wound counter-clockwise seen from above, so the ground's height
/// anywhere can be read off exactly the faces the player sees (for spawn points and decorations). Triangles
/// are filed in square buckets by their extent, so a look-up tests only the few faces near the point.
/// </summary>
public sealed class TerrainSurface
{
    const float bucketSize = 4f;

    readonly List<(Vector3 a, Vector3 b, Vector3 c)> triangles = new();
    readonly Dictionary<(int, int), List<int>> buckets = new();

    public int count => triangles.Count;

    public void Add(Vector3 a, Vector3 b, Vector3 c)
    {
        int index = triangles.Count;
        triangles.Add((a, b, c));
        int x0 = Bucket(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Bucket(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int z0 = Bucket(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Bucket(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
        for (int i = x0; i <= x1; i++)
        for (int j = z0; j <= z1; j++)
        {
            if (!buckets.TryGetValue((i, j), out var list)) buckets[(i, j)] = list = new List<int>();
            list.Add(index);
        }
    }

    public IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> all => triangles;

    /// <summary>The height of the face under (x, z), or null where there is no ground.</summary>
    public float? HeightAt(float x, float z)
    {
        if (!buckets.TryGetValue((Bucket(x), Bucket(z)), out var near)) return null;
        var p = new Vector2(x, z);
        foreach (var index in near)
        {
            var (a, b, c) = triangles[index];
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

    static int Bucket(float v) => (int)MathF.Floor(v / bucketSize);
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
