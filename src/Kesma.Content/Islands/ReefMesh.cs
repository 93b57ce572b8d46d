using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// A reef as it is seen: a line of big grey rocks standing out of the sea from the home island's beach to the
/// edge of the world, each with a ring of foam, close enough together that the reef reads as a barrier.
/// </summary>
public static class ReefMesh
{
    /// <summary>How far apart the rocks stand along the reef.</summary>
    public const float spacing = 5.5f;

    public static Mesh Build(SeaReef reef, int seed)
    {
        var b = new MeshBuilder(60 + seed) { colorJitter = 0.06f };
        var along = reef.to - reef.from;
        float length = along.Length();
        var dir = along / length;
        var side = new Vector3(dir.Z, 0f, -dir.X);
        // The reef starts just off the beach; its first rock stands a little farther out, so none spills onto the sand.
        const float start = 1.5f;
        int n = 0;
        for (float s = start; s <= length; s += spacing, n++)
        {
            var at = reef.from + dir * s + side * (reef.width * 0.25f * (Hash(n, seed) - 0.5f));
            if (SeaLayout.home.OffShore(at) < 1f) continue;
            float size = 1.6f + 1.1f * Hash(n + 17, seed);
            float yaw = Hash(n + 31, seed) * MathF.Tau;
            b.transform = Matrix4x4.CreateScale(size, size * (0.9f + 0.5f * Hash(n + 7, seed)), size)
                * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at - new Vector3(0f, 0.35f * size, 0f));
            b.Merge(LowPolyMeshes.Rock(seed + n % 4));
            b.transform = Matrix4x4.Identity;
            Foam(b, at, size * 1.15f, n);
        }
        return b.Build("reef " + seed);
    }

    static void Foam(MeshBuilder b, Vector3 at, float radius, int n)
    {
        const int sides = 7;
        var up = new Vector3(0f, 0.03f, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * (s + 0.1f * n) / sides, a1 = MathF.Tau * (s + 1 + 0.1f * n) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var centre = at with { Y = 0f } + up;
            b.Quad(centre + d0 * radius * 0.7f, centre + d0 * radius * 1.25f, centre + d1 * radius * 1.25f, centre + d1 * radius * 0.7f, Palette.foam);
        }
    }

    static float Hash(int n, int seed)
    {
        uint h = (uint)(n * 73856093) ^ (uint)(seed * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
