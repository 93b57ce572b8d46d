using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Animation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

/// <summary>
/// A character with everything the attacks need, at the origin facing +z: an animator whose action clips
/// carry no marks (tests open and close sweep windows and fire shots themselves), a target sensor, a looker,
/// both attacks, the coordinator, a hand with every prop (axe, pickaxe and pistol with a model per level)
/// and the tool-model listener; and the stage managers they take.
/// </summary>
internal sealed class AttackScene : IDisposable
{
    public const float attackDistance = 2f;
    public const float meleeAngle = 60f;
    public const int swordDamage = 7;
    public const int weaponDamage = 4;
    public const int levels = 4;

    /// <summary>The sweep box spans x ±0.8, y 0..2, z 0.2..1.8 in front of the character.</summary>
    public static readonly Vector3 sweepCentre = new(0, 1, 1), sweepSize = new(1.6f, 2f, 1.6f);

    public TestHost host = null!;
    public SceneObject player = null!;
    public PlayerAttackCoordinator coordinator = null!;
    public MeleeAttackController melee = null!;
    public RangedAttackController ranged = null!;
    public TargetLooker looker = null!;
    public CharacterAnimationEvents events = null!;
    public HandPropController hand = null!;
    public PlayerUpgradeController upgrades = null!;

    static readonly Mesh cube = new MeshBuilder().Box(default, Vector3.One, Kesma.Platform.Color.white).Build("cube");

    /// <param name="targets">Adds hitables around the character.</param>
    /// <param name="storedUnlocks">Keys written to the store before the scene loads, as an earlier run would have.</param>
    /// <param name="moreProps">Adds props to the hand (the hand's object is passed).</param>
    public static AttackScene Start(Action<SceneBuilder> targets, bool coordinatorOn = true, HandPropType startingProp = HandPropType.None,
        Action<SceneBuilder, SceneObject>? moreProps = null, params string[] storedUnlocks)
    {
        var scene = new AttackScene();
        var registry = new SceneRegistry();
        registry.Add("attack", s =>
        {
            Managers(s);
            scene.Build(s, coordinatorOn, startingProp, moreProps);
            targets(s);
        });
        var t = TestHost.Empty(registry);
        foreach (var key in storedUnlocks) t.keyValues.SetInt(key, 1);
        t.host.Load(0);
        scene.host = t;
        // Managers subscribe on their first frames and the unlocks replay on the second.
        t.Step(3);
        return scene;
    }

    static void Managers(SceneBuilder s)
    {
        s.Object("game-manager").AddComponent<GameManager>();
        s.Object("upgrades").AddComponent<UpgradesManager>();
        s.Object("unlocks").AddComponent<UnlockManager>();
        var events = s.Object("events").AddComponent<EventManager>();
        events.mainIsland = s.Object("respawn");
        events.shipResPos = s.Object("ship respawn").transform;
    }

    void Build(SceneBuilder s, bool coordinatorOn, HandPropType startingProp, Action<SceneBuilder, SceneObject>? moreProps)
    {
        player = s.Object("player");
        player.AddComponent<Animator>().controller = Controller();
        events = player.AddComponent<CharacterAnimationEvents>();
        player.AddComponent<CharacterAnimator>();
        var finder = player.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = 16;
        finder.sensorRadius = 10f;
        finder.sensorMask = LayerMask.Everything;
        looker = player.AddComponent<TargetLooker>();
        looker.rotationSpeed = 10f;
        looker.lockDistance = 12f;

        var socket = s.Object("hand", new Vector3(0.3f, 1f, 0.2f), player);
        hand = player.AddComponent<HandPropController>();
        hand.startingProp = startingProp;
        var axe = Prop(s, socket, HandPropType.Axe, levels, out var axeModels);
        var pickaxe = Prop(s, socket, HandPropType.Pickaxe, levels, out var pickaxeModels);
        Prop(s, socket, HandPropType.Sword, 1, out _);
        var pistol = Prop(s, socket, HandPropType.Pistol, levels, out var pistolModels);
        Prop(s, socket, HandPropType.Shovel, 1, out _);
        moreProps?.Invoke(s, socket);

        melee = player.AddComponent<MeleeAttackController>();
        melee.swordDamage = swordDamage;
        melee.hitableMask = LayerMask.Everything;
        var box = s.Object("sweep box", sweepCentre, player);
        box.transform.localScale = sweepSize;
        melee.attackTransform = box.transform;

        ranged = player.AddComponent<RangedAttackController>();
        ranged.weaponDamage = weaponDamage;
        ranged.attackOrigin = s.Object("muzzle", new Vector3(0, 1, 0.5f), player).transform;
        ranged.bullet = Bullet(s);

        coordinator = player.AddComponent<PlayerAttackCoordinator>();
        coordinator.attackDistance = attackDistance;
        coordinator.meleeAngle = meleeAngle;
        coordinator.enabled = coordinatorOn;

        upgrades = player.AddComponent<PlayerUpgradeController>();
        upgrades.axe = axe;
        upgrades.pickaxe = pickaxe;
        upgrades.pistol = pistol;
        upgrades.axeObjects = axeModels;
        upgrades.pickaxeObjects = pickaxeModels;
        upgrades.pistolObjects = pistolModels;
    }

