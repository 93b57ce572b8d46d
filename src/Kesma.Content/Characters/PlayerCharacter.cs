using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Balance;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using B = Kesma.Content.Characters.CharacterBones;

namespace Kesma.Content.Characters;

/// <summary>
/// Builds the player's figure: a hierarchy of bone objects (hips → spine → head and arms, hips → legs), each
/// drawing its own low-poly piece, an animator with the shared controller on the root, the receiver of the
/// clips' timing marks beside it, and every tool in the right hand's tool socket (a model per level for the
/// axe, the pickaxe and the pistol), one of them showing at a time.
/// <para>
/// An armed character also fights by itself: the target sensor, the swing with its sweep box in front of the
/// body, the pistol with its muzzle and its shot, the coordinator that chooses between them, and the listener
/// that puts each tool level's model into the hand. It needs the stage's managers, and a mover's
/// <see cref="CharacterAnimator"/> and <see cref="TargetLooker"/> on the root beside it.
/// </para>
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

    /// <summary>The layer of the character's own body, which its sensor and its swing leave out.</summary>
    public const int playerLayer = 8;

    /// <summary>The layer of the character's shots, which pass through its own body.</summary>
    public const int projectileLayer = 9;

    /// <summary>What the sensor and the sweep see: everything but the character itself and its shots.</summary>
    public const int targetMask = ~((1 << playerLayer) | (1 << projectileLayer));

    /// <summary>
    /// The tool the hand shows once the character is set up: none, since the axe still lies on the island until
    /// it is picked up. A stored axe is put into the hand by the upgrade listener when the axe's level arrives.
    /// </summary>
    public const HandPropType startingProp = HandPropType.None;

    public static PlayerRig Build(SceneBuilder scene, Vector3 position, bool armed = true)
    {
        var root = scene.Object("player", position);
        root.layer = playerLayer;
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
        var tools = Tools(scene, socket, look);
        root.AddComponent<HandPropController>().startingProp = startingProp;

        var rig = new PlayerRig(root, root, animator, socket.transform, B.all);
        if (armed) Arm(scene, rig, tools);
        return rig;
    }

    /// <summary>The tool models of each prop in the socket; the first model of each is the one in use.</summary>
    sealed record ToolSet(HandProp axe, SceneObject[] axeModels, HandProp pickaxe, SceneObject[] pickaxeModels, HandProp pistol, SceneObject[] pistolModels, Transform muzzle);

    static ToolSet Tools(SceneBuilder scene, SceneObject socket, Material look)
    {
        var axe = Prop(scene, socket, "axe", HandPropType.Axe, toolGrip, ToolMeshes.Axe, out var axeModels);
        var pickaxe = Prop(scene, socket, "pickaxe", HandPropType.Pickaxe, toolGrip, ToolMeshes.Pickaxe, out var pickaxeModels);
        Prop(scene, socket, "sword", HandPropType.Sword, 0.1f, _ => ToolMeshes.Sword(), out _, levels: 1);
        var pistol = Prop(scene, socket, "pistol", HandPropType.Pistol, 0f, ToolMeshes.Pistol, out var pistolModels);
        Prop(scene, socket, "shovel", HandPropType.Shovel, toolGrip, _ => ToolMeshes.Shovel(), out _, levels: 1);
        // At the barrel's mouth of the biggest pistol: shots leave from there.
        var muzzle = scene.Object("muzzle", new Vector3(0, 0.2f, 0.42f), pistol.sceneObject).transform;
        return new ToolSet(axe, axeModels, pickaxe, pickaxeModels, pistol, pistolModels, muzzle);

        HandProp Prop(SceneBuilder s, SceneObject parent, string name, HandPropType type, float grip, Func<int, Mesh> mesh, out SceneObject[] models, int levels = ToolMeshes.modelLevels)
        {
            var holder = s.Object(name, new Vector3(0, -grip, 0), parent);
            var prop = holder.AddComponent<HandProp>();
            prop.propType = type;
            models = new SceneObject[levels];
            for (int level = 0; level < levels; level++)
            {
                var model = s.Object($"{name} {level}", Vector3.Zero, holder);
                var renderer = model.AddComponent<MeshRenderer>().Use(mesh(level), look);
                // The prop hides the model in use itself; the models of other levels wait hidden until an upgrade.
                renderer.enabled = level == 0;
                model.AddComponent<KesmaMaterialOverrider>();
                models[level] = model;
            }
            prop.regular = models[0].GetComponent<KesmaMaterialOverrider>()!;
            return prop;
        }
    }

    static void Arm(SceneBuilder scene, PlayerRig rig, ToolSet tools)
    {
        var root = rig.root;
        // The character's shots never meet its own body.
        PhysicsSettings.IgnoreLayerCollision(projectileLayer, playerLayer);

        var finder = root.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = GameBalance.targetSensorColliders;
        finder.sensorRadius = GameBalance.targetSensorRadius;
        finder.sensorMask = targetMask;

        var melee = root.AddComponent<MeleeAttackController>();
        melee.swordDamage = GameBalance.swordDamage;
        melee.hitableMask = targetMask;
        // Fixed in front of the body rather than on the tool: the window is open only while the arc crosses the
        // front, and a box that keeps still hits the same things on every swing.
        var sweep = scene.Object("sweep box", GameBalance.sweepBoxCentre, root);
        sweep.transform.localScale = GameBalance.sweepBoxSize;
        melee.attackTransform = sweep.transform;
        melee.hitSlash = Sparks(scene, root, "hit slash", new Vector3(0, 1.1f, 0.9f), Quaternion.Identity,
            new ParticleBurst { count = 3, lifeMin = 0.15f, lifeMax = 0.3f, speedMin = 3f, speedMax = 5f, sizeStart = 0.14f, sizeEnd = 0f,
                colorStart = Color.white, colorEnd = Palette.foam.linear.WithAlpha(0f), gravity = 2f, spreadDegrees = 180f });
        melee.axeHitSound = GameSounds.chop;
        melee.pickaxeHitSound = GameSounds.clink;
        melee.unitHitSound = GameSounds.hit;

        var ranged = root.AddComponent<RangedAttackController>();
        ranged.weaponDamage = GameBalance.pistolDamage;
        ranged.attackOrigin = tools.muzzle;
        ranged.bullet = Pellet(scene);
        // The flash leaves along the barrel: the effect's up axis turned onto the tool's +z.
        ranged.gunExplosion = Sparks(scene, tools.muzzle.sceneObject, "muzzle flash", Vector3.Zero,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            new ParticleBurst { count = 8, lifeMin = 0.08f, lifeMax = 0.16f, speedMin = 2f, speedMax = 4f, sizeStart = 0.16f, sizeEnd = 0f,
                colorStart = Palette.gold.linear, colorEnd = Palette.accent.linear.WithAlpha(0f), gravity = 0f, spreadDegrees = 25f });

        var coordinator = root.AddComponent<PlayerAttackCoordinator>();
        coordinator.attackDistance = GameBalance.attackDistance;
        coordinator.meleeAngle = GameBalance.meleeAngle;

        var upgrades = root.AddComponent<PlayerUpgradeController>();
        upgrades.axe = tools.axe;
        upgrades.pickaxe = tools.pickaxe;
        upgrades.pistol = tools.pistol;
        upgrades.axeObjects = tools.axeModels;
        upgrades.pickaxeObjects = tools.pickaxeModels;
        upgrades.pistolObjects = tools.pistolModels;
    }

    static ParticleEffect Sparks(SceneBuilder scene, SceneObject parent, string name, Vector3 at, Quaternion rotation, ParticleBurst burst)
    {
        var o = scene.Object(name, at, parent);
        o.transform.localRotation = rotation;
        var fx = o.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        fx.bursts.Add(burst);
        return fx;
    }

    /// <summary>The pistol's shot: a glowing pellet with a fading streak behind it, felt by a small trigger sphere.</summary>
    static Projectile Pellet(SceneBuilder scene)
    {
        var pellet = scene.Template("pellet");
        pellet.layer = projectileLayer;
        var projectile = pellet.AddComponent<Projectile>();
        projectile.speed = GameBalance.projectileSpeed;
        pellet.AddComponent<RigidBody>().isKinematic = true;
        var sphere = pellet.AddComponent<SphereCollider>();
        sphere.radius = 0.15f;
        sphere.isTrigger = true;

        var glow = ToonShader.Create(Color.white);
        glow.SetFloat(ToonShader.exposure, 1.8f);
        var look = new SceneObject("pellet look", pellet);
        look.AddComponent<MeshRenderer>().Use(ToolMeshes.Pellet(), glow);
        var streak = ToonShader.Create(Color.white, transparent: true);
        streak.SetFloat(ToonShader.alpha, 0.55f);
        streak.SetFloat(ToonShader.exposure, 1.4f);
        var trail = new SceneObject("pellet trail", pellet);
        trail.AddComponent<MeshRenderer>().Use(ToolMeshes.PelletTrail(), streak);
        // A pistol fires a few pellets a second, each gone within three: a handful parked covers the volley.
        pellet.UsePool(warmCount: 8);
        return projectile;
    }

    static SceneObject Bone(SceneBuilder scene, string name, Vector3 localPosition, SceneObject parent, Mesh mesh, Material material)
    {
        var bone = scene.Object(name, localPosition, parent);
        bone.AddComponent<MeshRenderer>().Use(mesh, material);
        return bone;
    }
}
