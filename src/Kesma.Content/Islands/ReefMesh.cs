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

    /// <summary>
    /// How long a stretch of reef one mesh holds: a whole reef reaches across the world, and drawn as one it
    /// would never be out of view.
    /// </summary>
    public const float stretch = 6f * spacing;

    /// <summary>The reef's rocks in stretches along it, nearest the home island first, each a mesh of its own.</summary>
    public static List<Mesh> Build(SeaReef reef, int seed)
    {
        var meshes = new List<Mesh>();
        // A few rocks, turned and sized differently, are enough to keep neighbours apart.
        var rocks = new Mesh[4];
        for (int i = 0; i < rocks.Length; i++) rocks[i] = LowPolyMeshes.Rock(seed + i);
        float length = Vector3.Distance(reef.from, reef.to);
        // The reef starts just off the beach; its first rock stands a little farther out, so none spills onto the sand.
        int n = 0;
        for (float from = 1.5f; from <= length; from += stretch)
            meshes.Add(Stretch(reef, seed, rocks, from, MathF.Min(from + stretch, length + 0.01f), ref n));
        return meshes;
    }

    static Mesh Stretch(SeaReef reef, int seed, Mesh[] rocks, float from, float to, ref int n)
    {
        var b = new MeshBuilder(60 + seed) { colorJitter = 0.06f };
        var along = reef.to - reef.from;
        var dir = along / along.Length();
        var side = new Vector3(dir.Z, 0f, -dir.X);
        for (float s = from; s < to; s += spacing, n++)
        {
            var at = reef.from + dir * s + side * (reef.width * 0.25f * (Hash(n, seed) - 0.5f));
            if (SeaLayout.home.OffShore(at) < 1f) continue;
            float size = 1.6f + 1.1f * Hash(n + 17, seed);
            float yaw = Hash(n + 31, seed) * MathF.Tau;
            b.transform = Matrix4x4.CreateScale(size, size * (0.9f + 0.5f * Hash(n + 7, seed)), size)
                * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at - new Vector3(0f, 0.35f * size, 0f));
            b.Merge(rocks[n % rocks.Length]);
            b.transform = Matrix4x4.Identity;
            Foam(b, at, size * 1.15f, n);
        }
        return b.Build("reef " + seed + " at " + (int)from);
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
