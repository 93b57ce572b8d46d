using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Balance;
using Kesma.Content.Economy;
using Kesma.Content.Islands;
using Kesma.Game.Economy;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Building;

/// <summary>
/// The home island's building sites: the pickaxe's, the axe's upgrades, the pistol's upgrades (closed until
/// the pistol is picked up) and the ship's by the dock, with the spender that flies the pieces into them
/// from the player's chest, and the upgrade HUD that announces what they make.
/// </summary>
public static class StageOneSites
{
    // The names of the sites' progress files: fixed for good, since a player's progress lives under them.
    public const string pickaxeIdentifier = "pickaxepad";
    public const string axeIdentifier = "axeupgrade";
    public const string pistolIdentifier = "pistolsite";
    public const string shipIdentifier = "shipwright";

    public const string pickaxeSite = "pickaxe site";
    public const string axeSite = "axe upgrade site";
    public const string pistolSite = "pistol site";
    public const string shipSite = "ship site";

    /// <summary>Where the pieces set off, on the player.</summary>
    public static readonly Vector3 chestHeight = new(0, 1.2f, 0);

    public static void Build(SceneBuilder scene, IslandLayout layout, SceneObject player)
    {
        var chest = scene.Object("piece-spawn", chestHeight, player);
        ResourcePieces.Build(scene, chest.transform);
        var places = layout.pointsOfInterest;

        Tool(scene, pickaxeSite, pickaxeIdentifier, places[pickaxeSite], GameBalance.pickaxeSiteCosts, UpgradeableType.Pickaxe);
        Tool(scene, axeSite, axeIdentifier, places[axeSite], GameBalance.axeSiteCosts, UpgradeableType.Axe);
        var pistol = Tool(scene, pistolSite, pistolIdentifier, places[pistolSite], GameBalance.pistolSiteCosts, UpgradeableType.Pistol);
        ClosedUntilPickedUp(pistol);

        var ship = BuildingSite.Build(scene, shipSite, shipIdentifier, places[shipSite], BuildingSite.Levels(GameBalance.shipSiteCosts), UpgradeableType.Ship);
        Dress(ship, UpgradeableType.Ship, ShipGhost());

        UpgradeHud.Build(scene);
    }

    static SpendArea Tool(SceneBuilder scene, string name, string identifier, Vector3 at, (ResourceType, int)[][] costs, UpgradeableType type)
    {
        var area = BuildingSite.Build(scene, name, identifier, at, BuildingSite.Levels(costs), type);
        Dress(area, type, ToolGhost(type));
        return area;
    }

    /// <summary>The ghost shows what the site makes, and the board pictures the level being paid.</summary>
    static void Dress(SpendArea area, UpgradeableType type, Mesh ghost)
    {
        var root = area.sceneObject;
        root.transform.Find("ghost")!.sceneObject.GetComponent<MeshRenderer>()!.mesh = ghost;
        var board = root.GetComponentInChildren<SpenderCanvasController>(includeInactive: true)!;
        // Board level n pays for the item's level n + 1 (a tool's level 0 is the one picked up).
        var next = new Texture?[area.progressData.requirements.Length];
        for (int level = 0; level < next.Length; level++) next[level] = ToolPictures.For(type, level + 1);
        board.upgradeItemImages = next;
    }

    /// <summary>
    /// The pistol's site takes no pieces and shows no board until the pistol is in hand; a player who owns it
    /// from an earlier run finds the site open again.
    /// </summary>
    static void ClosedUntilPickedUp(SpendArea area)
    {
        var board = area.sceneObject.GetComponentInChildren<SpenderCanvasController>(includeInactive: true)!;
        var unlock = area.sceneObject.AddComponent<PistolUnlockController>();
        unlock.spendArea = area;
        unlock.spenderCanvas = board;
        area.enabled = false;
        board.sceneObject.SetActive(false);
    }

    /// <summary>The tool itself, big and standing on its handle's end with its head turned to the side, as the ghost over the pad.</summary>
    static Mesh ToolGhost(UpgradeableType type)
    {
        var tool = type switch
        {
            UpgradeableType.Axe => ToolMeshes.Axe(ToolMeshes.modelLevels - 1),
            UpgradeableType.Pickaxe => ToolMeshes.Pickaxe(ToolMeshes.modelLevels - 1),
            _ => ToolMeshes.Pistol(ToolMeshes.modelLevels - 1),
        };
        var b = new MeshBuilder(31) { transform = Matrix4x4.CreateScale(type == UpgradeableType.Pistol ? 4.5f : 2.8f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, type == UpgradeableType.Pistol ? 1.2f : 0.4f, 0) };
        b.Merge(tool);
        return b.Build($"{type} ghost");
    }

    /// <summary>A small boat's hull with a mast, lying along z, as the ghost of the ship to come.</summary>
    static Mesh ShipGhost()
    {
        var b = new MeshBuilder(41);
        var white = Kesma.Platform.Color.white;
        // Keel to deck: the sides flare out, the bow comes to a point.
        var k0 = new Vector3(-0.5f, 0.1f, -1.6f); var k1 = new Vector3(0.5f, 0.1f, -1.6f);
        var k2 = new Vector3(0.5f, 0.1f, 1.2f); var k3 = new Vector3(-0.5f, 0.1f, 1.2f);
        var d0 = new Vector3(-1.1f, 1f, -1.9f); var d1 = new Vector3(1.1f, 1f, -1.9f);
        var d2 = new Vector3(1.1f, 1f, 1.3f); var d3 = new Vector3(-1.1f, 1f, 1.3f);
        var bow = new Vector3(0, 1.1f, 2.6f); var bowKeel = new Vector3(0, 0.3f, 2.2f);
        b.Quad(k0, k1, k2, k3, white);
        b.Quad(k1, d1, d2, k2, white);
        b.Quad(k3, d3, d0, k0, white);
        b.Quad(k0, d0, d1, k1, white);
        b.Triangle(k2, d2, bow, white);
        b.Triangle(d3, k3, bow, white);
        b.Triangle(k2, bow, bowKeel, white);
        b.Triangle(k3, bowKeel, bow, white);
        b.Triangle(k2, bowKeel, k3, white);
        b.Box(new Vector3(0, 2.2f, -0.1f), new Vector3(0.14f, 2.6f, 0.14f), white);
        b.Quad(new Vector3(0.1f, 1.4f, -0.1f), new Vector3(0.1f, 3.3f, -0.1f), new Vector3(0.1f, 1.5f, 1.3f), new Vector3(0.1f, 1.4f, 1.2f), white);
        return b.Build("ship ghost");
    }
}
