using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>
/// The tools the character holds. Each is modelled with its grip at the origin and its handle along +y, and its
/// working side (blade, pick, muzzle) towards +z, so one hand socket serves them all: carried, they point
/// forward and down; in the shooting pose +z points where the arm aims.
/// </summary>
public static class ToolMeshes
{
    /// <summary>A chunky axe, 1.1 units long, blade towards +z: about 40 triangles.</summary>
    public static Mesh Axe()
    {
        // Drawn at 0.9 units and scaled up: at the follow camera's distance a true-to-life axe is a speck.
        var b = new MeshBuilder(7) { colorJitter = 0.05f, transform = Matrix4x4.CreateScale(1.25f) };
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.045f, 0.04f, 0.88f, 5, Palette.wood, Palette.woodDark);
        // The head sits a touch below the top of the handle, so the handle's end shows above it.
        b.Box(new Vector3(0, 0.64f, 0.02f), new Vector3(0.1f, 0.16f, 0.14f), Palette.steel);
        var back = 0.09f;
        var edge = 0.3f;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        // The blade: a wedge that flares from the head to a tall cutting edge.
        var l0 = P(-0.03f, 0.58f, back); var l1 = P(-0.03f, 0.7f, back);
        var r0 = P(0.03f, 0.58f, back); var r1 = P(0.03f, 0.7f, back);
        var e0 = P(0, 0.5f, edge); var e1 = P(0, 0.8f, edge);
        b.Quad(l0, e0, e1, l1, Palette.steel);   // -x face
        b.Quad(r0, r1, e1, e0, Palette.steel);   // +x face
        b.Triangle(l1, e1, r1, Palette.steel);    // top
        b.Triangle(l0, r0, e0, Palette.steel);    // bottom
        return b.Build("axe");
    }

    /// <summary>A pickaxe, 1.1 units long: a two-pointed iron head across the top of the handle, about 50 triangles.</summary>
    public static Mesh Pickaxe()
    {
        var scale = Matrix4x4.CreateScale(1.25f);
        var b = new MeshBuilder(8) { colorJitter = 0.05f, transform = scale };
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.045f, 0.04f, 0.88f, 5, Palette.wood, Palette.woodDark);
        b.Box(new Vector3(0, 0.7f, 0), new Vector3(0.09f, 0.1f, 0.22f), Palette.stoneDark);
        // The two points, cones laid along +z and −z with a slight droop, as a pick's head curves.
        b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f + 0.25f) * Matrix4x4.CreateTranslation(0, 0.7f, 0.1f) * scale;
        b.Cylinder(Vector3.Zero, 0.05f, 0f, 0.3f, 4, Palette.steel);
        b.transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f - 0.25f) * Matrix4x4.CreateTranslation(0, 0.7f, -0.1f) * scale;
        b.Cylinder(Vector3.Zero, 0.05f, 0f, 0.22f, 4, Palette.steel);
        return b.Build("pickaxe");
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

    /// <summary>A chunky pistol: a grip along +y and a barrel along +z, about 40 triangles.</summary>
    public static Mesh Pistol()
    {
        var b = new MeshBuilder(10) { colorJitter = 0.05f };
        b.Box(new Vector3(0, 0.06f, -0.02f), new Vector3(0.07f, 0.2f, 0.09f), Palette.wood);
        b.Box(new Vector3(0, 0.2f, 0.08f), new Vector3(0.08f, 0.1f, 0.3f), Palette.stoneDark);
        b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.2f, 0.2f);
        b.Cylinder(Vector3.Zero, 0.035f, 0.035f, 0.12f, 5, Palette.steel);
        return b.Build("pistol");
    }
}
