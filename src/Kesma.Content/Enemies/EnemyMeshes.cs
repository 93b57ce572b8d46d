using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Characters;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Enemies;

/// <summary>
/// The camp raider's pieces, on the same bones and in the same proportions as the player's figure so the
/// character clips fit: a red tunic, dark trousers, a grey-green face under a red-banded dark helmet.
/// </summary>
public static class EnemyMeshes
{
    static readonly Color skin = Color.FromBytes(150, 170, 120);
    static readonly Color cloth = Color.FromBytes(60, 46, 54);
    static readonly Color helmet = Color.FromBytes(70, 66, 78);

    static Mesh? pelvis, leg, foot, torso, head, arm, hand;

    public static Mesh Pelvis() => pelvis ??=
        Builder(31).Icosphere(new Vector3(0, 0.02f, 0), 0.22f, 0, cloth, new Vector3(1.25f, 0.75f, 1f)).Build("raider pelvis");

    public static Mesh Leg() => leg ??=
        Builder(32).Cylinder(new Vector3(0, -CharacterMeshes.legLength - 0.02f, 0), 0.085f, 0.1f, CharacterMeshes.legLength + 0.02f, 6, cloth).Build("raider leg");

    public static Mesh Foot() => foot ??=
        Builder(33).Box(new Vector3(0, -CharacterMeshes.soleDepth / 2f, 0.04f), new Vector3(0.17f, CharacterMeshes.soleDepth, 0.26f), Palette.boots).Build("raider foot");

    /// <summary>The tunic in the enemy red, with a dark belt.</summary>
    public static Mesh Torso()
    {
        if (torso != null) return torso;
        var b = Builder(34);
        b.Icosphere(new Vector3(0, 0.22f, 0), 0.3f, 1, Palette.enemy, new Vector3(1.05f, 1.15f, 0.85f));
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.58f, 0.07f, 0.46f), cloth);
        return torso = b.Build("raider torso");
    }

    /// <summary>A round face with two dark eyes facing +z, a dark helmet over it and a red band round the helmet.</summary>
    public static Mesh Head()
    {
        if (head != null) return head;
        var b = Builder(35);
        b.Icosphere(new Vector3(0, 0.24f, 0), 0.27f, 1, skin);
        b.Icosphere(new Vector3(0, 0.36f, -0.02f), 0.3f, 0, helmet, new Vector3(1f, 0.66f, 1f));
        b.Cylinder(new Vector3(0, 0.3f, -0.01f), 0.29f, 0.29f, 0.06f, 8, Palette.enemy);
        b.Box(new Vector3(-0.09f, 0.23f, 0.25f), new Vector3(0.06f, 0.06f, 0.03f), Palette.eyes);
        b.Box(new Vector3(0.09f, 0.23f, 0.25f), new Vector3(0.06f, 0.06f, 0.03f), Palette.eyes);
        return head = b.Build("raider head");
    }

    public static Mesh Arm()
    {
        if (arm != null) return arm;
        var b = Builder(36);
        b.Cylinder(new Vector3(0, -0.22f, 0), 0.08f, 0.09f, 0.22f, 6, Palette.enemy);
        b.Cylinder(new Vector3(0, -0.42f, 0), 0.065f, 0.075f, 0.2f, 6, skin);
        return arm = b.Build("raider arm");
    }

    public static Mesh Hand() => hand ??= Builder(37).Icosphere(Vector3.Zero, 0.085f, 0, skin).Build("raider hand");

    static MeshBuilder Builder(int seed) => new(seed) { colorJitter = 0.04f };
}
