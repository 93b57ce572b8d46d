using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Trading;

/// <summary>
/// The trading post's stall and the main trader's figure, low-poly in the wood palette. Both are built with
/// their front towards local −z, the side the player trades from.
/// </summary>
public static class TradingMeshes
{
    public const float stallWidth = 2.8f;
    public const float stallDepth = 1.8f;

    static readonly Color stripe = Palette.accent;
    static readonly Color stripeLight = Palette.foam;
    static readonly Color plank = Color.FromBytes(186, 134, 84);

    /// <summary>A market stall: a counter with goods on it, four posts, a back board and a striped awning (about 200 triangles).</summary>
    public static Mesh Stall()
    {
        var b = new MeshBuilder(21) { colorJitter = 0.05f };
        float hw = stallWidth / 2f;
        // Counter, with a lighter top the goods stand on.
        b.Box(new Vector3(0, 0.5f, -0.45f), new Vector3(stallWidth - 0.2f, 1f, 0.7f), Palette.wood, plank);
        b.Box(new Vector3(0, 1.03f, -0.5f), new Vector3(stallWidth, 0.06f, 0.86f), plank);
        // Back board and its rail.
        b.Box(new Vector3(0, 1.2f, 0.75f), new Vector3(stallWidth - 0.2f, 2.1f, 0.12f), Palette.woodDark);
        b.Box(new Vector3(0, 1.55f, 0.66f), new Vector3(stallWidth - 0.4f, 0.08f, 0.1f), plank);
        // Posts: the front ones lower, so the awning slopes towards the customer.
        foreach (var x in new[] { -hw + 0.08f, hw - 0.08f })
        {
            b.Box(new Vector3(x, 1.1f, -0.85f), new Vector3(0.14f, 2.2f, 0.14f), Palette.woodDark);
            b.Box(new Vector3(x, 1.35f, 0.8f), new Vector3(0.14f, 2.7f, 0.14f), Palette.woodDark);
        }
        Awning(b, hw);
        Goods(b);
        return b.Build("trading stall");
    }

    static void Awning(MeshBuilder b, float hw)
    {
        const int stripes = 7;
        var backY = 2.75f;
        var frontY = 2.2f;
        var backZ = 0.95f;
        var frontZ = -1.15f;
        float width = (hw + 0.15f) * 2f / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float x0 = -hw - 0.15f + i * width, x1 = x0 + width;
            var colour = i % 2 == 0 ? stripe : stripeLight;
            var a = new Vector3(x0, frontY, frontZ);
            var c = new Vector3(x1, backY, backZ);
            // Top and underside, so it reads from any height.
            b.Quad(a, new Vector3(x0, backY, backZ), c, new Vector3(x1, frontY, frontZ), colour);
            b.Quad(new Vector3(x1, frontY - 0.02f, frontZ), c - new Vector3(0, 0.02f, 0), new Vector3(x0, backY - 0.02f, backZ), a - new Vector3(0, 0.02f, 0), colour);
            // A scalloped flap hanging off the front edge.
            var mid = new Vector3((x0 + x1) / 2f, frontY - 0.28f, frontZ - 0.01f);
            b.Triangle(new Vector3(x0, frontY, frontZ - 0.01f), mid, new Vector3(x1, frontY, frontZ - 0.01f), colour);
            b.Triangle(new Vector3(x1, frontY, frontZ + 0.01f), mid + new Vector3(0, 0, 0.02f), new Vector3(x0, frontY, frontZ + 0.01f), colour);
        }
    }

    static void Goods(MeshBuilder b)
    {
        // Two logs lying along the counter, a small heap of stones, a stack of coins.
        var saved = b.transform;
        foreach (var (x, z, tone) in new[] { (-0.95f, -0.6f, Palette.wood), (-0.75f, -0.35f, Palette.woodDark) })
        {
            b.transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + 0.25f, 1.16f, z);
            b.Cylinder(Vector3.Zero, 0.1f, 0.1f, 0.5f, 6, tone, Color.FromBytes(232, 204, 150));
        }
        b.transform = saved;
        b.Icosphere(new Vector3(0.05f, 1.15f, -0.55f), 0.15f, 0, Palette.stone, new Vector3(1.1f, 0.75f, 1f));
        b.Icosphere(new Vector3(0.3f, 1.14f, -0.45f), 0.12f, 0, Palette.stoneDark, new Vector3(1f, 0.8f, 1f));
        for (int i = 0; i < 3; i++)
            b.Cylinder(new Vector3(0.85f, 1.06f + i * 0.06f, -0.55f), 0.13f, 0.13f, 0.05f, 8, Palette.gold);
        b.Box(new Vector3(1.0f, 0.35f, -1.1f), new Vector3(0.6f, 0.7f, 0.5f), plank, Palette.wood);
    }

    static readonly Color robe = Color.FromBytes(150, 70, 110);
    static readonly Color straw = Color.FromBytes(240, 214, 150);

    /// <summary>The main trader: a robed figure with a straw hat and a satchel, about 1.8 tall, facing local +z (about 150 triangles).</summary>
    public static Mesh Trader()
    {
        var b = new MeshBuilder(23) { colorJitter = 0.04f };
        b.Cylinder(Vector3.Zero, 0.42f, 0.26f, 1.15f, 8, robe);
        b.Cylinder(new Vector3(0, 0.72f, 0), 0.33f, 0.32f, 0.1f, 8, Palette.gold);
        // Arms folded in front, hands together.
        b.Box(new Vector3(0, 0.92f, 0.26f), new Vector3(0.62f, 0.2f, 0.2f), robe);
        b.Icosphere(new Vector3(0, 0.92f, 0.38f), 0.1f, 0, Palette.skin);
        b.Icosphere(new Vector3(0, 1.42f, 0), 0.3f, 1, Palette.skin);
        // Eyes and a little beard.
        b.Box(new Vector3(-0.1f, 1.46f, 0.27f), new Vector3(0.06f, 0.09f, 0.04f), Palette.eyes);
        b.Box(new Vector3(0.1f, 1.46f, 0.27f), new Vector3(0.06f, 0.09f, 0.04f), Palette.eyes);
        b.Cylinder(new Vector3(0, 1.34f, 0.22f), 0f, 0.1f, 0.01f, 4, Palette.hair);
        b.Box(new Vector3(0, 1.27f, 0.24f), new Vector3(0.16f, 0.12f, 0.08f), Palette.hair);
        // A wide straw hat.
        b.Cylinder(new Vector3(0, 1.62f, 0), 0.5f, 0.5f, 0.04f, 10, straw);
        b.Cylinder(new Vector3(0, 1.66f, 0), 0.24f, 0.2f, 0.18f, 8, straw, Palette.wetSand);
        b.Cylinder(new Vector3(0, 1.66f, 0), 0.245f, 0.245f, 0.05f, 8, Palette.accent);
        // A satchel at the hip.
        b.Box(new Vector3(0.36f, 0.55f, 0.05f), new Vector3(0.14f, 0.3f, 0.34f), Palette.woodDark);
        return b.Build("main trader");
    }
}
