using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Characters;

/// <summary>
/// The character's pieces, each in the space of the bone that carries it (the joint at the origin, the limb
/// hanging along −y). Round body, big head, stubby limbs: the whole figure is about 450 triangles.
/// </summary>
public static class CharacterMeshes
{
    public static Mesh Pelvis() =>
        Builder(11).Icosphere(new Vector3(0, 0.02f, 0), 0.22f, 0, Palette.trousers, new Vector3(1.25f, 0.75f, 1f)).Build("pelvis");

    /// <summary>How far below the hip joint the ankle is, and how far below the ankle the sole.</summary>
    public const float legLength = 0.58f, soleDepth = 0.12f;

    /// <summary>A short tapered leg down to the ankle, a little into the boot's top.</summary>
    public static Mesh Leg() =>
        Builder(12).Cylinder(new Vector3(0, -legLength - 0.02f, 0), 0.085f, 0.1f, legLength + 0.02f, 6, Palette.trousers).Build("leg");

    /// <summary>A boot hanging from the ankle, its toe forward and its sole flat <see cref="soleDepth"/> below.</summary>
    public static Mesh Foot() =>
        Builder(17).Box(new Vector3(0, -soleDepth / 2f, 0.04f), new Vector3(0.17f, soleDepth, 0.26f), Palette.boots).Build("foot");

    /// <summary>A rounded torso, a little deeper at the chest than at the back.</summary>
    public static Mesh Torso() =>
        Builder(13).Icosphere(new Vector3(0, 0.22f, 0), 0.3f, 1, Palette.shirt, new Vector3(1.05f, 1.15f, 0.85f)).Build("torso");

    /// <summary>The big head: a round face, a cap of hair over the top and back, two dark eyes facing +z.</summary>
    public static Mesh Head()
    {
        var b = Builder(14);
        b.Icosphere(new Vector3(0, 0.24f, 0), 0.27f, 1, Palette.skin);
        b.Icosphere(new Vector3(0, 0.35f, -0.04f), 0.29f, 0, Palette.hair, new Vector3(1f, 0.72f, 1f));
        b.Box(new Vector3(-0.09f, 0.25f, 0.25f), new Vector3(0.05f, 0.08f, 0.03f), Palette.eyes);
        b.Box(new Vector3(0.09f, 0.25f, 0.25f), new Vector3(0.05f, 0.08f, 0.03f), Palette.eyes);
        return b.Build("head");
    }

    /// <summary>An arm: a shirt sleeve over the shoulder, bare skin down to the wrist.</summary>
    public static Mesh Arm()
    {
        var b = Builder(15);
        b.Cylinder(new Vector3(0, -0.22f, 0), 0.08f, 0.09f, 0.22f, 6, Palette.shirt);
        b.Cylinder(new Vector3(0, -0.42f, 0), 0.065f, 0.075f, 0.2f, 6, Palette.skin);
        return b.Build("arm");
    }

    public static Mesh Hand() => Builder(16).Icosphere(Vector3.Zero, 0.085f, 0, Palette.skin).Build("hand");

    static MeshBuilder Builder(int seed) => new(seed) { colorJitter = 0.04f };
}
