using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Gathering;

/// <summary>
/// The stage models of trees and rocks, whole to stump or rubble, and the pieces they drop. Trees stand
/// about 4 units tall in about 100 triangles, rocks 1–1.5 units in 40–80, pieces 0.3–0.5 units in 12–40.
/// Every stage count from two up is drawn: the crown or the boulder wears away evenly between the first
/// and the last.
/// </summary>
public static class GatheringMeshes
{
    public static readonly Color slate = Color.FromBytes(118, 128, 156);
    public static readonly Color slateDark = Color.FromBytes(84, 92, 122);
    public static readonly Color freshWood = Color.FromBytes(232, 196, 140);

    /// <summary>The colour its hits spray: leaves for trees, stone for rocks.</summary>
    public static Color BurstColour(GatherableKind kind) => kind.resource switch
    {
        ResourceType.Lumber1 => Palette.leaves2,
        ResourceType.Stone2 => slate,
        _ when kind.isTree => Palette.leaves1,
        _ => Palette.stone,
    };

    public static Mesh Stage(GatherableKind kind, int stage, int seed) =>
        kind.isTree ? TreeStage(kind, stage, seed) : RockStage(kind, stage, seed);

    /// <summary>How much of the whole is left at a stage before the last: 1 at the first, towards 0.</summary>
    static float Left(int stage, int stages) => stages <= 2 ? 1f : 1f - stage / (float)(stages - 2);

    public static Mesh TreeStage(GatherableKind kind, int stage, int seed)
    {
        var b = new MeshBuilder(seed * 31 + stage) { colorJitter = 0.06f };
        bool pine = kind.resource != ResourceType.Lumber1;
        var bark = pine ? Palette.woodDark : Palette.wood;
        if (stage >= kind.stages - 1)
        {
            // The stump: a short trunk with its pale cut face up, and a splinter standing on it.
            b.Cylinder(Vector3.Zero, 0.32f, 0.27f, 0.45f, 6, bark, freshWood);
            b.Cylinder(new Vector3(0.08f, 0.45f, 0.02f), 0.09f, 0f, 0.22f, 4, bark);
            return b.Build(kind.name + " stump");
        }
        float left = Left(stage, kind.stages);
        if (pine)
        {
            b.Cylinder(Vector3.Zero, 0.24f, 0.14f, 1.6f, 5, bark, freshWood);
            // Tiers of needles, bottom up; the top ones go first.
            (float y, float r, float h)[] tiers = [(1.0f, 1.25f, 1.3f), (1.75f, 1.0f, 1.2f), (2.45f, 0.78f, 1.1f), (3.1f, 0.52f, 1.0f)];
            int keep = (int)MathF.Round(tiers.Length * left);
            for (int i = 0; i < keep; i++)
                b.Cylinder(new Vector3(0, tiers[i].y, 0), tiers[i].r, 0f, tiers[i].h, 8, i % 2 == 0 ? Palette.leaves1 : Palette.grassDark);
            if (keep == 0) Broken(b, 1.6f, 0.14f, bark);
            return b.Build(kind.name + " " + stage);
        }
        b.Cylinder(Vector3.Zero, 0.28f, 0.2f, 2.2f, 6, bark, freshWood);
        (Vector3 at, float r, Color c)[] lumps =
        [
            (new Vector3(0, 2.7f, 0), 1.25f, Palette.leaves2),
            (new Vector3(0.45f, 3.45f, 0.2f), 0.85f, Palette.leaves3),
            (new Vector3(-0.55f, 3.1f, -0.35f), 0.75f, Palette.leaves1),
        ];
        int lumpsLeft = (int)MathF.Round(lumps.Length * left);
        for (int i = 0; i < lumpsLeft; i++) b.Icosphere(lumps[i].at, lumps[i].r, 0, lumps[i].c, new Vector3(1f, 0.9f, 1f));
        if (lumpsLeft == 0) Broken(b, 2.2f, 0.2f, bark);
        return b.Build(kind.name + " " + stage);
    }

