using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using B = Kesma.Content.Characters.CharacterBones;

namespace Kesma.Content.Characters;

/// <summary>
/// Builds the player's figure: a hierarchy of bone objects (hips → spine → head and arms, hips → legs), each
/// drawing its own low-poly piece, an animator with the shared controller on the root, the receiver of the
/// clips' timing marks beside it, and an axe in the right hand's tool socket.
/// </summary>
public static class PlayerCharacter
{
    /// <summary>
    /// How the tool socket turns a tool whose handle runs along +y and whose working side faces +z: carried down
    /// at the side, its head low and a little ahead and out, its working side facing forward, the handle's end
    /// up behind the hand. A swing turns the hand, and the tool with it, out of this carry.
    /// </summary>
    public static readonly Quaternion toolSocketRotation =
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 16f * MathF.PI / 180f) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, 160f * MathF.PI / 180f) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>The hand holds the tool this far up its handle, so a long tool carried low clears the ground.</summary>
    public const float toolGrip = 0.3f;

    public static PlayerRig Build(SceneBuilder scene, Vector3 position)
    {
        var root = scene.Object("player", position);
        var animator = root.AddComponent<Animator>();
        animator.controller = CharacterAnimations.CreateController();
        // Timing marks call operations on components of the animator's own object.
        root.AddComponent<CharacterAnimationEvents>();
        var shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 0.6f;
        shadow.opacity = 0.42f;

        var look = ToonShader.Create(Color.white, outlinePixels: 2f);
        var hips = Bone(scene, B.hips, CharacterClips.hipsRest, root, CharacterMeshes.Pelvis(), look);
        var leg = CharacterMeshes.Leg();
        var foot = CharacterMeshes.Foot();
        var legLeft = Bone(scene, B.legLeft, CharacterClips.legRestLeft, hips, leg, look);
        var legRight = Bone(scene, B.legRight, CharacterClips.legRestRight, hips, leg, look);
        Bone(scene, B.footLeft, new Vector3(0, -CharacterMeshes.legLength, 0), legLeft, foot, look);
        Bone(scene, B.footRight, new Vector3(0, -CharacterMeshes.legLength, 0), legRight, foot, look);
        var spine = Bone(scene, B.spine, new Vector3(0, 0.08f, 0), hips, CharacterMeshes.Torso(), look);
        Bone(scene, B.head, new Vector3(0, 0.46f, 0), spine, CharacterMeshes.Head(), look);
        var arm = CharacterMeshes.Arm();
        var hand = CharacterMeshes.Hand();
        var armLeft = Bone(scene, B.armLeft, new Vector3(-0.34f, 0.4f, 0), spine, arm, look);
        Bone(scene, B.handLeft, new Vector3(0, -0.46f, 0), armLeft, hand, look);
        var armRight = Bone(scene, B.armRight, new Vector3(0.34f, 0.4f, 0), spine, arm, look);
        var handRight = Bone(scene, B.handRight, new Vector3(0, -0.46f, 0), armRight, hand, look);

        var socket = scene.Object(B.toolSocket, new Vector3(0, -0.02f, 0.02f), handRight);
        socket.transform.localRotation = toolSocketRotation;
        scene.Object("axe", new Vector3(0, -toolGrip, 0), socket).AddComponent<MeshRenderer>().Use(ToolMeshes.Axe(), look);

        return new PlayerRig(root, root, animator, socket.transform, B.all);
    }

    static SceneObject Bone(SceneBuilder scene, string name, Vector3 localPosition, SceneObject parent, Mesh mesh, Material material)
    {
        var bone = scene.Object(name, localPosition, parent);
        bone.AddComponent<MeshRenderer>().Use(mesh, material);
        return bone;
    }
}
