using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Balance;
using Kesma.Content.Characters;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The attack yard: the player, with every tool unlocked at its top level, walks with the joystick among
/// practice dummies (units, which it shoots from afar and cuts down close by) and a stand-in tree and rock
/// (which it chops and picks), and attacks whatever is in reach by itself.
/// </summary>
public static class AttackYardScene
{
    public const string name = "attack-yard";
    public const float walkingSpeed = CharacterClips.walkSpeed;
    const float half = 12f;

    /// <summary>Where the player starts: facing the yard from its south side.</summary>
    public static readonly Vector3 playerStart = new(0, 0, -10);

    // The dummies stand north, the tree and the rock south, farther apart than the player's sensor reaches:
    // a unit in sight is always chosen first, so near a dummy nothing else would ever be struck.
    public static readonly Vector3 dummyAt = new(0, 0, 5);
    public static readonly Vector3 treeAt = new(-7, 0, -7);
    public static readonly Vector3 rockAt = new(7, 0, -7);

    public static void Build(SceneBuilder scene)
    {
        Managers(scene);
        Ground(scene);
        var player = StageOneScene.Player(scene, playerStart, footsteps: false);
        Camera(scene, player);
        Dummy(scene, "dummy", dummyAt);
        Dummy(scene, "dummy east", new Vector3(6, 0, 9));
        Dummy(scene, "dummy west", new Vector3(-6, 0, 9));
        Practice(scene, "practice tree", treeAt, HandPropType.Axe, LowPolyMeshes.RoundTree(), 0.45f);
        Practice(scene, "practice rock", rockAt, HandPropType.Pickaxe, LowPolyMeshes.Rock(), 0.7f);
        ToolRack(scene, new Vector3(-3.2f, 0, -10.5f));
        StageInterface.Build(scene, canvas => StageOneScene.Joystick(scene, canvas));
    }

    /// <summary>Every level of the upgradeable tools laid out on the grass beside the start, level 0 nearest the path.</summary>
    static void ToolRack(SceneBuilder scene, Vector3 at)
    {
        var rack = scene.Object("tool rack", at);
        var material = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        Func<int, Mesh>[] tools = [ToolMeshes.Axe, ToolMeshes.Pickaxe, ToolMeshes.Pistol];
        for (int row = 0; row < tools.Length; row++)
        for (int level = 0; level < ToolMeshes.modelLevels; level++)
        {
            var mesh = tools[row](level);
            var tool = scene.Object(mesh.name, new Vector3(-level * 0.7f, 0.06f, row * 1.4f - 1.4f), rack);
            // Lying on its side, the working end towards the path.
            tool.transform.localRotation = EulerAngles.ToQuaternion(new Vector3(0, 90f, 90f));
            tool.AddComponent<MeshRenderer>().Use(mesh, material);
        }
    }

