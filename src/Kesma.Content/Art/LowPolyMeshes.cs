using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>Small procedural props in the game's look: flat faces, one colour each, a little jitter.</summary>
public static class LowPolyMeshes
{
    /// <summary>A unit box (12 triangles) in one colour; tint it per renderer.</summary>
    public static Mesh Box(Color color, string name = "box") => new MeshBuilder().Box(Vector3.Zero, Vector3.One, color).Build(name);

    /// <summary>A round tree about 4 units tall: a six-sided trunk and two leafy lumps (about 100 triangles).</summary>
    public static Mesh RoundTree(int seed = 1)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.06f };
        b.Cylinder(Vector3.Zero, 0.28f, 0.2f, 2.2f, 6, Palette.wood, Palette.woodDark);
        b.Icosphere(new Vector3(0, 2.7f, 0), 1.3f, 0, Palette.leaves2, new Vector3(1f, 0.9f, 1f));
        b.Icosphere(new Vector3(0.4f, 3.5f, 0.2f), 0.8f, 0, Palette.leaves3);
        return b.Build("round tree");
    }

    /// <summary>A rock of about 40 triangles, squashed so it sits low.</summary>
    public static Mesh Rock(int seed = 2)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.08f };
        b.Icosphere(new Vector3(0, 0.45f, 0), 0.9f, 0, Palette.stone, new Vector3(1.1f, 0.6f, 0.9f));
        b.Icosphere(new Vector3(0.6f, 0.3f, 0.3f), 0.5f, 0, Palette.stoneDark, new Vector3(1f, 0.7f, 1f));
        return b.Build("rock");
    }

    /// <summary>A coin: a flat gold cylinder of ten sides.</summary>
    public static Mesh Coin() => new MeshBuilder().Cylinder(new Vector3(0, -0.05f, 0), 0.35f, 0.35f, 0.1f, 10, Palette.gold).Build("coin");

    /// <summary>A log: a wooden cylinder on its side.</summary>
    public static Mesh Log()
    {
        var b = new MeshBuilder { colorJitter = 0.05f, transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.5f, 0.2f, 0) };
        b.Cylinder(Vector3.Zero, 0.2f, 0.2f, 1f, 7, Palette.wood, Palette.sand);
        return b.Build("log");
    }

    /// <summary>
    /// An island in its sea: a square of water with a sandy beach ring around grassy steps in the middle.
    /// </summary>
    public static Mesh Island(float size, int cells, float islandRadius, int seed = 3)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.04f };
        b.Grid(size, cells, (x, z) => IslandHeight(x, z, islandRadius), (x, y, z) =>
            y < -0.25f ? (new Vector2(x, z).Length() < islandRadius + 5f ? Palette.shallowSea : Palette.deepSea)
            : y < 0.05f ? Palette.wetSand
            : y < 0.45f ? Palette.sand
            : y < 0.9f ? Palette.grassLight
            : Palette.grassDark);
        return b.Build("island");
    }

    static float IslandHeight(float x, float z, float radius)
    {
        var d = MathF.Sqrt(x * x + z * z) + 1.2f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.3f);
        if (d > radius + 2f) return -0.4f;
        if (d > radius) return -0.4f + 0.4f * (radius + 2f - d) / 2f;
        if (d > radius - 3f) return 0.35f;
        return d > radius - 7f ? 0.8f : 1.2f;
    }
}
