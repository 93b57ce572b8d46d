using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

/// <summary>
/// A square of open sea with the managers a fight needs: the player's ship (its unit, its published
/// position, the disabled agent mover that marks it) with the player's character seated on it, a ship
/// manager that a test tells whether the player sails, and a cannonball template with its red zone and its
/// two effects. Enemy ships are added by the test where it wants them.
/// </summary>
internal sealed class NavalFixture
{
    public const float half = 200f;
    public const float shipHealth = 100f;
    public const int ballDamage = 10;
    public const int playerLayer = 8;
    public const int shipLayer = 11;
    public const int enemyLayer = 12;
    public const int volumeLayer = 13;
    public static readonly Vector3 shipStart = new(0, 0, 0);
    public static readonly Vector3 shipRespawn = new(-50, 0, -50);

    public SceneBuilder scene = null!;
    public ShipManager manager = null!;
    public SceneObject ship = null!;
    public UnitController shipUnit = null!;
    public SceneObject player = null!;
    public UnitController playerUnit = null!;
    public Cannonball ball = null!;

    public static TestHost Start(out NavalFixture f, Action<NavalFixture>? more = null)
    {
        var made = new NavalFixture();
        var t = TestHost.Start(s =>
        {
            made.scene = s;
            made.Build(s);
            more?.Invoke(made);
        });
        f = made;
        return t;
    }

    void Build(SceneBuilder s)
    {
        s.Object("gm").AddComponent<GameManager>();
        s.Object("input").AddComponent<InputManager>();
        s.Object("navmesh").AddComponent<NavMeshManager>();
        s.Object("sea").AddComponent<NavMeshSurface>()
            .AddPolygon([new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)]);
        var events = s.Object("events").AddComponent<EventManager>();
        events.mainIsland = s.Object("player-respawn", new Vector3(50, 0, 50));
        events.shipResPos = s.Object("ship-respawn", shipRespawn).transform;

        ship = s.Object("player ship", shipStart);
        ship.layer = shipLayer;
        ship.AddComponent<RigidBody>().isKinematic = true;
        var hull = ship.AddComponent<BoxCollider>();
        hull.size = new Vector3(2, 1.5f, 5);
        hull.center = new Vector3(0, 0.25f, 0);
        shipUnit = ship.AddComponent<UnitController>();
        shipUnit.maxHealth = shipHealth;
        ship.AddComponent<ShipPosition>();
        ship.AddComponent<ShipAgentMover>().enabled = false;
        var seat = s.Object("seat", new Vector3(0, 0.5f, 0), ship);

        player = s.Object("player", Vector3.Zero, seat);
        player.layer = playerLayer;
        player.AddComponent<RigidBody>().isKinematic = true;
        player.AddComponent<NavAgent>().enabled = false;
        player.AddComponent<AgentMover>().useJoystick = false;
        var body = player.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 0.9f, 0);
        body.height = 1.8f;
        body.radius = 0.35f;
        playerUnit = player.AddComponent<UnitController>();
        playerUnit.maxHealth = 100f;

        manager = s.Object("ship manager").AddComponent<ShipManager>();
        manager.ship = ship.transform;
        manager.player = player.transform;
        manager.playerOnShip = true;

        ball = BallTemplate(s);
    }

    public static Cannonball BallTemplate(SceneBuilder s)
    {
        var template = s.Template("cannonball");
        var body = template.AddComponent<RigidBody>();
        body.useGravity = true;
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        var ball = template.AddComponent<Cannonball>();
        ball.redZone = s.Template("red zone");
        ball.waterExplosion = new SceneObject("splash", template).AddComponent<ParticleEffect>();
        ball.waterExplosion.playOnEnable = false;
        // One long-lived particle each, so a test can see that an effect was played.
        ball.waterExplosion.bursts.Add(new ParticleBurst { count = 1, lifeMin = 5f, lifeMax = 5f });
        ball.fireExplosion = new SceneObject("fire", template).AddComponent<ParticleEffect>();
        ball.fireExplosion.playOnEnable = false;
        ball.fireExplosion.bursts.Add(new ParticleBurst { count = 1, lifeMin = 5f, lifeMax = 5f });
        template.UsePool();
        return ball;
    }

    /// <summary>
    /// An enemy ship as a stage builds one: agent, unit, a body carrying the hull's collider on the unit's own
    /// object, a volume that feels the player, and a cannon.
    /// </summary>
    public EnemyShipBrain EnemyShip(string name, Vector3 at, float leash = 40f, float fireDistance = 12f, float volume = 30f, float angle = 30f)
    {
        var s = scene;
        var o = s.Object(name, at);
        o.layer = enemyLayer;
        var agent = o.AddComponent<NavAgent>();
        agent.speed = 6f;
        agent.acceleration = 20f;
        o.AddComponent<UnitController>().maxHealth = 30f;
        o.AddComponent<RigidBody>().isKinematic = true;
        var hull = o.AddComponent<BoxCollider>();
        hull.size = new Vector3(2, 1.5f, 5);
        hull.center = new Vector3(0, 0.25f, 0);
        var sense = s.Object(name + " volume", Vector3.Zero, o);
        sense.layer = volumeLayer;
        var sphere = sense.AddComponent<SphereCollider>();
        sphere.radius = volume;
        sphere.isTrigger = true;
        sense.AddComponent<PlayerCollisionSignaller>();
        var brain = o.AddComponent<EnemyShipBrain>();
        brain.maxDistanceFromSpawn = leash;
        brain.closestShipDistance = fireDistance;
        brain.shootPoint = s.Object(name + " cannon", new Vector3(0, 2.5f, 3f), o).transform;
        brain.cannonball = ball;
        brain.cannonDamage = ballDamage;
        brain.angle = angle;
        return brain;
    }

    /// <summary>The player's cannon on the player's ship, with a sensor that sees the enemy ships' bodies only.</summary>
    public ShipCombat Cannon(float attackDelay, float sensorRadius = 40f)
    {
        var finder = ship.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = 8;
        finder.sensorRadius = sensorRadius;
        finder.sensorMask = 1 << enemyLayer;
        var combat = ship.AddComponent<ShipCombat>();
        combat.attackDelay = attackDelay;
        combat.cannonball = ball;
        combat.shootPoint = scene.Object("ship cannon", new Vector3(0, 2.5f, 3f), ship).transform;
        combat.angle = 30f;
        combat.cannonDamage = ballDamage;
        ship.AddComponent<ShipAutoFire>();
        return combat;
    }

    /// <summary>Every live ball in the scene.</summary>
    public static List<Cannonball> Balls()
    {
        var found = new List<Cannonball>();
        SceneManager.FindComponents(found);
        return found.Where(b => !b.sceneObject.isTemplate && !b.IsDestroyed && !b.sceneObject.IsDestroyed).ToList();
    }
}
