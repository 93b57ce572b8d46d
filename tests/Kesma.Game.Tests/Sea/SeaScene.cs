/*
 * Builds a playable strait for the sea tests and gives them handles to drive and inspect it. Start
 * registers Build as a scene, loads it in a TestHost, then puts the ship level into the store and
 * starts the game, with a frame stepped after each stage. Build makes the player, the ship, the
 * walls and the docks in turn, and hands them to ShipManager at the end, because its references
 * come from fields and lists filled on the way. Tests then advance time with Step or StepSeconds,
 * move things by warping or by setting positions, and read the outcome through the public fields
 * and the small properties at the bottom. Disposing the scene disposes its host.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Game.Tests.Combat;
using Kesma.Game.Tests.Joystick;
using Kesma.Platform.Animation;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

/// <summary>
/// Two islands north and south of a strait, each with a dock, and the player's ship with four hulls (each with
/// its capsule and seat) parked at the home dock; the character with its land controls, attacks and hand; the
/// sail and get-out buttons, both cameras and the world bending; three sea walls. The ship level comes from the
/// store, as a restored save would give it.
/// </summary>
internal sealed class SeaScene : IDisposable
{
    /// <summary>
    /// Build turns off collisions between these two layers, since the seated character's capsule
    /// sits among the hull's own colliders.
    /// </summary>
    public const int playerLayer = 8, shipLayer = 11;
    /// <summary>
    /// Hulls are numbered 1 to 4 to match the ship level; level 0 means no ship.
    /// </summary>
    public const int hullCount = 4;

    /// <summary>
    /// Lies at z -10, outside the home dock's area, so warping here counts as leaving the dock.
    /// </summary>
    public static readonly Vector3 playerStart = new(0, 0, -10);
    /// <summary>
    /// Both points lie inside the home dock's area, which spans z -4 to 8, so the dock stays found
    /// from boarding at z -2 to the seat near z 6.
    /// </summary>
    public static readonly Vector3 homePark = new(0, 0, 6), homeLand = new(0, 0, -2);
    /// <summary>Between the last wall and the far dock, in no dock's reach.</summary>
    public static readonly Vector3 openSea = new(0, 0, 47);
    /// <summary>
    /// Both lie inside the far dock's area, z 55 to 65 and x -5 to 5. The park point is off centre
    /// in x, so a ship that was merely lined up with the dock would not pass for a parked one.
    /// </summary>
    public static readonly Vector3 farPark = new(2, 0, 57), farLand = new(0, 0, 64);

    public TestHost host = null!;
    public SceneObject player = null!, ship = null!;
    public ShipManager manager = null!;
    public ShipLevelController levels = null!;
    public Dock homeDock = null!, farDock = null!;
    public VirtualCamera playerCam = null!, shipCam = null!;
    public WorldBending bending = null!;
    /// <summary>
    /// walls[i] stands at z 20 + 10 * i and opens from ship level i + 1.
    /// </summary>
    public readonly List<InvisibleWall> walls = new();
    /// <summary>
    /// Holds no entry for level 0, so the seat for a level is seats[level - 1], while shipMeshes is
    /// indexed by the level itself.
    /// </summary>
    public readonly List<PlayerSeat> seats = new();

    public static SeaScene Start(int shipLevel, int wallCount = 3)
    {
        var scene = new SeaScene();
        var registry = new SceneRegistry();
        // The lambda runs when the scene is loaded, not here, so the fields of the returned object
        // are still null until Load.
        registry.Add("sea", s => scene.Build(s, wallCount));
        var t = TestHost.Empty(registry);
        scene.host = t;
        t.host.Load(0);
        // The saved level is restored one frame after the start, as the upgraders do.
        t.Step();
        // Goes through UpgradesManager rather than setting ShipLevelController directly, so the
        // hull and walls change by the same route as a level gained in play. The manager instance
        // comes from Build, so this cannot move above Load.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, shipLevel);
        t.Step();
        GameManager.instance.StartGame();
        t.Step();
        return scene;
    }

    /// <summary>
    /// The order matters: BuildPlayer and BuildShip fill player, ship, levels and seats, which the
    /// walls, the bending and the manager below then read.
    /// </summary>
    void Build(SceneBuilder s, int wallCount)
    {
        // Without this the character would push against the hull while hopping onto the seat or
        // riding on it.
        PhysicsSettings.IgnoreLayerCollision(playerLayer, shipLayer);
        JoystickScene.Build(s);
        s.Object("upgrades").AddComponent<UpgradesManager>();
        s.Object("unlocks").AddComponent<UnlockManager>();
        var events = s.Object("events").AddComponent<EventManager>();
        events.mainIsland = s.Object("respawn", playerStart);
        events.shipResPos = s.Object("ship respawn", homePark).transform;

        var land = s.Object("land").AddComponent<NavMeshSurface>();
        // Two separate patches of walkable ground, z -20 to 0 and z 62 to 80. Nothing joins them,
        // so an agent cannot walk over the strait and the ship is the way across.
        land.AddPolygon(new[] { new Vector3(-10, 0, -20), new Vector3(-10, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, -20) });
        land.AddPolygon(new[] { new Vector3(-10, 0, 62), new Vector3(-10, 0, 80), new Vector3(10, 0, 80), new Vector3(10, 0, 62) });
        s.Object("mesh-manager").AddComponent<NavMeshManager>();

        var mainCam = s.Object("main camera");
        var cam = mainCam.AddComponent<Camera>();
        mainCam.AddComponent<CameraBrain>().blendTime = 1f;
        var cameras = s.Object("cameras").AddComponent<CameraManager>();
        cameras.mainCam = cam;
        var walking = s.Object("player camera", new Vector3(0, 15, -25));
        walking.transform.LookAt(playerStart);
        playerCam = walking.AddComponent<VirtualCamera>();
        // Must stay strictly between ShipManager.landedPriority and sailingPriority: the walking
        // camera then wins on land and loses to the ship's camera at sea without its own priority
        // changing.
        playerCam.priority = 60;
        cameras.gameCam = playerCam;
        var sailing = s.Object("ship camera", new Vector3(0, 20, -10));
        shipCam = sailing.AddComponent<VirtualCamera>();
        shipCam.priority = ShipManager.landedPriority;
        // The rig gets no target here; once the player is sailing, its target is the active hull's
        // collider.
        var rig = sailing.AddComponent<ShipCamController>();
        rig.zoom = 20f;
        rig.xAngle = 180f;
        rig.yAngle = 45f;
        rig.smoothing = 0.3f;

        BuildPlayer(s);
        BuildShip(s);
        for (var i = 0; i < wallCount; i++) walls.Add(Wall(s, i));
        // ToArray copies the list, so walls added later would not reach the controller. It has to
        // follow BuildShip, which sets levels.
        levels.invisibleWalls = walls.ToArray();
        homeDock = BuildDock(s, "home dock", new Vector3(0, 0, 2), new Vector3(6, 14, 12), homePark, 0f, homeLand);
        farDock = BuildDock(s, "far dock", new Vector3(0, 0, 60), new Vector3(10, 14, 10), farPark, 180f, farLand);

        bending = s.Object("bending").AddComponent<WorldBending>();
        // Starts on the character, as the player is on land; the pivot moves to the ship during
        // sailing and back at landing.
        bending.pivot = player.transform;

        var sail = Button(s, "sail button");
        var getOut = Button(s, "get-out button");
        // Wired last, when both cameras, the buttons, the seats and the level controller exist.
        manager = s.Object("ship-manager").AddComponent<ShipManager>();
        manager.ship = ship.transform;
        manager.player = player.transform;
        manager.playerSeats = seats.ToArray();
        manager.sailButton = sail;
        manager.getOutButton = getOut;
        manager.playerCam = playerCam;
        manager.shipCam = shipCam;
        manager.bendingController = bending;
        manager.playerShipController = ship.GetComponent<PlayerShipController>()!;
        manager.shipLevelController = levels;
        manager.animator = player.GetComponent<CharacterAnimator>()!;
    }

    /// <summary>
    /// Gives the character everything that boarding switches off and landing switches on again:
    /// agent, mover, attack coordinator and target looker, plus the hand and animator that rowing
    /// uses.
    /// </summary>
    void BuildPlayer(SceneBuilder s)
    {
        player = s.Object("player", playerStart);
        player.layer = playerLayer;
        var agent = player.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        agent.speed = 5f;
        var mover = player.AddComponent<AgentMover>();
        mover.movementSpeed = 5f;
        mover.inertiaCoeff = 12f;
        // Kinematic, so the agent, the mover and the hop place the character and physics forces do
        // not.
        player.AddComponent<RigidBody>().isKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.35f;
        player.AddComponent<CameraTarget>();

        var controller = new AnimatorController("sailor");
        foreach (var trigger in new[] { "Upper_StartSweep", "Upper_StartShooting", "Upper_ReturnToIdle", "Upper_Row" }) controller.AddTrigger(trigger);
        controller.baseLayer.AddState("stand");
        // Rowing shows up as the target weight of the upper body, which is 1 for a rowed ship and
        // 0 otherwise.
        var upper = controller.AddLayer("upper", 0f, new[] { "hand" });
        upper.defaultState = upper.AddState("idle");
        player.AddComponent<Animator>().controller = controller;
        player.AddComponent<CharacterAnimationEvents>();
        player.AddComponent<CharacterAnimator>();

        var finder = player.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = 8;
        finder.sensorRadius = 6f;
        // Bit 12 is neither the player's layer 8 nor the ship's 11, so the finder does not pick up
        // either of them as a target.
        finder.sensorMask = 1 << 12;
        player.AddComponent<TargetLooker>().rotationSpeed = 10f;
        var socket = s.Object("hand", new Vector3(0.3f, 1f, 0.2f), player);
        // The character starts with the axe in hand. The shovel is built as well because the seats
        // of ships 1 to 3 put it in the hand; a test that expects it would fail without the prop.
        player.AddComponent<HandPropController>().startingProp = HandPropType.Axe;
        AttackScene.Prop(s, socket, HandPropType.Axe, 1, out _);
        AttackScene.Prop(s, socket, HandPropType.Shovel, 1, out _);
        var melee = player.AddComponent<MeleeAttackController>();
        melee.attackTransform = s.Object("sweep box", new Vector3(0, 1, 1), player).transform;
        var ranged = player.AddComponent<RangedAttackController>();
        ranged.attackOrigin = s.Object("muzzle", new Vector3(0, 1, 0.5f), player).transform;
        var bullet = s.Template("bullet");
        ranged.bullet = bullet.AddComponent<Projectile>();
        player.AddComponent<PlayerAttackCoordinator>();
    }

    /// <summary>
    /// Makes the ship's root with its body and controllers, then the hulls under one holder, which
    /// ShipLevelController can hide as a whole.
    /// </summary>
    void BuildShip(SceneBuilder s)
    {
        ship = s.Object("ship", homePark);
        ship.layer = shipLayer;
        var body = ship.AddComponent<RigidBody>();
        // The ship starts parked: kinematic until the character is seated, and kinematic again
        // from the press that lands.
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 4f;
        body.linearDrag = 0.6f;
        body.angularDrag = 3f;
        // Leaves movement in x and z and turning about y, so a collision cannot lift, pitch or
        // roll the ship. Height changes come from setting the position directly.
        body.constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        var steering = ship.AddComponent<ShipController>();
        steering.forwardSpeed = 6f;
        steering.rotationSpeed = 0.06f;
        steering.maxRotationAtSpeed = 3f;
        steering.throttle.smoothing = 3f;
        steering.heading.smoothing = 6f;
        // Player steering stays off until the hop onto the seat is done; a test that finds it
        // enabled on land has found a broken phase.
        ship.AddComponent<PlayerShipController>().enabled = false;
        ship.AddComponent<ShipAgentMover>().enabled = false;
        ship.AddComponent<ShipPosition>();
        levels = ship.AddComponent<ShipLevelController>();

        var holder = s.Object("hulls", parent: ship);
        holder.layer = shipLayer;
        levels.meshHolder = holder;
        // An empty object fills index 0 so that shipMeshes[level] is the hull of that level.
        // Removing it would shift every hull by one.
        levels.shipMeshes.Add(s.Object("hull 0", parent: holder));
        for (var n = 1; n <= hullCount; n++)
        {
            var hull = s.Object($"hull {n}", parent: holder);
            hull.layer = shipLayer;
            // The collider is a child of the hull, so hiding the hull takes its collider out too,
            // and the hull is found as the collider's parent.
            var collider = s.Object($"hull {n} collider", new Vector3(0, 0.5f, 0), hull);
            collider.layer = shipLayer;
            var capsule = collider.AddComponent<CapsuleCollider>();
            capsule.direction = CapsuleDirection.Z;
            // Hulls grow with the level: hull 1 has radius 1.1 and height 5, hull 4 has radius 1.4
            // and height 8. The seat moves aft with them, from z -0.7 to z -1.3.
            capsule.radius = 1f + 0.1f * n;
            capsule.height = 4f + n;
            seats.Add(s.Object($"seat {n}", new Vector3(0, 0.8f, -0.5f - 0.2f * n), hull).AddComponent<PlayerSeat>());
            levels.shipMeshes.Add(hull);
        }
    }

    /// <summary>
    /// Makes wall i across the strait, from x -20 to 20. The mesh and the collider are passed on
    /// separately because opening a wall deactivates the mesh's object and disables the collider.
    /// </summary>
    InvisibleWall Wall(SceneBuilder s, int i)
    {
        var o = s.Object($"wall {i}", new Vector3(0, 0, 20 + 10 * i));
        var renderer = o.AddComponent<MeshRenderer>().Use(new MeshBuilder().Box(default, new Vector3(40, 4, 1), Kesma.Platform.Color.white).Build("wall"), ToonShader.Create(Kesma.Platform.Color.white));
        var collider = o.AddComponent<MeshCollider>();
        // One upright rectangle, 4 high and without thickness, cut along its diagonal into
        // triangles 0-1-2 and 0-2-3.
        collider.SetMesh(new[] { new Vector3(-20, 0, 0), new Vector3(-20, 4, 0), new Vector3(20, 4, 0), new Vector3(20, 0, 0) }, new[] { 0, 1, 2, 0, 2, 3 });
        return new InvisibleWall { wallMesh = renderer, wallCollider = collider };
    }

    /// <summary>
    /// Makes a dock whose trigger area notices the player and whose two points say where the ship
    /// parks and where the character lands. The area is centred on the dock: at z 2 with size 12 it
    /// covers z -4 to 8. Its height of 14 with centre 6 covers y -1 to 13, well above a hop that
    /// peaks below 6.
    /// </summary>
    static Dock BuildDock(SceneBuilder s, string name, Vector3 at, Vector3 size, Vector3 park, float parkHeading, Vector3 landAt)
    {
        var o = s.Object(name, at);
        var area = s.Object(name + " area", parent: o);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        // Tall enough to hold the hop, so boarding never leaves and re-enters the dock.
        box.center = new Vector3(0, size.Y / 2f - 1f, 0);
        area.AddComponent<PlayerCollisionSignaller>();
        var dock = o.AddComponent<Dock>();
        var parkPoint = s.Object(name + " park", park);
        // The heading the ship is turned to when it parks: 0 faces north at home, 180 faces south
        // at the far dock.
        parkPoint.transform.eulerAngles = new Vector3(0, parkHeading, 0);
        dock.shipParkPoint = parkPoint.transform;
        dock.playerLandPoint = s.Object(name + " land", landAt).transform;
        return dock;
    }

    /// <summary>
    /// Makes a button that starts hidden, so one seen as shown was offered by the manager during
    /// the test.
    /// </summary>
    static CanvasVisibilityController Button(SceneBuilder s, string name)
    {
        var o = s.Object(name);
        o.AddComponent<Kesma.Platform.Interface.PanelGroup>();
        var fade = o.AddComponent<CanvasVisibilityController>();
        fade.startHidden = true;
        return fade;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts frames, for effects that need a few updates; StepSeconds is for waits measured
    /// against the length of a hop or of parking.
    /// </summary>
    public void Step(int frames = 1) => host.Step(frames);
    public void StepSeconds(double seconds) => host.StepSeconds(seconds);

    /// <summary>Walks the character onto a point of land by warping its agent there.</summary>
    public void WarpPlayer(Vector3 to) => player.GetComponent<NavAgent>()!.Warp(to);

    /// <summary>
    /// Compares the alpha that the fade is heading for, not the current one, so the answer does not
    /// depend on how far the fade has got.
    /// </summary>
    public bool SailShown => manager.sailButton.targetAlpha == 1f;
    public bool GetOutShown => manager.getOutButton.targetAlpha == 1f;
    /// <summary>
    /// This is the player's control of the ship, not the ShipController that BuildShip calls
    /// steering.
    /// </summary>
    public PlayerShipController steering => manager.playerShipController;
    public RigidBody shipBody => ship.GetComponent<RigidBody>()!;
    /// <summary>
    /// Lists the props that are active in the hand; an empty hand gives an empty array, not
    /// HandPropType.None.
    /// </summary>
    public HandPropType[] Holding() => player.GetComponent<HandPropController>()!.props.Where(p => p.isActive).Select(p => p.propType).ToArray();
}
