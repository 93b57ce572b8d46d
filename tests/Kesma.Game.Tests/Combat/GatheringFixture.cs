/*
 * Builds the scene that the gatherable tests share and gives them lookups into it. Start hands
 * Build to the host and then steps once, so that a test meets components that have had a frame to
 * run. Tree and PlayerOf find objects by the names given in Build, as do tests that call Find
 * themselves, so renaming an object here breaks them. Pieces and VisibleStage turn the live scene
 * into values that a test can compare.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Tests.Economy;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

/// <summary>
/// The economy's HUD and managers, the player events, a player standing somewhere, a flat walkable square
/// at height 0.2, and one gatherable built as a stage builds them: a body, a shaking model holder over its
/// stage models, an obstacle, a hidden hardness sign and a piece template.
/// </summary>
internal static class GatheringFixture
{
    public const float groundHeight = 0.2f;
    public const float coolDown = 10f;
    public const float resetDistance = 6f;
    public const int pieceAmount = 3;

    /// <summary>
    /// The default of four stages allows three breaks before the stump. With player left null the
    /// player stands 20 units from the tree, well beyond resetDistance, so regrowth is held back
    /// only in a test that puts the player nearer.
    /// </summary>
    public static TestHost Start(int hardness = 10, int stages = 4, Vector3? player = null)
    {
        var t = TestHost.Start(s => Build(s, hardness, stages, player ?? new Vector3(0, 0, -20)));
        t.Step();
        return t;
    }

    static void Build(SceneBuilder s, int hardness, int stages, Vector3 player)
    {
        EconomyScene.Build(s);
        var events = s.Object("events").AddComponent<EventManager>();
        events.mainIsland = s.Object("respawn");
        events.shipResPos = s.Object("ship-respawn").transform;
        s.Object("player", player).AddComponent<PlayerPosition>();

        var ground = s.Object("ground").AddComponent<NavMeshSurface>();
        var h = groundHeight;
        ground.AddPolygon([new Vector3(-40, h, -40), new Vector3(-40, h, 40), new Vector3(40, h, 40), new Vector3(40, h, -40)]);

        var tree = s.Object("tree", Vector3.Zero);
        tree.AddComponent<RigidBody>().isKinematic = true;
        s.Object("collider", parent: tree).AddComponent<SphereCollider>().radius = 0.5f;
        var model = s.Object("model", parent: tree);
        var shake = model.AddComponent<ShakeObject>();
        shake.scale = shake.rot = true;
        // Both shakes end after 0.3 s; the test that waits for the model to settle depends on this
        // being shorter than its 0.6 s wait.
        shake.scaleDuration = shake.rotDuration = 0.3f;
        shake.scaleStrenght = 0.2f;
        shake.rotStrenght = 10f;
        shake.scaleVibrato = shake.rotVibrato = 10;
        shake.scaleRandomness = shake.rotRandomness = 90f;
        var parts = new SceneObject[stages];
        for (int i = 0; i < stages; i++)
        {
            parts[i] = s.Object("stage " + i, parent: model);
            // Only stage 0 starts active, which sets up the rule of one active stage that
            // VisibleStage asserts.
            if (i > 0) parts[i].SetActive(false);
        }
        var obstacle = s.Object("obstacle", parent: tree);

        var sign = s.Object("sign", new Vector3(0, 4, 0), tree);
        sign.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        sign.AddComponent<PanelGroup>();
        sign.AddComponent<CanvasVisibilityController>().startHidden = true;

        var template = s.Template("log");
        var cradle = SceneObject.CreateTemplate("cradle");
        cradle.transform.SetParent(template.transform, worldPositionStays: false);
        var piece = template.AddComponent<CollectableController>();
        piece.amount = pieceAmount;
        piece.resourceType = ResourceType.Lumber1;
        piece.meshCradle = cradle.transform;

        // Comes last because its fields refer to the stages, obstacle, sign and piece template
        // made above.
        var gatherable = tree.AddComponent<GatherableController>();
        gatherable.parts = parts;
        gatherable.gatherableHardness = hardness;
        gatherable.propType = HandPropType.Axe;
        gatherable.coolDownDuration = coolDown;
        gatherable.playerResetDistance = resetDistance;
        gatherable.navmeshObstacle = obstacle;
        gatherable.hardnessCanvas = sign.GetComponent<CanvasVisibilityController>()!;
        gatherable.collectableTemplate = piece;
    }

    public static GatherableController Tree(TestHost t) => t.Find("tree").GetComponent<GatherableController>()!;

    public static Transform PlayerOf(TestHost t) => t.Find("player").transform;

    /// <summary>
    /// Counts the pieces still waiting to be picked up: FindComponents fills the list, then
    /// destroyed pieces and those already marked collected are left out.
    /// </summary>
    public static List<CollectableController> Pieces()
    {
        var found = new List<CollectableController>();
        SceneManager.FindComponents(found);
        return found.Where(p => !p.sceneObject.IsDestroyed && !p.collected).ToList();
    }

    /// <summary>
    /// Pairs each part with its index and keeps the active ones. If none or several are active the
    /// assertion fails here, so a test cannot go on with a misleading index.
    /// </summary>
    public static int VisibleStage(GatherableController tree)
    {
        var shown = tree.parts.Select((p, i) => (p, i)).Where(x => x.p.activeSelf).Select(x => x.i).ToArray();
        Assert.Single(shown);
        return shown[0];
    }
}
