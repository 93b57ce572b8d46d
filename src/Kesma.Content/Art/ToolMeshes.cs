using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>
/// The tools the character holds. Each is modelled with its grip at the origin and its handle along +y, and its
/// working side (blade, pick, muzzle) towards +z, so one hand socket serves them all: carried, they point
/// forward and down; in the shooting pose +z points where the arm aims.
/// <para>
/// The axe, the pickaxe and the pistol come in one model per level, each a visible step up from the last: a
/// small head of flint at level 0, plain iron at 1, a bigger head of bright steel at 2, and at the top level
/// the biggest, brightest head with gold trim.
/// </para>
/// </summary>
public static class ToolMeshes
{
    /// <summary>Levels with a model of their own; higher levels wear the top one.</summary>
    public const int modelLevels = Balance.GameBalance.toolModelLevels;

    /// <summary>Iron before it is polished: darker and bluer than the bright steel of the later levels.</summary>
    static readonly Color iron = Color.FromBytes(138, 144, 160);

    /// <summary>Polished steel of the top levels: a shade lighter than the plain steel.</summary>
    static readonly Color brightSteel = Color.FromBytes(222, 228, 240);

    /// <summary>Flint of a first, home-made head.</summary>
    static readonly Color flint = Color.FromBytes(120, 112, 104);

    /// <summary>How each level looks: the head's size, its metal, and whether it wears gold.</summary>
    static (float size, Color metal, bool gold) Grade(int level) => Math.Clamp(level, 0, modelLevels - 1) switch
    {
        0 => (0.8f, flint, false),
        1 => (1f, iron, false),
        2 => (1.15f, Palette.steel, false),
        _ => (1.3f, brightSteel, true),
    };

