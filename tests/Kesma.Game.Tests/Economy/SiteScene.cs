/*
 * Builds a complete building site on top of the economy scene and gives tests the means to drive
 * and inspect it. With returns a builder that adds the player, the spender and the site; Walk then
 * moves the player in or out of the footprint, and Area and Board give access to the parts that
 * react. Levels makes the cost record that such a site starts from. FilePath and ExpectedFile say
 * where its saved progress lies and what exact text it must contain.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Framework.Persistence;
using Kesma.Game.Player;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Game.Economy.SpendArea;

namespace Kesma.Game.Tests.Economy;

/// <summary>
/// The economy scene with a player who walks by being moved, a resource spender with a piece per type, and
/// one building site at the origin whose footprint is a 4 × 4 trigger, with its board and an upgrader.
/// </summary>
internal static class SiteScene
{
    /// <summary>
    /// Used both as the site's persistent identifier and as the name of its save file, so a test
    /// can store progress before the scene exists.
    /// </summary>
    public const string identifier = "testsiteid";
    public static readonly Vector3 inside = new(0, 0, 0);
    /// <summary>
    /// Ten units from the site, clear of the footprint, which ends at 2, and beyond the board's
    /// show distance of 6.
    /// </summary>
    public static readonly Vector3 outside = new(0, 0, -10);

    /// <param name="levels">Made afresh for each scene, as a designer record is.</param>
    public static Action<SceneBuilder> With(Func<SpenderProgressData> levels, (ResourceType type, int count)[] owned,
        UpgradeableType upgrades = UpgradeableType.Pickaxe) => s =>
    {
        EconomyScene.Build(s, counter =>
        {
            // A type that is not listed keeps the count it has, and if one is listed twice the
            // last entry wins.
            foreach (var (type, count) in owned)
                if (counter.resourceType == type) counter.resourceCount = count;
        });
        var player = s.Object("player", outside);
        // Kinematic, so that physics neither pulls nor pushes the player and it stays where Walk
        // puts it.
        player.AddComponent<RigidBody>().isKinematic = true;
        player.AddComponent<NavAgent>();
        player.AddComponent<AgentMover>();
        player.AddComponent<PlayerPosition>();
        var body = s.Object("body", new Vector3(0, 0.9f, 0), player).AddComponent<SphereCollider>();
        // The sphere spans heights 0.5 to 1.3, inside the 0 to 2 of the footprint, so standing at
        // the origin makes them overlap.
        body.radius = 0.4f;
        var chest = s.Object("chest", new Vector3(0, 1.2f, 0), player);

        var spender = s.Object("spender").AddComponent<ResourceSpender>();
        spender.visualSpawnPos = chest.transform;
        var templates = new List<ResourceSpender.ResourceTemplate>();
        // Each type that has a counter gets a piece, so a site may ask for any of them.
        foreach (var type in EconomyScene.types)
        {
            var t = s.Template("piece " + type);
            var visual = t.AddComponent<ResourceVisual>();
            visual.resourceType = type;
            templates.Add(new ResourceSpender.ResourceTemplate { visualTemplate = visual, resourceType = type });
        }
        spender.resourceTemplates = [.. templates];

        var site = s.Object("site");
        site.AddComponent<PersistentIdentifier>().identifier = identifier;
        // Called on each build, so progress made in one scene does not carry over to the next
        // through a shared object.
        site.AddComponent<SpendArea>().progressData = levels();
        site.AddComponent<Upgrader>().upgradeableType = upgrades;
        var footprint = s.Object("footprint", parent: site);
        var box = footprint.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 2, 4);
        // Raised by half its height so that the box stands on the ground, from y = 0 to 2, and
        // reaches 2 units from the centre along x and z.
        box.center = new Vector3(0, 1, 0);
        box.isTrigger = true;
        footprint.AddComponent<PlayerCollisionSignaller>();
        var ground = s.Object("ground", parent: site);

        var board = s.Object("board", new Vector3(0, 3, 0), site);
        board.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        board.AddComponent<PanelGroup>();
        board.AddComponent<CanvasVisibilityController>().startHidden = true;
        var picture = s.Object("picture", parent: board).AddComponent<Image>();
        var row = s.Object("row", parent: board).AddComponent<RectTransform>();
        var entry = s.Template("entry");
        // Inactive, so the pattern entry itself is not displayed; the board's live entries are
        // counted in activeElements.
        entry.SetActive(false);
        entry.AddComponent<RectTransform>();
        var element = entry.AddComponent<SpenderCanvasUIElement>();
        element.image = new SceneObject("icon", entry).AddComponent<Image>();
        element.amountText = new SceneObject("amount", entry).AddComponent<TextLabel>();
        element.color = met;
        var controller = board.AddComponent<SpenderCanvasController>();
        controller.showDistance = 6f;
        controller.uiElement = element;
        controller.itemImage = picture;
        controller.layoutGroupTransform = row;
        controller.ground = ground;
        // Four pictures cover levels 0 to 3, which is what a site with three purchases passes
        // through.
        controller.upgradeItemImages = [.. Enumerable.Range(0, 4).Select(i => new Texture("level " + i, 1, 1, [0, 0, 0, 255]))];
    };

    public static readonly Kesma.Platform.Color met = new(0f, 0.8f, 0f, 1f);

    /// <summary>
    /// The outer index is the level and the inner list its costs. Two arguments of one pair each
    /// give two levels with a single spend unit apiece; no arguments give a record without levels.
    /// </summary>
    public static SpenderProgressData Levels(params (ResourceType type, int amount)[][] levels)
    {
        var data = new SpenderProgressData { requirements = new UpgradeRequirements[levels.Length] };
        for (int l = 0; l < levels.Length; l++)
            data.requirements[l] = new UpgradeRequirements
            {
                spendUnits = [.. levels[l].Select(u => new SpendUnit { resourceType = u.type, resourceNeeded = u.amount })],
            };
        return data;
    }

    /// <summary>
    /// Looked up afresh on each use, so after a scene change it finds the site of the current
    /// scene; without a site it throws.
    /// </summary>
    public static SpendArea Area => SceneManager.Find("site")!.GetComponent<SpendArea>()!;
    public static SpenderCanvasController Board => SceneManager.Find("board")!.GetComponent<SpenderCanvasController>()!;

    /// <summary>Moves the player and lets the physics step report it.</summary>
    public static void Walk(TestHost t, Vector3 to)
    {
        // The move alone reports nothing; the frame that follows lets the trigger notice the
        // player entering or leaving.
        t.Find("player").transform.position = to;
        t.Step();
    }

    public static string FilePath(TestHost t) => t.dataFolder.PathOf(identifier + SaveUtility.saveFileExtension);

    /// <summary>The file a site's record must be, written out member by member in the file's own order.</summary>
    public static string ExpectedFile(SpenderProgressData data)
    {
        // Assembled by hand and not by the save code, so a change of member order, spacing or
        // number format shows as a difference. A record with no levels at level 0 gives
        // {"requirements":[],"level":0}.
        var b = new StringBuilder("{\"requirements\":[");
        for (int l = 0; l < data.requirements.Length; l++)
        {
            if (l > 0) b.Append(',');
            b.Append("{\"spendUnits\":[");
            var units = data.requirements[l].spendUnits;
            for (int u = 0; u < units.Length; u++)
            {
                var x = units[u];
                if (u > 0) b.Append(',');
                // The resource type is written as its number, and the timestamp in round-trip
                // form, so reading it back gives the same value. The invariant culture keeps the
                // decimal point a point on any machine.
                b.Append(CultureInfo.InvariantCulture,
                    $"{{\"resourceNeeded\":{x.resourceNeeded},\"resourceType\":{(int)x.resourceType},\"resourcesInFlight\":{x.resourcesInFlight},\"requestAmount\":{x.requestAmount},\"spendRequestTimestamp\":{x.spendRequestTimestamp.ToString("R", CultureInfo.InvariantCulture)}}}");
            }
            b.Append("]}");
        }
        b.Append(CultureInfo.InvariantCulture, $"],\"level\":{data.level}}}");
        return b.ToString();
    }
}
