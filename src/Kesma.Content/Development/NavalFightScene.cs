/*
 * Builds a sea fight from the first stage's own pieces: managers, player, cameras and interface,
 * with ships and water added. Build and BuildCrowd choose only the enemies' places and whether the
 * ships are made very tough; the private Build does the rest. It works in order, since later steps
 * use earlier results: the respawn point places the player, the cannonball template arms the
 * ships, and ShipManager is wired last to the ship, player, cameras and buttons. NavalFightDriver
 * then gets the enemy list and starts the fight once frames run.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Characters;
using Kesma.Content.Economy;
using Kesma.Content.Enemies;
using Kesma.Content.Islands;
using Kesma.Content.Scenes;
using Kesma.Content.Sea;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Open sea for watching naval fights and taking their figures: the player boards a built ship at once and
/// sails among enemy ships that chase it, stop and fire; its own cannon answers by itself. A small islet
/// to the south holds the player's and the ship's respawn points.
/// </summary>
public static class NavalFightScene
{
    public const string name = "naval-fight";

    /// <summary>Nine enemy ships round the player's: ten ships at sea for the frame figures.</summary>
    public const string crowdName = "naval-fight-ten";

    /// <summary>
    /// Half the width of the ships' water, and also its northern limit; starting places must lie
    /// within it.
    /// </summary>
    const float half = 120f;
    public static readonly Vector3 shipStart = new(0, 0, 0);
    public static readonly Vector3 islet = new(0, 0, -70);
    /// <summary>
    /// Lies 18 north of the islet's centre and so 4 inside the ships' water, whose southern edge is
    /// at -70 + 14 = -56. Moving the islet without this point can leave it outside.
    /// </summary>
    public static readonly Vector3 shipRespawn = new(0, 0, -52);

    /// <summary>Where the three enemy ships of the fight start, just outside the player's sight.</summary>
    public static readonly (Vector3 at, float yaw)[] fleet =
    [
        (new Vector3(-18, 0, 22), 150f),
        (new Vector3(22, 0, 18), 230f),
        (new Vector3(4, 0, 34), 180f),
    ];

    public static void Build(SceneBuilder scene) => Build(scene, fleet, steady: false);

    public static void BuildCrowd(SceneBuilder scene)
    {
        var ring = new (Vector3, float)[9];
        for (int i = 0; i < ring.Length; i++)
        {
            // Nine ships stand 40 degrees apart, at distances of 19, 23 and 27 in turn so they
            // don't form one even circle. Ship 1 is at about (14.8, 0, 17.6) with a yaw of 40 +
            // 180 = 220; the added half turn points each bow at the player's ship in the middle.
            var a = i * MathF.Tau / ring.Length;
            var r = 19f + 4f * (i % 3);
            ring[i] = (new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), a * 180f / MathF.PI + 180f);
        }
        Build(scene, ring, steady: true);
    }

    /// <param name="steady">Every ship far tougher than in play, so the fight goes on for as long as figures are taken.</param>
    static void Build(SceneBuilder scene, (Vector3 at, float yaw)[] enemies, bool steady)
    {
        StageOneScene.Managers(scene);
        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();
        var events = scene.Object("event-manager").AddComponent<EventManager>();
        events.mainIsland = scene.Object("player-respawn", islet + new Vector3(0, 0.3f, 4f));
        events.shipResPos = scene.Object("ship-respawn", shipRespawn).transform;
        ResourceHud.Build(scene);
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;
        // The player is seated on the ship, so their two layers must not collide, or the bodies
        // would push against each other on board.
        PhysicsSettings.IgnoreLayerCollision(PlayerCharacter.playerLayer, NavalBalance.playerShipLayer);

        Water(scene);
        var player = StageOneScene.Player(scene, events.mainIsland.transform.position, footsteps: false);
        StageOneScene.Cameras(scene, player);
        PlayerVitality.Build(scene, player);

        // One template serves the player's guns and every enemy, so it has to exist before any
        // ship is armed.
        var ball = NavalCannonballs.Template(scene);
        var parts = PlayerShip.Build(scene, shipStart, 0f);
        var ship = parts.root;
        NavalArming.Arm(scene, ship, ball);
        var brains = new List<EnemyShipBrain>();
        for (int i = 0; i < enemies.Length; i++)
            brains.Add(EnemyShip.Build(scene, "enemy ship " + (i + 1), enemies[i].at, enemies[i].yaw, ball));
        // Needs a UnitController on the ship's root and on each enemy's brain object; a missing
        // one fails here at once.
        if (steady)
        {
            ship.GetComponent<UnitController>()!.maxHealth = 1e9f;
            foreach (var brain in brains) brain.GetComponent<UnitController>()!.maxHealth = 1e9f;
        }

        var bending = SceneManagerFind<WorldBending>(scene);
        var shipCam = scene.Object("ship camera", shipStart + new Vector3(0, 30, -30));
        var virtualCam = shipCam.AddComponent<VirtualCamera>();
        // The ship's camera starts with the rank it has while the player is ashore, because the
        // player begins on the islet and boards only when the driver calls for it.
        virtualCam.priority = ShipManager.landedPriority;
        var rig = shipCam.AddComponent<ShipCamController>();
        rig.zoom = SeaStage.shipCamZoom;
        rig.xAngle = SeaStage.shipCamHeading;
        rig.yAngle = SeaStage.shipCamElevation;
        rig.smoothing = 0.35f;

        // Both are filled inside the callback, which must have run by the time
        // StageInterface.Build returns, as the manager takes them just below.
        CanvasVisibilityController sail = null!, getOut = null!;
        StageInterface.Build(scene, canvas =>
        {
            StageOneScene.Joystick(scene, canvas);
            sail = HiddenButton(scene, canvas, "sail button");
            getOut = HiddenButton(scene, canvas, "get-out button");
        });
        var manager = scene.Object("ship-manager").AddComponent<ShipManager>();
        manager.ship = ship.transform;
        manager.player = player.root.transform;
        manager.playerSeats = parts.seats;
        manager.sailButton = sail;
        manager.getOutButton = getOut;
        // Found by name, so the player's cameras must be built before this and the name must
        // match.
        manager.playerCam = scene.scene.Find("player camera")!.GetComponent<VirtualCamera>()!;
        manager.shipCam = virtualCam;
        manager.bendingController = bending;
        manager.playerShipController = parts.steering;
        manager.shipLevelController = parts.levels;
        manager.animator = player.root.GetComponent<CharacterAnimator>()!;

        var driver = scene.Object("naval-fight-driver").AddComponent<NavalFightDriver>();
        driver.enemies = brains;
    }

    /// <summary>
    /// Returns the first match, inactive objects included, or null when the scene has none.
    /// </summary>
    static T? SceneManagerFind<T>(SceneBuilder scene) where T : Component
    {
        var found = new List<T>();
        scene.scene.FindComponents(found, includeInactive: true);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>A round sandy islet with a grassy top, a little over <paramref name="radius"/> across its beach.</summary>
    static Mesh Islet(float radius) => new MeshBuilder(73) { colorJitter = 0.04f }
        .Cylinder(new Vector3(0, -1.2f, 0), radius + 1.5f, radius, 1.45f, 14, Palette.sand)
        .Cylinder(new Vector3(0, 0.2f, 0), radius - 2.5f, radius - 3.5f, 0.5f, 12, Palette.grassLight)
        .Build("islet");

    /// <summary>Deep sea all round, a sandy islet to the south with land to stand on, and the ships' water.</summary>
    static void Water(SceneBuilder scene)
    {
        const float isletRadius = 9f;
        var sea = scene.Object("sea", islet);
        sea.AddComponent<MeshRenderer>().Use(SeaMesh.Build((x, z) => isletRadius, reach: 320f), ToonShader.Create(Color.white)).isStatic = true;
        var land = scene.Object("islet", islet + new Vector3(0, -0.2f, 0));
        land.AddComponent<MeshRenderer>().Use(Islet(isletRadius), ToonShader.Create(Color.white)).isStatic = true;
        var ground = scene.Object("islet navigation").AddComponent<NavMeshSurface>();
        var ring = new Vector3[12];
        for (int i = 0; i < ring.Length; i++)
        {
            var a = i * MathF.Tau / ring.Length;
            // The walkable ring has a radius of 7, two inside the beach's edge. The player starts
            // 4 from the centre, well within it.
            ring[i] = islet + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (isletRadius - 2f) + new Vector3(0, 0.3f, 0);
        }
        ground.AddPolygon(ring);
        ground.obstacleClearance = StageOneScene.playerRadius;

        // The ships' water: everything north of the islet's shallows.
        var waterway = scene.Object("sea navigation").AddComponent<NavMeshSurface>();
        // A separate agent type keeps ships on this surface and off the islet's, where the player
        // walks. The corners run clockwise seen from above, as the islet's ring does.
        waterway.agentType = EnemyShip.seaAgentType;
        waterway.AddPolygon([new(-half, 0, islet.Z + 14f), new(-half, 0, half), new(half, 0, half), new(half, 0, islet.Z + 14f)]);
    }

    /// <summary>
    /// Gives ShipManager something to show and hide without a picture or a Button, since the driver
    /// calls SailButton itself. Touches are let through so that the empty rectangle can't catch
    /// those meant for the joystick.
    /// </summary>
    static CanvasVisibilityController HiddenButton(SceneBuilder scene, SceneObject canvas, string label)
    {
        var o = scene.Object(label, parent: canvas);
        o.AddComponent<RectTransform>();
        o.AddComponent<PanelGroup>().blocksTouches = false;
        var fade = o.AddComponent<CanvasVisibilityController>();
        fade.startHidden = true;
        return fade;
    }
}
