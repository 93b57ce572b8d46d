using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Balance;
using Kesma.Content.Economy;
using Kesma.Content.Gathering;
using Kesma.Content.Islands;
using Kesma.Content.Props;
using Kesma.Content.Scenes;
using Kesma.Game.Economy;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The gathering tester: a round meadow with trees and rocks of every kind, the axe lying in front of the
/// player, the stage's HUD and joystick. A driver chops the nearest oak and knocks on the slate, so pieces
/// fly and the hardness sign shows without a hand on the controls.
/// </summary>
public static class GatheringScene
{
    public const string name = "gathering";

    public const float meadowRadius = 14f;
    public const float cameraZoom = 18f;

    public static readonly Vector3 spawn = new(0f, 0f, -6.5f);
    public static readonly Vector3 axeSpot = new(-0.6f, 0f, -4.4f);

    /// <summary>Where each kind stands, and how it is turned.</summary>
    public static readonly (GatherableKind kind, Vector3 at, float yaw)[] placements =
    [
        (GameBalance.oakTree, new Vector3(-1.6f, 0f, -2.2f), 0f),
        (GameBalance.oakTree, new Vector3(-4.6f, 0f, -0.4f), 140f),
        (GameBalance.oakTree, new Vector3(-1.8f, 0f, 1.6f), 70f),
        (GameBalance.pineTree, new Vector3(2.2f, 0f, 1.2f), 20f),
        (GameBalance.pineTree, new Vector3(5.2f, 0f, 0.6f), 200f),
        (GameBalance.greyRock, new Vector3(1.6f, 0f, -2.8f), 30f),
        (GameBalance.slateRock, new Vector3(4.2f, 0f, -3.4f), 110f),
    ];

    public static void Build(SceneBuilder scene) => Build(scene, withDriver: true);

    public static void Build(SceneBuilder scene, bool withDriver)
    {
        StageOneScene.Managers(scene);
        var layout = Meadow(scene);
        StageEconomy.Build(scene, layout);
        var land = scene.Object("land navigation").AddComponent<NavMeshSurface>();
        land.polygons.AddRange(layout.walkablePolygons.Select(p => new NavWalkablePolygon(p, NavArea.Walkable)));
        land.obstacleClearance = StageOneScene.playerRadius;

        var grove = scene.Object("gatherables");
        var placed = placements.Select(p => Gatherables.Gatherable(scene, p.kind, p.at, p.yaw, grove)).ToList();
        Gatherables.Pickup(scene, UpgradeableType.Axe, axeSpot, grove);

        var player = StageOneScene.Player(scene, layout.spawnPoint);
        StageOneScene.Cameras(scene, player);
        // Further out than the stage's camera, so the whole grove shows at once.
        for (int i = 0; i < scene.scene.rootCount; i++)
            if (scene.scene.GetRoot(i).GetComponent<OrbitCamController>() is { } orbit) orbit.zoom = cameraZoom;
        StageInterface.Build(scene, canvas => StageOneScene.Joystick(scene, canvas));

        if (!withDriver) return;
        var driver = scene.Object("gathering driver").AddComponent<GatheringDriver>();
        driver.damage = 0f;
        driver.delay = 1f;
        driver.interval = 0.35f;
        // The nearest oak falls piece by piece; between its hits the slate is knocked on and refuses.
        driver.targets.AddRange([placed[0], placed[6], placed[0], placed[0]]);
    }

    /// <summary>A flat disc of grass in a ring of sand over the sea, all of it walkable.</summary>
    static IslandLayout Meadow(SceneBuilder scene)
    {
        const int sides = 32;
        var b = new MeshBuilder(11) { colorJitter = 0.035f };
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            ring[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        for (int i = 0; i < sides; i++)
        {
            var p0 = ring[i];
            var p1 = ring[(i + 1) % sides];
            b.Triangle(Vector3.Zero, p0 * (meadowRadius - 2.5f), p1 * (meadowRadius - 2.5f), Palette.grassLight);
            b.Quad(p0 * (meadowRadius - 2.5f), p0 * meadowRadius, p1 * meadowRadius, p1 * (meadowRadius - 2.5f), Palette.sand);
        }
        var root = scene.Object("meadow");
        root.AddComponent<MeshRenderer>().Use(b.Build("meadow"), ToonShader.Create(Color.white)).isStatic = true;
        var sea = scene.Object("sea", new Vector3(0f, -0.3f, 0f), root);
        sea.AddComponent<MeshRenderer>().Use(SeaMesh.Build((_, _) => meadowRadius), ToonShader.Create(Color.white)).isStatic = true;

        var walkable = new List<Vector3[]>();
        for (int i = 0; i < sides; i++) walkable.Add([Vector3.Zero, ring[i] * (meadowRadius - 0.6f), ring[(i + 1) % sides] * (meadowRadius - 0.6f)]);
        var points = new Dictionary<string, Vector3> { ["axe"] = axeSpot };
        return new IslandLayout(walkable, spawn, points, [], meadowRadius, []);
    }
}
