using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// The other islands of the archipelago, out across the sea from the home island: each a low cone of ground
/// (a beach ring round grass and a hill), a ring of shallow water and foam, and a few trees, all in one mesh
/// without outlines, since they are only ever seen far off and through the fog. Nothing walks on them yet.
/// </summary>
public static class FarIslands
{
    /// <summary>Centre (x, z), coast radius and seed of each island: north-east, north-west and far north of home.</summary>
    public static readonly (Vector2 centre, float radius, int seed)[] islands =
    [
        (new Vector2(70f, 34f), 13f, 1),
        (new Vector2(-68f, 44f), 11f, 2),
        (new Vector2(14f, 86f), 9f, 3),
    ];

    const int sides = 20;

    public static Mesh Build()
    {
        var b = new MeshBuilder(11) { colorJitter = 0.04f };
        foreach (var (centre, radius, seed) in islands) Island(b, new Vector3(centre.X, 0, centre.Y), radius, seed);
        return b.Build("far islands");
    }

    /// <summary>The coast's distance from the centre at angle <paramref name="a"/>, wobbling so no island is a circle.</summary>
    static float Coast(float radius, int seed, float a) =>
        radius * (1f + 0.12f * MathF.Sin(3f * a + seed) + 0.06f * MathF.Sin(5f * a + 2f * seed));

    static void Island(MeshBuilder b, Vector3 centre, float radius, int seed)
    {
        // Rings out from the top: (share of the coast radius, height, colour of the faces inside the ring).
        (float share, float height, Color colour)[] rings =
        [
            (0f, 2.6f, Palette.grassDark),
            (0.35f, 1.6f, Palette.grassDark),
            (0.7f, 0.7f, Palette.grassLight),
            (0.86f, 0.35f, Palette.sand),
            (1f, 0.05f, Palette.sand),
            (1.12f, -0.6f, Palette.wetSand),
        ];
        Vector3 Point(int ring, int side)
        {
            float a = MathF.Tau * side / sides;
            float r = Coast(radius, seed, a) * rings[ring].share;
            return centre + new Vector3(MathF.Sin(a) * r, rings[ring].height, MathF.Cos(a) * r);
        }
        for (int s = 0; s < sides; s++)
            b.Triangle(Point(0, 0), Point(1, s), Point(1, s + 1), rings[1].colour);
        for (int ring = 2; ring < rings.Length; ring++)
        for (int s = 0; s < sides; s++)
            b.Quad(Point(ring - 1, s), Point(ring, s), Point(ring, s + 1), Point(ring - 1, s + 1), rings[ring].colour);

        // Shallow water and a line of foam lie on the sea round the beach, a little above it so they never flicker.
        Vector3 Water(float outFromCoast, float lift, int side)
        {
            float a = MathF.Tau * side / sides;
            float r = Coast(radius, seed, a) + outFromCoast;
            return centre + new Vector3(MathF.Sin(a) * r, lift, MathF.Cos(a) * r);
        }
        for (int s = 0; s < sides; s++)
        {
            b.Quad(Water(0.6f, 0.04f, s), Water(7f, 0.04f, s), Water(7f, 0.04f, s + 1), Water(0.6f, 0.04f, s + 1), Palette.shallowSea);
            b.Quad(Water(0.6f, 0.07f, s), Water(1.6f, 0.07f, s), Water(1.6f, 0.07f, s + 1), Water(0.6f, 0.07f, s + 1), Palette.foam);
        }

        // Palms on the beach, round trees on the grass.
        int trees = 4 + seed % 3;
        for (int i = 0; i < trees; i++)
        {
            float a = MathF.Tau * (i + 0.3f * seed) / trees;
            bool palm = i % 2 == 0;
            float r = Coast(radius, seed, a) * (palm ? 0.82f : 0.45f);
            float y = palm ? 0.4f : 1.4f;
            b.transform = Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateRotationY(a - MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(centre + new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r));
            b.Merge(palm ? LowPolyMeshes.PalmTree(20 + i) : LowPolyMeshes.RoundTree(20 + i));
        }
        b.transform = Matrix4x4.Identity;
    }
}
