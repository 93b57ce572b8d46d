using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Framework.Persistence;
using Kesma.Game.Guidance;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Game.Tests.Economy;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Guidance;

/// <summary>
/// The economy's managers and counters, a player moved by hand with the arrow rig at its feet, two arrows over
/// trees, the pickaxe site (wood) and the ship site (wood, then stone) with their triggers, and the tutorial.
/// Unlocks and the ship's level are driven through the managers, as the economy drives them in a game.
/// </summary>
internal static class GuidanceScene
{
    public const int pickaxeWood = 10;
    public const int shipWood = 30;
    public const int shipStone = 20;
    public const float shipDistance = 4f;
    public const float bobHeight = 0.5f;
    public const float bobSeconds = 0.75f;

    public static readonly Vector3 pickaxeAt = new(10, 0, 0);
    public static readonly Vector3 shipAt = new(-20, 0, 30);

    /// <param name="treeArrows">How many arrows the designer put over trees.</param>
    public static Action<SceneBuilder> With(int treeArrows = 2, (ResourceType type, int count)[]? owned = null) => s =>
    {
        EconomyScene.Build(s, counter =>
        {
            foreach (var (type, count) in owned ?? [])
                if (counter.resourceType == type) counter.resourceCount = count;
        });
        var player = s.Object("player");
        player.AddComponent<PlayerPosition>();
        Rig(s, player);
        Sea(s, player);

        var arrows = new IndicatorArrowController[treeArrows];
        for (int i = 0; i < treeArrows; i++) arrows[i] = TreeArrow(s, "tree arrow " + i, new Vector3(-5 - 3 * i, 4, 5));

        var tutorial = s.Object("tutorial").AddComponent<TutorialManager>();
        tutorial.pickaxeArea = Site(s, "pickaxe site", "guidepickaxe", pickaxeAt, (ResourceType.Lumber1, pickaxeWood));
        tutorial.shipArea = Site(s, "ship site", "guideship", shipAt, (ResourceType.Lumber1, shipWood), (ResourceType.Stone1, shipStone));
        tutorial.pickaxeBuilding = tutorial.pickaxeArea.transform;
        tutorial.shipCraftBuilding = tutorial.shipArea.transform;
        tutorial.desiredDistanceForShipBuilding = shipDistance;
        tutorial.arrowTrees = arrows;
    };

    /// <summary>The ship's manager with a level controller and no hulls: the ship's level is all the tutorial reads of the sea.</summary>
    static void Sea(SceneBuilder s, SceneObject player)
    {
        var ship = s.Object("ship", new Vector3(0, 0, -40));
        ship.AddComponent<RigidBody>().isKinematic = true;
        var levels = ship.AddComponent<ShipLevelController>();
        levels.meshHolder = s.Object("hulls", parent: ship);
        var manager = s.Object("ship-manager").AddComponent<ShipManager>();
        manager.ship = ship.transform;
        manager.player = player.transform;
        manager.shipLevelController = levels;
    }

    /// <summary>A rig at the player's feet: the cradle holds the arrow piece, half a unit ahead.</summary>
    public static PlayerArrowController Rig(SceneBuilder s, SceneObject player)
    {
        var rig = s.Object("arrow rig", parent: player);
        var cradle = s.Object("cradle", parent: rig);
        var arrow = s.Object("arrow", new Vector3(0, 0.05f, 0.5f), cradle);
        arrow.AddComponent<MeshRenderer>().Use(LowPolyBox(), ToonShader.Create(Color.white, transparent: true));
        var controller = rig.AddComponent<PlayerArrowController>();
        controller.arrow = arrow.transform;
        controller.cradle = cradle;
        return controller;
    }

    /// <summary>Hidden until the tutorial shows it; its model starts see-through, to fade in.</summary>
    public static IndicatorArrowController TreeArrow(SceneBuilder s, string name, Vector3 at)
    {
        var root = s.Object(name, at);
        var mesh = s.Object("mesh", new Vector3(0, 0.3f, 0), root);
        var material = ToonShader.Create(Color.white, transparent: true);
        material.SetFloat(ToonShader.alpha, 0f);
        mesh.AddComponent<MeshRenderer>().Use(LowPolyBox(), material);
        mesh.AddComponent<KesmaMaterialOverrider>();
        var arrow = root.AddComponent<IndicatorArrowController>();
        arrow.mesh = mesh.transform;
        arrow.upDownLenght = bobHeight;
        arrow.upDownDuration = bobSeconds;
        root.SetActive(false);
        return arrow;
    }

    static SpendArea Site(SceneBuilder s, string name, string identifier, Vector3 at, params (ResourceType type, int amount)[] costs)
    {
        var site = s.Object(name, at);
        site.AddComponent<PersistentIdentifier>().identifier = identifier;
        var area = site.AddComponent<SpendArea>();
        area.progressData = SiteScene.Levels(costs);
        s.Object("footprint", parent: site).AddComponent<PlayerCollisionSignaller>();
        return area;
    }

    static Mesh LowPolyBox() => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("box");

    public static TutorialManager Tutorial => SceneManager.Find("tutorial")!.GetComponent<TutorialManager>()!;
    public static PlayerArrowController Arrow => PlayerArrowController.instance;
    public static bool ArrowShown => Arrow.cradle.activeSelf;
    public static bool[] TreeArrowsShown => Tutorial.arrowTrees.Select(a => a.sceneObject.activeSelf).ToArray();

    public static void SetCount(ResourceType type, int count) => ResourceManager.instance.GetResource(type)!.SetResource(count);

    /// <summary>Moves the player; its published position follows after the frame's updates.</summary>
    public static void MovePlayer(TestHost t, Vector3 to)
    {
        t.Find("player").transform.position = to;
        t.Step();
    }

    public static void PickUpAxe() => UnlockManager.instance.AxeUnlockEvent!.Invoke();

    public static void BuildLevel(UpgradeableType type) => UpgradesManager.instance.SetLevelAndUpgrade(type, 1);
}
