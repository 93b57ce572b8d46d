using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// The home island's own props beyond the round trees, palms and rocks: the darker forest trees, the harder
/// ore rocks, the dark spikes and red flags that warn of the enemy camp, the camp's tents and the dock.
/// </summary>
public static class IslandMeshes
{
    /// <summary>A tall dark fir about 5.5 units high: a dark trunk and three stacked cones of the darkest leaves (about 80 triangles).</summary>
    public static Mesh TallTree(int seed = 3)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.05f };
        // The lowest boughs start just over the character's head, so it can stand at the trunk.
        b.Cylinder(Vector3.Zero, 0.3f, 0.2f, 2.1f, 6, Palette.woodDark);
        b.Cylinder(new Vector3(0, 1.85f, 0), 1.35f, 0f, 2.0f, 7, Palette.leaves1);
        b.Cylinder(new Vector3(0, 2.95f, 0), 1.05f, 0f, 1.8f, 7, Palette.leaves1, Palette.leaves2);
        b.Cylinder(new Vector3(0, 3.95f, 0), 0.75f, 0f, 1.6f, 7, Palette.leaves1, Palette.leaves2);
        return b.Build("tall tree");
    }

    /// <summary>A dark, angular rock with blue ore shards breaking out of it (about 60 triangles), harder than the grey ones.</summary>
    public static Mesh OreRock(int seed = 5)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.07f };
        b.Icosphere(new Vector3(0, 0.55f, 0), 0.95f, 0, Palette.stoneDark, new Vector3(1f, 0.8f, 0.9f));
        b.Icosphere(new Vector3(-0.55f, 0.3f, 0.35f), 0.5f, 0, Palette.stoneDark, new Vector3(1f, 0.8f, 1f));
        Shard(b, new Vector3(0.25f, 0.9f, 0.1f), new Vector3(0.35f, 1f, -0.1f), 0.22f, 0.75f);
        Shard(b, new Vector3(-0.3f, 0.8f, -0.25f), new Vector3(-0.4f, 1f, -0.3f), 0.17f, 0.55f);
        Shard(b, new Vector3(0.4f, 0.5f, 0.3f), new Vector3(0.6f, 1f, 0.3f), 0.15f, 0.5f);
        return b.Build("ore rock");
    }

    /// <summary>A four-sided crystal from <paramref name="foot"/> pointing along <paramref name="direction"/>.</summary>
    static void Shard(MeshBuilder b, Vector3 foot, Vector3 direction, float width, float length)
    {
        var up = Vector3.Normalize(direction);
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY)) * width;
        var other = Vector3.Normalize(Vector3.Cross(side, up)) * width;
        var tip = foot + up * length;
        Vector3[] ring = [foot + side, foot + other, foot - side, foot - other];
        for (int i = 0; i < 4; i++)
            b.Triangle(ring[i], ring[(i + 1) % 4], tip, i % 2 == 0 ? Palette.deepSea : Palette.shallowSea);
    }

    /// <summary>A cluster of three dark leaning spikes, about 1.8 units high (30 triangles): a warning, not a rock to mine.</summary>
    public static Mesh SpikeStone(int seed = 7)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.05f };
        (Vector3 foot, Vector3 lean, float width, float height)[] spikes =
        [
            (new Vector3(0, 0, 0), new Vector3(0.15f, 1f, 0.05f), 0.42f, 1.8f),
            (new Vector3(0.5f, 0, 0.2f), new Vector3(0.5f, 1f, 0.1f), 0.3f, 1.2f),
            (new Vector3(-0.45f, 0, -0.15f), new Vector3(-0.45f, 1f, -0.2f), 0.3f, 1.05f),
        ];
        foreach (var (foot, lean, width, height) in spikes)
        {
            var tip = foot + Vector3.Normalize(lean) * height;
            var ring = new Vector3[5];
            for (int i = 0; i < 5; i++)
            {
                float a = MathF.Tau * i / 5f;
                ring[i] = foot + new Vector3(MathF.Sin(a), -0.15f, MathF.Cos(a)) * width;
            }
            for (int i = 0; i < 5; i++)
                b.Triangle(ring[i], ring[(i + 1) % 5], tip, i % 2 == 0 ? Palette.outline : Palette.stoneDark);
        }
        return b.Build("spike stone");
    }

    /// <summary>
    /// A leaning post of a broken fence with a red rag of a flag at its top, about 2.8 units high, and one broken
    /// rail hanging off it along +x (about 50 triangles).
    /// </summary>
    public static Mesh FlagPost(int seed = 8)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.05f };
        b.transform = Matrix4x4.CreateRotationZ(-0.08f);
        b.Box(new Vector3(0, 1.4f, 0), new Vector3(0.18f, 2.8f, 0.18f), Palette.woodDark, Palette.wood);
        // The flag hangs from the top along +x, both faces, with a notch cut in its free end.
        var top = new Vector3(0.09f, 2.7f, 0);
        var low = new Vector3(0.09f, 2.05f, 0);
        var tipHigh = new Vector3(1.05f, 2.62f, 0.05f);
        var tipLow = new Vector3(1.0f, 2.1f, 0.08f);
        var notch = new Vector3(0.75f, 2.38f, 0.05f);
        foreach (var (p, q, r) in new[] { (top, tipHigh, notch), (top, notch, low), (low, notch, tipLow) })
        {
            b.Triangle(p, q, r, Palette.enemy);
            b.Triangle(p, r, q, Palette.enemy);
        }
        b.transform = Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0.6f, 0.55f, 0);
        b.Box(Vector3.Zero, new Vector3(1.3f, 0.14f, 0.1f), Palette.wood);
        return b.Build("flag post");
    }

    /// <summary>A rough tent of red cloth over a wooden pole, about 2.2 units high and 3 across (about 20 triangles).</summary>
    public static Mesh Tent(int seed = 9)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.06f };
        b.Cylinder(new Vector3(0, -0.1f, 0), 1.5f, 0f, 2.2f, 6, Palette.enemy, Palette.woodDark);
        b.Box(new Vector3(0, 2.2f, 0), new Vector3(0.1f, 0.5f, 0.1f), Palette.woodDark);
        return b.Build("tent");
    }

    /// <summary>
    /// A wooden dock along +z from its land end at the origin: a deck of planks <paramref name="length"/> long at
    /// <paramref name="deckHeight"/>, on posts that stand down into the sea.
    /// </summary>
    public static Mesh Dock(float length = 9f, float deckHeight = 0.45f, int seed = 6)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.07f };
        const float width = 2.4f, plank = 0.55f;
        int planks = (int)(length / plank);
        for (int i = 0; i < planks; i++)
            b.Box(new Vector3(0, deckHeight, (i + 0.5f) * plank), new Vector3(width, 0.14f, plank - 0.06f), i % 2 == 0 ? Palette.wood : Palette.woodDark, Palette.wood);
        for (float z = 1.2f; z <= length; z += 2.6f)
        foreach (float x in new[] { -width / 2f + 0.1f, width / 2f - 0.1f })
            b.Box(new Vector3(x, deckHeight - 0.9f, z), new Vector3(0.22f, 1.9f, 0.22f), Palette.woodDark);
        return b.Build("dock");
    }
}
