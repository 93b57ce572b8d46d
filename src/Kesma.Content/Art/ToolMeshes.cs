using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>
/// The tools the character holds. Each is modelled with its grip at the origin and its handle along +y, so a
/// hand socket only has to point +y where the tool should point.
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
}
