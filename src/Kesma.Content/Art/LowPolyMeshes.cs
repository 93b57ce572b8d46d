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

    /// <summary>
    /// A palm about 4.5 units tall: a trunk of four leaning segments and seven drooping two-sided fronds
    /// (about 110 triangles). It leans along +x; turn the object to lean it elsewhere.
    /// </summary>
    public static Mesh PalmTree(int seed = 4)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.06f };
        const int segments = 4;
        var base0 = Vector3.Zero;
        float radius = 0.24f;
        for (int i = 0; i < segments; i++)
        {
            // Each ring a little further out along x, so the trunk bends rather than tilts.
            float t1 = (i + 1) / (float)segments;
            var base1 = new Vector3(0.9f * t1 * t1, 4.1f * t1, 0);
            float r1 = 0.24f - 0.08f * t1;
            Frustum(b, base0, base1, radius, r1, 5, i % 2 == 0 ? Palette.wood : Palette.woodDark);
            base0 = base1;
            radius = r1;
        }
        var crown = base0 + new Vector3(0, 0.05f, 0);
        b.Icosphere(crown + new Vector3(0.12f, -0.2f, 0.1f), 0.16f, 0, Palette.woodDark);
        const int fronds = 7;
        for (int i = 0; i < fronds; i++)
        {
            float a = MathF.Tau * i / fronds + 0.3f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(Vector3.UnitY, dir) * 0.32f;
            var mid = crown + dir * 1.1f + new Vector3(0, 0.35f, 0);
            var tip = crown + dir * 2.0f + new Vector3(0, -0.45f, 0);
            var colour = i % 3 == 0 ? Palette.leaves1 : i % 3 == 1 ? Palette.leaves2 : Palette.leaves3;
            // Both faces: the camera looks down on some fronds and up under others.
            TwoSided(b, crown, mid + side, mid, colour);
            TwoSided(b, crown, mid, mid - side, colour);
            TwoSided(b, mid + side * 0.8f, tip, mid, colour);
            TwoSided(b, mid, tip, mid - side * 0.8f, colour);
        }
        return b.Build("palm tree");
    }

    static void TwoSided(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color colour)
    {
        b.Triangle(a, c, d, colour);
        b.Triangle(a, d, c, colour);
    }

    /// <summary>An open-ended tube from one ring to another, for bent trunks.</summary>
    static void Frustum(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int sides, Color colour)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.Quad(from + d0 * r0, from + d1 * r0, to + d1 * r1, to + d0 * r1, colour);
        }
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