    /// <summary>A chunky axe, 1.1 units long, blade towards +z: about 40 to 60 triangles.</summary>
    public static Mesh Axe(int level = 1)
    {
        var (size, metal, gold) = Grade(level);
        // Drawn at 0.9 units and scaled up: at the follow camera's distance a true-to-life axe is a speck.
        var scale = Matrix4x4.CreateScale(1.25f);
        var b = new MeshBuilder(7 + level) { colorJitter = 0.05f, transform = scale };
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.045f, 0.04f, 0.88f, 5, Palette.wood, Palette.woodDark);
        // The head grows about its socket on the handle, a touch below the handle's end.
        var head = new Vector3(0, 0.64f, 0.02f);
        b.transform = Matrix4x4.CreateTranslation(-head) * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(head) * scale;
        b.Box(head, new Vector3(0.1f, 0.16f, 0.14f), metal);
        var back = 0.09f;
        var edge = 0.3f;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        // The blade: a wedge that flares from the head to a tall cutting edge.
        var l0 = P(-0.03f, 0.58f, back); var l1 = P(-0.03f, 0.7f, back);
        var r0 = P(0.03f, 0.58f, back); var r1 = P(0.03f, 0.7f, back);
        var e0 = P(0, 0.5f, edge); var e1 = P(0, 0.8f, edge);
        b.Quad(l0, e0, e1, l1, metal);   // -x face
        b.Quad(r0, r1, e1, e0, metal);   // +x face
        b.Triangle(l1, e1, r1, metal);    // top
        b.Triangle(l0, r0, e0, metal);    // bottom
        if (level >= 2)
        {
            // A back spike balances the bigger heads.
            b.transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.64f, -0.04f) * b.transform;
            b.Cylinder(Vector3.Zero, 0.04f, 0f, 0.12f, 4, metal);
        }
        if (gold) GoldTrim(b, scale, head, new Vector3(0.115f, 0.04f, 0.155f));
        return b.Build($"axe {level}");
    }

    /// <summary>A pickaxe, 1.1 units long: a two-pointed head across the top of the handle, about 50 triangles.</summary>
    public static Mesh Pickaxe(int level = 1)
    {
        var (size, metal, gold) = Grade(level);
        var scale = Matrix4x4.CreateScale(1.25f);
        var b = new MeshBuilder(8 + level) { colorJitter = 0.05f, transform = scale };
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.045f, 0.04f, 0.88f, 5, Palette.wood, Palette.woodDark);
        var head = new Vector3(0, 0.7f, 0);
        var grow = Matrix4x4.CreateTranslation(-head) * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(head) * scale;
        b.transform = grow;
        b.Box(head, new Vector3(0.09f, 0.1f, 0.22f), level == 0 ? Palette.woodDark : Palette.stoneDark);
        // The two points, cones laid along +z and −z with a slight droop, as a pick's head curves.
        b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f + 0.25f) * Matrix4x4.CreateTranslation(0, 0.7f, 0.1f) * grow;
        b.Cylinder(Vector3.Zero, 0.05f, 0f, 0.3f, 4, metal);
        b.transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f - 0.25f) * Matrix4x4.CreateTranslation(0, 0.7f, -0.1f) * grow;
        b.Cylinder(Vector3.Zero, 0.05f, 0f, 0.22f, 4, metal);
        if (gold) GoldTrim(b, scale, head, new Vector3(0.105f, 0.04f, 0.235f));
        return b.Build($"pickaxe {level}");
    }

    /// <summary>A short broad sword, 1 unit long, the blade running on up the line of the grip: about 40 triangles.</summary>
    public static Mesh Sword()
    {
        var b = new MeshBuilder(9) { colorJitter = 0.05f };
        b.Cylinder(new Vector3(0, -0.1f, 0), 0.04f, 0.04f, 0.22f, 5, Palette.woodDark);
        b.Box(new Vector3(0, 0.14f, 0), new Vector3(0.07f, 0.06f, 0.32f), Palette.gold);
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.03f, 0.66f, 0.12f), Palette.steel);
        b.transform = Matrix4x4.CreateScale(0.3f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0.83f, 0);
        b.Cylinder(Vector3.Zero, 0.085f, 0f, 0.14f, 4, Palette.steel);
        return b.Build("sword");
    }

    /// <summary>A chunky pistol: a grip along +y and a barrel along +z, about 40 to 60 triangles; longer barrels at higher levels.</summary>
    public static Mesh Pistol(int level = 1)
    {
        var (size, metal, gold) = Grade(level);
        var b = new MeshBuilder(10 + level) { colorJitter = 0.05f };
        b.Box(new Vector3(0, 0.06f, -0.02f), new Vector3(0.07f, 0.2f, 0.09f), level == 0 ? Palette.woodDark : Palette.wood);
        var bodyLength = 0.3f * size;
        b.Box(new Vector3(0, 0.2f, 0.08f + (bodyLength - 0.3f) * 0.5f), new Vector3(0.08f, 0.1f, bodyLength), Palette.stoneDark);
        var barrelStart = 0.2f + (bodyLength - 0.3f);
        b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.2f, barrelStart);
        b.Cylinder(Vector3.Zero, 0.035f * size, 0.035f * size, 0.12f * size, 5, metal);
        b.transform = Matrix4x4.Identity;
        if (gold)
        {
            // A gold band round the barrel's mouth and a gold cap under the grip.
            b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.2f, barrelStart + 0.12f * size - 0.03f);
            b.Cylinder(Vector3.Zero, 0.05f * size, 0.05f * size, 0.035f, 5, Palette.gold);
            b.transform = Matrix4x4.Identity;
            b.Box(new Vector3(0, -0.045f, -0.02f), new Vector3(0.085f, 0.03f, 0.105f), Palette.gold);
        }
        return b.Build($"pistol {level}");
    }

    /// <summary>A rowing shovel: a long handle and a broad flat blade at its far end, about 30 triangles.</summary>
    public static Mesh Shovel()
    {
        var b = new MeshBuilder(11) { colorJitter = 0.05f };
        b.Cylinder(new Vector3(0, -0.2f, 0), 0.04f, 0.04f, 0.95f, 5, Palette.wood, Palette.woodDark);
        b.Box(new Vector3(0, 0.92f, 0), new Vector3(0.2f, 0.32f, 0.04f), Palette.woodDark);
        b.Box(new Vector3(0, -0.22f, 0), new Vector3(0.1f, 0.05f, 0.06f), Palette.woodDark);
        return b.Build("shovel");
    }

    /// <summary>The pistol's shot: a small round pellet, about 80 triangles, drawn bright so it glows.</summary>
    public static Mesh Pellet() => new MeshBuilder(12).Icosphere(Vector3.Zero, 0.09f, 1, Palette.gold).Build("pellet");

    /// <summary>The streak behind a flying pellet: a cone 0.7 units long tapering back along −z from the pellet.</summary>
    public static Mesh PelletTrail()
    {
        var b = new MeshBuilder(13) { transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f) };
        b.Cylinder(Vector3.Zero, 0.07f, 0f, 0.7f, 6, Palette.accent);
        return b.Build("pellet trail");
    }

    /// <summary>A gold band round a head: the mark of a tool at the top level.</summary>
    static void GoldTrim(MeshBuilder b, Matrix4x4 scale, Vector3 head, Vector3 band)
    {
        b.transform = scale;
        var (size, _, _) = Grade(modelLevels - 1);
        b.Box(head, band * size, Palette.gold);
        // A gold cap on the end of the handle, below the hand.
        b.Cylinder(new Vector3(0, -0.17f, 0), 0.055f, 0.05f, 0.06f, 5, Palette.gold);
    }
}
