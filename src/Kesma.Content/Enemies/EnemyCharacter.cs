/*
 * Assembles one raider in a single pass and returns its Enemy component. Build makes the root,
 * hangs the drawn bones under a separate body object through Bone, then adds movement, sensing,
 * attack, health bar and effects, and hands Enemy the references it needs at the end. Parents are
 * made before children because each position is local to the parent. The meshes come from the
 * caches in EnemyMeshes, so raiders share them, while most tuning numbers come from EnemyBalance.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Characters;
using Kesma.Content.Gathering;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using B = Kesma.Content.Characters.CharacterBones;

namespace Kesma.Content.Enemies;

/// <summary>
/// Builds a camp raider: the player's bone layout and clips with the raider's pieces, a sword in the right
/// hand, a sensor and a sweep that see only the player, a health bar over its head that shows when it is hit,
/// a body that knocks back, coins for its death, and a contact shadow.
/// </summary>
public static class EnemyCharacter
{
    public static Enemy Build(SceneBuilder scene, string name, Vector3 position, float yawDegrees = 0f)
    {
        var root = scene.Object(name, position);
        root.layer = EnemyBalance.enemyLayer;
        // The yaw comes in degrees but the quaternion takes radians: 90 becomes π/2, which turns
        // the face from +z to +x.
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var animator = root.AddComponent<Animator>();
        animator.controller = CharacterAnimations.CreateController();
        root.AddComponent<CharacterAnimationEvents>();
        root.AddComponent<CharacterAnimator>();
        // The same speed as the agent's below, so the movement blend tops out at the pace the
        // raider really walks; change both together.
        root.AddComponent<BlendedMovementAnimator>().maxSpeed = EnemyBalance.walkingSpeed;
        var shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 0.6f;
        shadow.opacity = 0.42f;

        // Only drawn pieces go under this holder. EnemyJuice squashes, topples and sinks it, while
        // the hull, agent and health bar sit on the root and are left alone.
        var body = scene.Object("body", Vector3.Zero, root);
        var look = ToonShader.Create(Color.white, outlinePixels: 2f);
        // Hips and legs take their rest positions from CharacterClips and all bones their names
        // from CharacterBones, which keeps the figure in step with the clips it shares with the
        // player.
        var hips = Bone(scene, B.hips, CharacterClips.hipsRest, body, EnemyMeshes.Pelvis(), look);
        var legLeft = Bone(scene, B.legLeft, CharacterClips.legRestLeft, hips, EnemyMeshes.Leg(), look);
        var legRight = Bone(scene, B.legRight, CharacterClips.legRestRight, hips, EnemyMeshes.Leg(), look);
        // A foot hangs one leg length below the hip joint, where the leg mesh ends.
        Bone(scene, B.footLeft, new Vector3(0, -CharacterMeshes.legLength, 0), legLeft, EnemyMeshes.Foot(), look);
        Bone(scene, B.footRight, new Vector3(0, -CharacterMeshes.legLength, 0), legRight, EnemyMeshes.Foot(), look);
        var spine = Bone(scene, B.spine, new Vector3(0, 0.08f, 0), hips, EnemyMeshes.Torso(), look);
        Bone(scene, B.head, new Vector3(0, 0.46f, 0), spine, EnemyMeshes.Head(), look);
        var armLeft = Bone(scene, B.armLeft, new Vector3(-0.34f, 0.4f, 0), spine, EnemyMeshes.Arm(), look);
        // The hand is a ball of radius 0.085 centred at -0.46, so it reaches up to -0.375 and
        // overlaps the arm, which ends at -0.42; moved lower, it would leave a gap at the wrist.
        Bone(scene, B.handLeft, new Vector3(0, -0.46f, 0), armLeft, EnemyMeshes.Hand(), look);
        var armRight = Bone(scene, B.armRight, new Vector3(0.34f, 0.4f, 0), spine, EnemyMeshes.Arm(), look);
        var handRight = Bone(scene, B.handRight, new Vector3(0, -0.46f, 0), armRight, EnemyMeshes.Hand(), look);

        // The socket borrows the player's name and rotation, so the grip follows any change made
        // to the player's.
        var socket = scene.Object(B.toolSocket, new Vector3(0, -0.02f, 0.02f), handRight);
        socket.transform.localRotation = PlayerCharacter.toolSocketRotation;
        var swordHolder = scene.Object("sword", new Vector3(0, -0.1f, 0), socket);
        var sword = swordHolder.AddComponent<HandProp>();
        sword.propType = HandPropType.Sword;
        var swordModel = scene.Object("sword 0", Vector3.Zero, swordHolder);
        swordModel.AddComponent<MeshRenderer>().Use(ToolMeshes.Sword(), look);
        // This overrider sits below a HandProp, which is how EnemyJuice knows to leave it out: the
        // sword does not flash red with the bones.
        sword.regular = swordModel.AddComponent<KesmaMaterialOverrider>();
        root.AddComponent<HandPropController>().startingProp = HandPropType.Sword;

        var agent = root.AddComponent<NavAgent>();
        agent.speed = EnemyBalance.walkingSpeed;
        agent.radius = 0.4f;
        agent.keepApart = true;
        var rb = root.AddComponent<RigidBody>();
        // While kinematic, the body is not moved by forces. Drag and constraints count only once
        // it is made non-kinematic: a push then dies away, and the raider can neither tip over nor
        // leave its height.
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.linearDrag = 4f;
        rb.constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
        var hull = scene.Object("hull", Vector3.Zero, root);
        // The collider lives on this child, so the child needs the enemy layer as well as the
        // root.
        hull.layer = EnemyBalance.enemyLayer;
        var capsule = hull.AddComponent<CapsuleCollider>();
        // Centre 0.9 and height 1.8 span the ground to 1.8 up; the radius equals the agent's.
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.4f;
        root.AddComponent<UnitController>().maxHealth = EnemyBalance.health;

        var finder = root.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = EnemyBalance.sensorColliders;
        finder.sensorRadius = EnemyBalance.sensorRadius;
        // A mask holds one bit per layer, so layer 3 would give 8. The sensor and the sword both
        // use the player's bit alone.
        finder.sensorMask = 1 << PlayerCharacter.playerLayer;
        var looker = root.AddComponent<TargetLooker>();
        looker.rotationSpeed = EnemyBalance.turnRate;
        looker.lockDistance = EnemyBalance.lockDistance;

        var melee = root.AddComponent<MeleeAttackController>();
        melee.swordDamage = EnemyBalance.swordDamage;
        melee.hitableMask = 1 << PlayerCharacter.playerLayer;
        melee.unitHitSound = GameSounds.hit;
        // A child of the root, so it turns with the raider. A unit box under this transform spans
        // 0 to 2 in height and 0.1 to 1.9 ahead.
        var sweep = scene.Object("sweep box", new Vector3(0, 1f, 1f), root);
        sweep.transform.localScale = new Vector3(2f, 2f, 1.8f);
        melee.attackTransform = sweep.transform;

        var bar = HealthBar.Build(scene, root, new Vector3(0, 2.35f, 0), Palette.enemy);
        var armature = scene.Object("fallen", Vector3.Zero, root);
        // Switched off before the dust is added, since the dust plays on enable: it puffs when the
        // armature is switched on, not while the raider is being built.
        armature.SetActive(false);
        var dust = scene.Object("dust", new Vector3(0, 0.3f, 0), armature).AddComponent<ParticleEffect>();
        dust.playOnEnable = true;
        var puff = Palette.sand.linear;
        dust.bursts.Add(new ParticleBurst
        {
            count = 10, speedMin = 1f, speedMax = 2.2f, lifeMin = 0.4f, lifeMax = 0.8f, sizeStart = 0.3f, sizeEnd = 0.05f,
            colorStart = puff.WithAlpha(0.7f), colorEnd = puff.WithAlpha(0f), gravity = -0.5f, spreadDegrees = 80f, drag = 2f,
        });
        var hitFx = scene.Object("hit sparks", new Vector3(0, 1.2f, 0), root).AddComponent<ParticleEffect>();
        hitFx.playOnEnable = false;
        var red = Palette.enemy.linear;
        hitFx.bursts.Add(new ParticleBurst
        {
            count = 8, speedMin = 2f, speedMax = 4f, lifeMin = 0.2f, lifeMax = 0.4f, sizeStart = 0.16f, sizeEnd = 0.02f,
            colorStart = red, colorEnd = red.WithAlpha(0f), gravity = 6f, spreadDegrees = 70f,
        });

        var enemy = root.AddComponent<Enemy>();
        enemy.coinAmount = EnemyBalance.coinAmount;
        enemy.hitbackForce = EnemyBalance.hitbackForce;
        enemy.healthBarCloseTime = EnemyBalance.firstBarClose;
        enemy.attackDistance = EnemyBalance.attackDistance;
        enemy.walkDelay = EnemyBalance.walkDelay;
        // The fill is the part that shows the share of health; the frame holds the rim, track and
        // fill beneath it, so switching it off hides the whole bar.
        enemy.healthBar = bar.fill;
        enemy.barHolder = bar.frame;
        // Raiders in one scene share this template as long as the amount stays 1; asking for gold
        // with another amount replaces the remembered one.
        enemy.coinCollectable = Gatherables.PieceTemplate(scene, ResourceType.Gold, 1);
        enemy.armature = armature;
        enemy.hitFx = hitFx;
        // On creation it looks up the UnitController and gathers the overriders under the root, so
        // the unit and the bones must exist by then.
        root.AddComponent<EnemyJuice>().body = body.transform;
        return enemy;
    }

    /// <summary>
    /// Makes one drawn bone at an offset from its parent. Its own overrider lets EnemyJuice find
    /// and flash it; a bone without one would stay unlit by a hit.
    /// </summary>
    static SceneObject Bone(SceneBuilder scene, string name, Vector3 localPosition, SceneObject parent, Mesh mesh, Material material)
    {
        var bone = scene.Object(name, localPosition, parent);
        bone.AddComponent<MeshRenderer>().Use(mesh, material);
        bone.AddComponent<KesmaMaterialOverrider>();
        return bone;
    }
}
