using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// The islands of the archipelago that are only ever seen far off, across the sea and through the fog: each a
/// low cone of ground (a beach ring round grass and a hill), a ring of shallow water and foam, and a few trees,
/// in one mesh of its own without outlines, so the camera drops it whenever it is out of view.
/// </summary>
public static class FarIslands
{
    /// <summary>The far islands of the sea's layout, the ones no dock serves.</summary>
    public static readonly SeaIsland[] islands = [SeaLayout.gullRock, SeaLayout.emberKey];

    const int sides = 20;

    public static Mesh Build(SeaIsland island, int seed)
    {
        var b = new MeshBuilder(11 + seed) { colorJitter = 0.04f };
        Island(b, island, seed);
        return b.Build(island.name);
    }

    /// <summary>The coast's distance from the centre at angle <paramref name="a"/> (radians from +z towards +x).</summary>
    static float Coast(SeaIsland island, float a) => island.coast(MathF.Sin(a), MathF.Cos(a));

    static void Island(MeshBuilder b, SeaIsland island, int seed)
    {
        var centre = island.centre;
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
            float r = Coast(island, a) * rings[ring].share;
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
            float r = Coast(island, a) + outFromCoast;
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
            float r = Coast(island, a) * (palm ? 0.82f : 0.45f);
            float y = palm ? 0.4f : 1.4f;
            b.transform = Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateRotationY(a - MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(centre + new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r));
            b.Merge(palm ? LowPolyMeshes.PalmTree(20 + i) : LowPolyMeshes.RoundTree(20 + i));
        }
        b.transform = Matrix4x4.Identity;
    }
}
