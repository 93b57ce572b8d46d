using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Building;
using Kesma.Content.Characters;
using Kesma.Content.Economy;
using Kesma.Content.Scenes;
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
/// The building site tester: a patch of grass with one three-level site, and the player standing on its
/// pad with pockets full, so pieces start flying a second after the scene opens. Walk out (S) and back in
/// (W) to pay the next level; the site's progress file lives in the run's data folder.
/// </summary>
public static class SpendAreaScene
{
    public const string name = "spend-area";

    /// <summary>The tester site's progress file name, fixed like every site's.</summary>
    public const string siteIdentifier = "testersite";

    public const float walkingSpeed = 6f;
    const float half = 16f;

    /// <summary>What the player owns on a first run: more than all three levels ask for.</summary>
    public static readonly (ResourceType type, int count)[] startingCounts =
        [(ResourceType.Lumber1, 400), (ResourceType.Stone1, 300), (ResourceType.Gold, 200)];

    public static SpendArea.SpenderProgressData Levels() => BuildingSite.Levels(
        [(ResourceType.Lumber1, 30), (ResourceType.Stone1, 20)],
        [(ResourceType.Lumber1, 60), (ResourceType.Stone1, 40), (ResourceType.Gold, 20)],
        [(ResourceType.Lumber1, 120), (ResourceType.Stone1, 80), (ResourceType.Gold, 60)]);

    /// <summary>The name of the variant whose site never runs out, for measuring spending at the full ramp.</summary>
    public const string rampName = "spend-area-ramp";

    public static void Build(SceneBuilder scene) => Build(scene, Levels(), startingCounts);

    /// <summary>
    /// A site of one endless level and pockets to match: the player pays at the full ramp, a request and a
    /// landing every twentieth of a second, for as long as the run lasts.
    /// </summary>
    public static void BuildRamp(SceneBuilder scene) => Build(scene,
        BuildingSite.Levels([(ResourceType.Lumber1, 50_000_000), (ResourceType.Stone1, 50_000_000)]),
        [(ResourceType.Lumber1, 100_000_000), (ResourceType.Stone1, 100_000_000)]);

    static void Build(SceneBuilder scene, SpendArea.SpenderProgressData levels, (ResourceType type, int count)[] owned)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        scene.Object("input-manager").AddComponent<InputManager>();
        scene.Object("keyboard-joystick").AddComponent<KeyboardJoystick>();
        SunnyAmbiance.Add(scene.Object("ambiance"), linearFogStart: 40f, linearFogDepth: 60f);
        Ground(scene);

        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();
        var counters = ResourceHud.Build(scene);
        foreach (var counter in counters.sceneObject.GetComponentsInChildren<ResourceController>(includeInactive: true))
            foreach (var (type, count) in owned)
                if (counter.resourceType == type) counter.resourceCount = count;

        var player = Player(scene, new Vector3(0.6f, 0, -1.2f));
        var chest = scene.Object("piece-spawn", new Vector3(0, 1.2f, 0), player);
        ResourcePieces.Build(scene, chest.transform);
        StageOneScene.FollowCamera(scene, zoom: 16f, xAngle: 180f, yAngle: 32f);

        var site = BuildingSite.Build(scene, "tester-site", siteIdentifier, Vector3.Zero, levels, UpgradeableType.Pickaxe);
        scene.Object("save-time-report").AddComponent<SaveTimeReport>().area = site;
        StageInterface.Build(scene, canvas => Joystick(scene, canvas));
        // No title screen in the tester: the level starts by itself, so the player can walk at once.
        scene.scene.Find("touch-surface")!.GetComponent<GameStarter>()!.autoStart = true;
    }

    static void Ground(SceneBuilder scene)
    {
        var ground = scene.Object("grass", new Vector3(0, -0.5f, 0));
        ground.transform.localScale = new Vector3(half * 2f, 1f, half * 2f);
        ground.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.grassLight, "tester grass"), ToonShader.Create(Color.white)).isStatic = true;
        scene.Object("walkable").AddComponent<NavMeshSurface>().AddPolygon(new[]
        {
            new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half),
        });
        var tree = LowPolyMeshes.RoundTree();
        var material = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        foreach (var at in new[] { new Vector3(-6, 0, 4), new Vector3(7, 0, 6), new Vector3(-8, 0, -5), new Vector3(5, 0, -8) })
            scene.Object("tree", at).AddComponent<MeshRenderer>().Use(tree, material).isStatic = true;
    }

    static SceneObject Player(SceneBuilder scene, Vector3 spawn)
    {
        var root = PlayerCharacter.Build(scene, spawn, armed: false).root;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = walkingSpeed;
        agent.radius = 0.35f;
        var mover = root.AddComponent<AgentMover>();
        mover.movementSpeed = walkingSpeed;
        mover.inertiaCoeff = 12f;
        mover.useJoystick = true;
        root.AddComponent<PlayerPosition>();
        root.AddComponent<CameraTarget>();
        root.AddComponent<BlendedMovementAnimator>().maxSpeed = walkingSpeed;
        root.AddComponent<CharacterAnimator>();
        root.AddComponent<RigidBody>().isKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.35f;
        return root;
    }

    static void Joystick(SceneBuilder scene, SceneObject canvas)
    {
        var holder = scene.Object("joystick", parent: canvas);
        holder.AddComponent<RectTransform>().Fill();
        holder.AddComponent<PanelGroup>().blocksTouches = false;
        holder.AddComponent<CanvasVisibilityController>().startHidden = false;
        var pieces = JoystickArt.Build(scene, holder);
        pieces.cradle.pivot = new Vector2(0.5f, 0.5f);
        pieces.directionIndicator.transform.SetAsLastSibling();
        foreach (var image in holder.GetComponentsInChildren<Image>(includeInactive: true)) image.takesTouches = false;
        var joystick = holder.AddComponent<JoystickManager>();
        joystick.stickRange = 0.06f;
        joystick.stickResetSmoothing = 14f;
        joystick.screenRestPosition = new Vector2(0.5f, 0.18f);
        joystick.cradle = pieces.cradle;
        joystick.stick = pieces.stick;
        joystick.directionIndicator = pieces.directionIndicator;
    }
}