    /// <summary>A jagged top where the crown was.</summary>
    static void Broken(MeshBuilder b, float height, float radius, Color bark)
    {
        b.Cylinder(new Vector3(0, height, 0), radius, 0f, 0.35f, 5, bark);
    }

    public static Mesh RockStage(GatherableKind kind, int stage, int seed)
    {
        var b = new MeshBuilder(seed * 17 + stage) { colorJitter = 0.08f };
        bool isSlate = kind.resource != ResourceType.Stone1;
        var light = isSlate ? slate : Palette.stone;
        var dark = isSlate ? slateDark : Palette.stoneDark;
        if (stage >= kind.stages - 1)
        {
            // Rubble: three pebbles lying flat.
            b.Icosphere(new Vector3(0.25f, 0.1f, 0.1f), 0.28f, 0, light, new Vector3(1f, 0.55f, 1f));
            b.Icosphere(new Vector3(-0.3f, 0.08f, 0.2f), 0.22f, 0, dark, new Vector3(1f, 0.6f, 1f));
            b.Icosphere(new Vector3(0f, 0.07f, -0.3f), 0.18f, 0, light, new Vector3(1f, 0.6f, 1f));
            return b.Build(kind.name + " rubble");
        }
        float left = Left(stage, kind.stages);
        float size = 0.55f + 0.45f * left;
        var squash = isSlate ? new Vector3(0.9f, 0.85f, 1.05f) : new Vector3(1.1f, 0.75f, 0.9f);
        b.Icosphere(new Vector3(0, 0.5f * size, 0), 0.9f * size, 0, light, squash);
        b.Icosphere(new Vector3(0.6f * size, 0.3f * size, 0.3f * size), 0.5f * size, 0, dark, new Vector3(1f, 0.7f, 1f));
        if (left > 0.99f) b.Icosphere(new Vector3(-0.55f, 0.2f, -0.35f), 0.35f, 0, dark, new Vector3(1f, 0.7f, 1f));
        return b.Build(kind.name + " " + stage);
    }

    /// <summary>What a piece of the resource looks like: a log, a stone or a coin, in the resource's own shade.</summary>
    public static Mesh Piece(ResourceType type)
    {
        if (type == ResourceType.Gold) return Coin();
        int n = type >= ResourceType.Stone1 ? type - ResourceType.Stone1 : type - ResourceType.Lumber1;
        if (type >= ResourceType.Stone1)
        {
            var b = new MeshBuilder(40 + n) { colorJitter = 0.08f };
            var colour = n == 0 ? Palette.stone : n == 1 ? slate : Color.Lerp(Palette.stone, Palette.stoneDark, n / 7f);
            b.Icosphere(Vector3.Zero, 0.21f, 0, colour, new Vector3(1.1f, 0.75f, 0.95f));
            return b.Build(type + " piece");
        }
        var bark = n == 0 ? Palette.wood : n == 1 ? Palette.woodDark : Color.Lerp(Palette.wood, Palette.woodDark, n / 7f);
        // A short log lying along x, its pale cut ends showing.
        var log = new MeshBuilder(20 + n)
        {
            colorJitter = 0.05f,
            transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.22f, 0f, 0f),
        };
        log.Cylinder(Vector3.Zero, 0.13f, 0.13f, 0.44f, 6, bark, freshWood);
        return log.Build(type + " piece");
    }

    /// <summary>A fat gold coin standing on its edge, 0.4 across: 40 triangles.</summary>
    public static Mesh Coin()
    {
        var b = new MeshBuilder(60)
        {
            colorJitter = 0.04f,
            transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.04f),
        };
        b.Cylinder(Vector3.Zero, 0.2f, 0.2f, 0.08f, 10, Color.Lerp(Palette.gold, Palette.woodDark, 0.15f), Palette.gold);
        return b.Build("coin piece");
    }
}