    /// <summary>A prop holder with one model per level below it; the level-0 model is the one in use.</summary>
    public static HandProp Prop(SceneBuilder s, SceneObject socket, HandPropType type, int levelCount, out SceneObject[] models)
    {
        var holder = s.Object(type.ToString(), parent: socket);
        var prop = holder.AddComponent<HandProp>();
        prop.propType = type;
        models = new SceneObject[levelCount];
        for (int level = 0; level < levelCount; level++)
        {
            var model = s.Object($"{type} {level}", parent: holder);
            var renderer = model.AddComponent<MeshRenderer>().Use(cube, ToonShader.Create(Kesma.Platform.Color.white));
            // Only the model in use is the prop's to hide; the others wait switched off.
            renderer.enabled = level == 0;
            model.AddComponent<KesmaMaterialOverrider>();
            models[level] = model;
        }
        prop.regular = models[0].GetComponent<KesmaMaterialOverrider>()!;
        return prop;
    }

    static Projectile Bullet(SceneBuilder s)
    {
        var template = s.Template("bullet");
        var projectile = template.AddComponent<Projectile>();
        projectile.speed = 12f;
        template.AddComponent<RigidBody>().isKinematic = true;
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 0.1f;
        sphere.isTrigger = true;
        return projectile;
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController("attacker");
        foreach (var t in new[] { "Upper_StartSweep", "Upper_StartShooting", "Upper_ReturnToIdle", "Upper_Row" }) c.AddTrigger(t);
        c.baseLayer.AddState("stand");
        var upper = c.AddLayer("upper", 0f, new[] { "hand" });
        upper.defaultState = upper.AddState("idle");
        return c;
    }

    /// <summary>A unit with its body on its own object and two colliders on children, as the game's units have them.</summary>
    public static UnitController Unit(SceneBuilder s, string name, Vector3 at, float health = 100f)
    {
        var o = s.Object(name, at);
        o.AddComponent<RigidBody>().isKinematic = true;
        s.Object(name + " body", new Vector3(0, 0.5f, 0), o).AddComponent<SphereCollider>().radius = 0.3f;
        s.Object(name + " head", new Vector3(0, 1.1f, 0), o).AddComponent<SphereCollider>().radius = 0.25f;
        var unit = o.AddComponent<UnitController>();
        unit.maxHealth = health;
        return unit;
    }

    public static StandInGatherable Gatherable(SceneBuilder s, string name, Vector3 at, HandPropType tool)
    {
        var o = s.Object(name, at);
        o.AddComponent<RigidBody>().isKinematic = true;
        var box = s.Object(name + " trunk", new Vector3(0, 1, 0), o).AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 2f, 0.4f);
        var g = o.AddComponent<StandInGatherable>();
        g.tool = tool;
        return g;
    }

    public void Dispose() => host.Dispose();

    public void Step(int frames = 1) => host.Step(frames);

    public T Get<T>(string name) where T : class => host.Find(name).GetComponent<T>()!;

    public void Unlock(bool axe = true, bool pickaxe = true, bool pistol = true)
    {
        UnlockManager.instance.axeUnlocked = axe;
        UnlockManager.instance.pickaxeUnlocked = pickaxe;
        UnlockManager.instance.pistolUnlocked = pistol;
    }

    /// <summary>Props whose current model's renderer is on.</summary>
    public HandPropType[] Showing() =>
        hand.props.Where(p => p.regular.overriddenRenderer.enabled).Select(p => p.propType).ToArray();
}
