using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Building;

/// <summary>
/// The building site's own shapes: the flat pad and its dashed border, the ghost of a hut still to be built,
/// and the three flying pieces (a log, a stone, a coin), each 12 to 40 triangles and 0.3 to 0.5 units long.
/// </summary>
public static class BuildingMeshes
{
    /// <summary>A square pad <paramref name="size"/> across, a few centimetres thick, its top at y = 0.</summary>
    public static Mesh Pad(float size) =>
        new MeshBuilder(3) { colorJitter = 0.03f }
            .Box(new Vector3(0, -0.03f, 0), new Vector3(size, 0.06f, size), Palette.wetSand, Color.Lerp(Palette.sand, Palette.wetSand, 0.5f))
            .Build("site pad");

    /// <summary>Short dashes round the pad's edge, just above it.</summary>
    public static Mesh DashedBorder(float size, int dashesPerSide = 7)
    {
        var b = new MeshBuilder(5);
        float half = size / 2f - 0.12f;
        float step = size / dashesPerSide;
        float dash = step * 0.55f;
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < dashesPerSide; i++)
            {
                float along = -size / 2f + step * (i + 0.5f);
                var centre = side switch
                {
                    0 => new Vector3(along, 0.02f, half),
                    1 => new Vector3(along, 0.02f, -half),
                    2 => new Vector3(half, 0.02f, along),
                    _ => new Vector3(-half, 0.02f, along),
                };
                var extent = side < 2 ? new Vector3(dash, 0.04f, 0.12f) : new Vector3(0.12f, 0.04f, dash);
                b.Box(centre, extent, Color.white);
            }
        }
        return b.Build("site border");
    }

    /// <summary>A little hut, drawn see-through over the pad as what the site will become.</summary>
    public static Mesh GhostHut()
    {
        var b = new MeshBuilder(7);
        b.Box(new Vector3(0, 0.7f, 0), new Vector3(2.2f, 1.4f, 1.8f), Color.white);
        // A gabled roof: two slopes and two gable ends.
        var l = new Vector3(-1.3f, 1.4f, -1.1f);
        var r = new Vector3(1.3f, 1.4f, -1.1f);
        var l2 = new Vector3(-1.3f, 1.4f, 1.1f);
        var r2 = new Vector3(1.3f, 1.4f, 1.1f);
        var ridge0 = new Vector3(-1.3f, 2.4f, 0);
        var ridge1 = new Vector3(1.3f, 2.4f, 0);
        b.Quad(l, ridge0, ridge1, r, Color.white);
        b.Quad(r2, ridge1, ridge0, l2, Color.white);
        b.Triangle(l2, ridge0, l, Color.white);
        b.Triangle(r, ridge1, r2, Color.white);
        return b.Build("ghost hut");
    }

    /// <summary>A six-sided log lying along x, 0.45 long, with pale cut ends (about 24 triangles).</summary>
    public static Mesh Log(Color bark)
    {
        var cut = Color.Lerp(bark, Color.FromBytes(246, 222, 170), 0.55f);
        var b = new MeshBuilder(11) { colorJitter = 0.05f };
        b.transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.225f, 0, 0);
        b.Cylinder(Vector3.Zero, 0.11f, 0.1f, 0.45f, 6, bark, cut);
        return b.Build("log piece");
    }

    /// <summary>A lumpy faceted stone about 0.35 across (20 triangles).</summary>
    public static Mesh Stone(Color tone) =>
        new MeshBuilder(13) { colorJitter = 0.07f }.Icosphere(Vector3.Zero, 0.19f, 0, tone, new Vector3(1.1f, 0.75f, 0.95f)).Build("stone piece");

    /// <summary>A thick coin 0.34 across, standing on its edge (about 32 triangles).</summary>
    public static Mesh Coin()
    {
        var face = Color.Lerp(Palette.gold, Color.white, 0.2f);
        var b = new MeshBuilder(17) { colorJitter = 0.03f };
        b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, -0.03f);
        b.Cylinder(Vector3.Zero, 0.17f, 0.17f, 0.06f, 10, Color.Lerp(Palette.gold, Color.FromBytes(200, 140, 30), 0.5f), face);
        return b.Build("coin piece");
    }
}
