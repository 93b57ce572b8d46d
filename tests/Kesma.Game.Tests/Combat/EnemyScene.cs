/*
 * Builds the stage for the enemy tests: managers, a walkable square, a player and one enemy with
 * its sensor, sword, health bar and coin template. Start hands Build to the test host, and Build
 * calls Enemy once the ground and the player exist. The public constants are both the settings
 * given to the enemy and the numbers the tests compute with, so changing one moves the
 * expectations too. EnemyOf, PlayerOf and Coins read the running stage by object name or component
 * type.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Tests.Economy;
using Kesma.Platform.Animation;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

/// <summary>
/// One land enemy built as a stage builds it, on a flat walkable square with the economy's managers and
/// the player events: a sword in hand, a sensor that sees only the player's layer, a sweep box in front,
/// a health bar over its head, and a coin template. The player is a plain unit that stands where a test
/// puts it.
/// </summary>
internal static class EnemyScene
{
    /// <summary>
    /// The sensor and the sweep use this as a mask, 1 &lt;&lt; 8. The enemy and its collider are on
    /// layer 10, so an enemy neither sees nor strikes itself.
    /// </summary>
    public const int playerLayer = 8;
    public const float attackDistance = 2f;
    public const float walkDelay = 3f;
    public const float hitbackForce = 4f;
    public const float firstBarClose = 3f;
    public const int coinAmount = 4;
    public const int swordDamage = 5;
    public const float enemyHealth = 30f;
    public static readonly Vector3 spawn = new(0, 0, 0);

    static readonly Mesh cube = new MeshBuilder().Box(default, Vector3.One, Kesma.Platform.Color.white).Build("cube");

    /// <summary>
    /// The default player stands 30 units off, far outside the sensor radius of 8, so the enemy
    /// starts without a target.
    /// </summary>
    public static TestHost Start(Vector3? player = null, float playerHealth = 100f)
    {
        var t = TestHost.Start(s => Build(s, player ?? new Vector3(0, 0, -30), playerHealth));
        return t;
    }

    static void Build(SceneBuilder s, Vector3 playerAt, float playerHealth)
    {
        EconomyScene.Build(s);
        var events = s.Object("events").AddComponent<EventManager>();
        events.mainIsland = s.Object("respawn", new Vector3(0, 0, -20));
        events.shipResPos = s.Object("ship-respawn").transform;
        s.Object("navmesh").AddComponent<NavMeshManager>();
        // The walkable square reaches 40 units each way from the spawn, so a roam of six units
        // never meets its edge.
        s.Object("ground").AddComponent<NavMeshSurface>()
            .AddPolygon([new(-40, 0, -40), new(40, 0, -40), new(40, 0, 40), new(-40, 0, 40)]);

        var player = s.Object("player", playerAt);
        player.layer = playerLayer;
        player.AddComponent<PlayerPosition>();
        player.AddComponent<RigidBody>().isKinematic = true;
        var body = s.Object("player body", new Vector3(0, 0.9f, 0), player);
        // The collider's own object needs the layer as well, since the sensor filters by collider.
        body.layer = playerLayer;
        body.AddComponent<SphereCollider>().radius = 0.4f;
        player.AddComponent<UnitController>().maxHealth = playerHealth;

        Enemy(s, "enemy", spawn);
    }

    public static Enemy Enemy(SceneBuilder s, string name, Vector3 at)
    {
        var o = s.Object(name, at);
        o.layer = 10;
        o.AddComponent<Animator>().controller = Controller();
        o.AddComponent<CharacterAnimationEvents>();
        o.AddComponent<CharacterAnimator>();
        var agent = o.AddComponent<NavAgent>();
        agent.speed = 2.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.isKinematic = true;
        // A knock-back makes the body non-kinematic for a while. With gravity off the enemy does
        // not drop during that time.
        rb.useGravity = false;
        var collider = s.Object(name + " body", new Vector3(0, 0.9f, 0), o);
        collider.layer = 10;
        collider.AddComponent<SphereCollider>().radius = 0.4f;
        o.AddComponent<UnitController>().maxHealth = enemyHealth;

        var finder = o.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = 8;
        // The ranges are nested: attack at 2, sight at 8, look lock at 10. A target can therefore
        // be seen and chased well before it is in reach.
        finder.sensorRadius = 8f;
        finder.sensorMask = 1 << playerLayer;
        var looker = o.AddComponent<TargetLooker>();
        looker.rotationSpeed = 10f;
        looker.lockDistance = 10f;

        var socket = s.Object("hand", new Vector3(0.3f, 1f, 0.2f), o);
        o.AddComponent<HandPropController>();
        var sword = s.Object("sword", parent: socket).AddComponent<HandProp>();
        sword.propType = HandPropType.Sword;
        var swordModel = s.Object("sword model", parent: sword.sceneObject);
        swordModel.AddComponent<MeshRenderer>().Use(cube, ToonShader.Create(Kesma.Platform.Color.white));
        sword.regular = swordModel.AddComponent<KesmaMaterialOverrider>();

        var melee = o.AddComponent<MeleeAttackController>();
        melee.swordDamage = swordDamage;
        melee.hitableMask = 1 << playerLayer;
        // Centre and scale make a box from 0.2 to 1.8 in front of the enemy, 0.8 to each side, and
        // from its feet up to 2.
        var box = s.Object("sweep box", new Vector3(0, 1, 1), o);
        box.transform.localScale = new Vector3(1.6f, 2f, 1.6f);
        melee.attackTransform = box.transform;

        var bar = s.Object("health bar", new Vector3(0, 2.3f, 0), o);
        bar.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        bar.AddComponent<PanelGroup>();
        // The bar starts hidden, so a raised target alpha in a test can only come from a hit.
        bar.AddComponent<CanvasVisibilityController>().startHidden = true;
        var frame = s.Object("frame", parent: bar);
        frame.AddComponent<RectTransform>().Fill();
        var frameImage = frame.AddComponent<Image>();
        var fill = s.Object("fill", parent: frame);
        // Fill stretches the rectangle over its frame. The tests read the right anchor of this
        // rectangle as the share of health left.
        fill.AddComponent<RectTransform>().Fill();
        var fillImage = fill.AddComponent<Image>();

        var coin = s.Template("coin");
        var cradle = SceneObject.CreateTemplate("cradle");
        // The cradle keeps its local placement under the coin, because its world position is not
        // preserved.
        cradle.transform.SetParent(coin.transform, worldPositionStays: false);
        var piece = coin.AddComponent<CollectableController>();
        piece.amount = 1;
        piece.resourceType = ResourceType.Gold;
        piece.meshCradle = cradle.transform;

        var armature = s.Object("armature", parent: o);
        // The armature waits switched off; the enemy turns it on when it dies.
        armature.SetActive(false);

        // The enemy comes after the components it works with. Its agent, finder, looker, body and
        // unit are not assigned here, so it has to find them itself and they must be on the
        // object.
        var enemy = o.AddComponent<Enemy>();
        enemy.coinAmount = coinAmount;
        enemy.hitbackForce = hitbackForce;
        enemy.healthBarCloseTime = firstBarClose;
        enemy.attackDistance = attackDistance;
        enemy.walkDelay = walkDelay;
        enemy.healthBar = fillImage;
        enemy.barHolder = frameImage;
        enemy.coinCollectable = piece;
        enemy.armature = armature;
        return enemy;
    }

    /// <summary>
    /// The triggers are declared without transitions, so setting one is accepted but changes no
    /// state. The names must match those the character code sets.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("enemy");
        foreach (var t in new[] { "Upper_StartSweep", "Upper_StartShooting", "Upper_ReturnToIdle", "Upper_Row" }) c.AddTrigger(t);
        c.baseLayer.AddState("stand");
        var upper = c.AddLayer("upper", 0f, new[] { "hand" });
        upper.defaultState = upper.AddState("idle");
        return c;
    }

    public static Enemy EnemyOf(TestHost t) => t.Find("enemy").GetComponent<Enemy>()!;

    public static UnitController PlayerOf(TestHost t) => t.Find("player").GetComponent<UnitController>()!;

    /// <summary>
    /// Counts live collectables of any resource type, so a stage that drops other pieces would
    /// raise the number. Destroyed ones are filtered out in case the search still returns them.
    /// </summary>
    public static int Coins()
    {
        var found = new List<CollectableController>();
        SceneManager.FindComponents(found);
        return found.Count(p => !p.sceneObject.IsDestroyed);
    }
}