    static void Managers(SceneBuilder scene)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        scene.Object("input-manager").AddComponent<InputManager>();
        scene.Object("navmesh-manager").AddComponent<NavMeshManager>();
        scene.Object("keyboard-joystick").AddComponent<KeyboardJoystick>();
        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        var events = scene.Object("event-manager").AddComponent<EventManager>();
        events.mainIsland = scene.Object("player-respawn", playerStart);
        events.shipResPos = scene.Object("ship-respawn", new Vector3(0, 0, -20)).transform;
        scene.Object("yard-unlocks").AddComponent<YardUnlocks>();
        SunnyAmbiance.Add(scene.Object("ambiance"), linearFogStart: 40f, linearFogDepth: 60f);
        // Development scenes draw as fast as a stage does, without waiting for the display.
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;
    }

    static void Ground(SceneBuilder scene)
    {
        var ground = scene.Object("yard ground", new Vector3(0, -0.5f, 0));
        ground.transform.localScale = new Vector3(half * 2f, 1f, half * 2f);
        ground.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.grassLight, "yard ground"), ToonShader.Create(Color.white)).isStatic = true;
        var sand = scene.Object("yard path", new Vector3(0, 0.01f, -2.5f));
        sand.transform.localScale = new Vector3(2.4f, 0.02f, 15f);
        sand.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.sand, "yard path"), ToonShader.Create(Color.white)).isStatic = true;
        var land = scene.Object("yard navigation").AddComponent<NavMeshSurface>();
        land.AddPolygon(new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) });
        land.obstacleClearance = 0.35f;
    }

    static void Camera(SceneBuilder scene, PlayerRig player)
    {
        // From the south-west, so a swing at a dummy to the north is seen from its side rather than over the back.
        StageOneScene.FollowCamera(scene, zoom: 10f, xAngle: 140f, yAngle: 42f);
        StageOneScene.WorldBending(scene, player);
    }

    /// <summary>A practice unit: a straw body on a post with a red sash, its body and colliders as a unit has them.</summary>
    static void Dummy(SceneBuilder scene, string objectName, Vector3 at)
    {
        var dummy = scene.Object(objectName, at);
        dummy.AddComponent<RigidBody>().isKinematic = true;
        var body = scene.Object(objectName + " body", new Vector3(0, 0.9f, 0), dummy).AddComponent<CapsuleCollider>();
        body.height = 1.8f;
        body.radius = 0.4f;
        var unit = dummy.AddComponent<UnitController>();
        unit.maxHealth = 60f;
        var look = scene.Object(objectName + " look", Vector3.Zero, dummy);
        look.AddComponent<MeshRenderer>().Use(DummyMesh(), ToonShader.Create(Color.white, outlinePixels: 2f));
        dummy.AddComponent<ContactShadow>().radius = 0.55f;
        var life = dummy.AddComponent<TrainingDummy>();
        life.look = look.transform;
        var obstacle = dummy.AddComponent<NavObstacle>();
        obstacle.shape = NavObstacleKind.Circle;
        obstacle.radius = 0.4f;
        obstacle.height = 1.8f;
        obstacle.center = new Vector3(0, 0.9f, 0);
    }

    static void Practice(SceneBuilder scene, string objectName, Vector3 at, HandPropType tool, Mesh mesh, float radius)
    {
        var target = scene.Object(objectName, at);
        target.AddComponent<RigidBody>().isKinematic = true;
        var trunk = scene.Object(objectName + " trunk", new Vector3(0, 1f, 0), target).AddComponent<CapsuleCollider>();
        trunk.height = 2f;
        trunk.radius = radius;
        var look = scene.Object(objectName + " look", Vector3.Zero, target);
        look.AddComponent<MeshRenderer>().Use(mesh, ToonShader.Create(Color.white, outlinePixels: 2f));
        target.AddComponent<ContactShadow>().radius = radius + 0.4f;
        var practice = target.AddComponent<PracticeTarget>();
        practice.tool = tool;
        practice.look = look.transform;
        var obstacle = target.AddComponent<NavObstacle>();
        obstacle.shape = NavObstacleKind.Circle;
        obstacle.radius = radius;
        obstacle.height = 2f;
        obstacle.center = new Vector3(0, 1f, 0);
    }

    static Mesh? dummyMesh;

    static Mesh DummyMesh() => dummyMesh ??= BuildDummyMesh();

    static Mesh BuildDummyMesh()
    {
        var straw = Color.FromBytes(226, 196, 120);
        var b = new MeshBuilder(21) { colorJitter = 0.05f };
        b.Cylinder(Vector3.Zero, 0.1f, 0.08f, 0.7f, 6, Palette.woodDark);
        b.Icosphere(new Vector3(0, 1.05f, 0), 0.42f, 1, straw, new Vector3(1f, 1.2f, 0.9f));
        b.Cylinder(new Vector3(0, 0.95f, 0), 0.43f, 0.43f, 0.14f, 8, Palette.enemy);
        b.Icosphere(new Vector3(0, 1.68f, 0), 0.24f, 1, straw);
        b.Box(new Vector3(0, 1.2f, 0), new Vector3(1.1f, 0.12f, 0.12f), Palette.woodDark);
        return b.Build("practice dummy");
    }
}
