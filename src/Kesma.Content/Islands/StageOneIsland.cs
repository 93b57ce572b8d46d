using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using T = Kesma.Content.Islands.StageOneTerrain;

namespace Kesma.Content.Islands;

/// <summary>
/// The home island of the archipelago, laid out along the walk of a first game: the landing beach in the
/// south with the axe lying in sight of it, a grove of round trees and grey rocks either side of the pickaxe
/// site, the trading post in the middle, the ship site by a dock on the south-east shore, the darker forest
/// and the ore quarry up on their plateaus, and the enemy camp in the far north behind a line of dark spikes
/// and red flags. Sand paths join them all. Ground, sea, decorations, dock and the far islands are merged into
/// a handful of meshes, so the whole island costs a few draw calls.
/// </summary>
public static class StageOneIsland
{
    /// <summary>The landing beach: on the sand of the south shore, the sea behind the player.</summary>
    public static readonly Vector2 spawn = CoastPoint(180f, 3.2f);

    /// <summary>The welcome ring, a few steps up the path from the landing beach.</summary>
    public static readonly Vector2 firstSite = spawn + new Vector2(1.4f, 3.8f);

    public static readonly Vector2 axePickup = spawn + new Vector2(3.6f, 7.4f);

    /// <summary>A grey rock on the landing beach, in sight of the start: the first thing the axe cannot open.</summary>
    public static readonly Vector2 beachRock = spawn + new Vector2(7.5f, 1.6f);
    public static readonly Vector2 pickaxeSite = new(-0.5f, -15f);
    public static readonly Vector2 tradingPost = new(4f, -2.5f);
    public static readonly Vector2 mainTrader = tradingPost + new Vector2(0f, -2.2f);
    public static readonly Vector2 axeUpgradeSite = new(-5f, -7.5f);
    public static readonly Vector2 pistolSite = new(18.5f, -6f);
    public static readonly Vector2 enemyCamp = new(0f, 28f);

    /// <summary>The compass bearing (degrees, 0 = north, 90 = east) of the dock, on the south-east shore.</summary>
    public const float dockBearing = 132f;
    /// <summary>The land end of the dock, on the sand a little in from the waterline.</summary>
    public static readonly Vector2 dockFoot = CoastPoint(dockBearing, 1.7f);
    public static readonly Vector2 shipSite = CoastPoint(dockBearing, 7.5f);

    /// <summary>How far the dock's deck reaches out from the beach, and how high it stands over the water.</summary>
    public const float dockLength = 10f;
    const float dockDeck = 0.42f;

    /// <summary>The line of spikes and flags that warns of the enemy camp, west to east, with a gap for the path.</summary>
    public const float dangerLineZ = 18f;
    const float dangerGapHalfWidth = 2.4f;

    /// <summary>Polylines of sand across the grass; kept clear of decorations, trees and rocks.</summary>
    static readonly Vector2[][] paths =
    [
        [spawn, firstSite, axePickup, new(2f, -20f), pickaxeSite],
        [pickaxeSite, new(-5.5f, -15.5f)],
        [pickaxeSite, new(5f, -13.5f)],
        [pickaxeSite, new(1.5f, -9f), tradingPost],
        [tradingPost, axeUpgradeSite, T.forest.RampFoot],
        [tradingPost, new(12f, -4.5f), pistolSite],
        [new(12f, -4.5f), T.quarry.RampFoot],
        [tradingPost, new(1.5f, 8f), new(0f, dangerLineZ), enemyCamp],
        [axePickup, new(12f, -24.5f), shipSite, dockFoot],
    ];

    const float pathHalfWidth = 1.1f;

    /// <summary>Round trees of the first grove, the ones a level-0 axe can fell: west of the pickaxe site.</summary>
    static readonly Vector2[] grove =
    [
        new(-8.5f, -13f), new(-11.5f, -15.5f), new(-9f, -18.5f), new(-13f, -19.5f), new(-14.5f, -13.5f),
        new(-11.5f, -11f), new(-16.5f, -17f), new(-7.5f, -21.5f), new(-12f, -23f), new(-17f, -21.5f),
        // A few more along the middle of the island, so the walk to the trader passes some.
        new(-4f, 2f), new(9f, 3f), new(-9f, 9.5f), new(10f, 11f),
    ];

    /// <summary>Grey rocks east of the pickaxe site (a pickaxe opens them), and one on the landing beach in sight of the start.</summary>
    static readonly Vector2[] greyRocks =
    [
        beachRock,
        new(7.5f, -12f), new(10.5f, -15.5f), new(11f, -11f), new(8.5f, -18.5f), new(13.5f, -14f),
    ];

    /// <summary>The darker firs of the forest plateau.</summary>
    static readonly Vector2[] firs =
    [
        new(-22f, 8f), new(-18.5f, 10.5f), new(-22.5f, 3.5f), new(-15.5f, 7f), new(-19.5f, 1.5f),
        new(-22f, 10.8f), new(-16f, 12f), new(-25.5f, 5.5f),
    ];

    /// <summary>The ore rocks of the quarry plateau.</summary>
    static readonly Vector2[] oreRocks =
    [
        new(21.5f, 10f), new(17.5f, 9.5f), new(23.5f, 5.5f), new(19f, 12.5f), new(24f, 9.5f),
    ];

    /// <summary>Bearings of the palms on the beach ring, clear of the landing beach and the dock.</summary>
    static readonly float[] palmBearings = [15f, 40f, 70f, 95f, 112f, 150f, 163f, 193f, 212f, 232f, 255f, 285f, 310f, 338f];

    public static IslandLayout Build(SceneBuilder scene) => Build(scene, null);

    /// <summary>
    /// Starts making the home island's ground, sea and far islands on a spare thread, for a stage that hands the
    /// result to <see cref="Build(SceneBuilder, Task{HomeIslandShape}?)"/>: the same meshes, made meanwhile.
    /// </summary>
    internal static Task<HomeIslandShape> ShapeAhead()
    {
        // The ground takes longest, and the rest needs nothing of it: each on a thread of its own.
        var ground = Task.Run(Ground);
        var sea = Task.Run(static () => SeaMesh.Build(T.Coast));
        var far = FarIslands.islands.Select(static (island, i) => Task.Run(() => FarIslands.Build(island, i + 1))).ToArray();
        return Task.Run(() =>
        {
            var (mesher, mesh) = ground.GetAwaiter().GetResult();
            return new HomeIslandShape(mesher, mesh, sea.GetAwaiter().GetResult(), far.Select(static t => t.GetAwaiter().GetResult()).ToArray());
        });
    }

    static (TerrainMesher mesher, Mesh ground) Ground()
    {
        var mesher = new TerrainMesher { size = 94f, cells = 64 };
        return (mesher, mesher.Build("island ground", T.Height, GroundColour));
    }

    static HomeIslandShape Shape()
    {
        var (mesher, ground) = Ground();
        var sea = SeaMesh.Build(T.Coast);
        var far = new Mesh[FarIslands.islands.Length];
        for (int i = 0; i < far.Length; i++) far[i] = FarIslands.Build(FarIslands.islands[i], i + 1);
        return new HomeIslandShape(mesher, ground, sea, far);
    }

    /// <param name="shape">From <see cref="ShapeAhead"/>; without it the meshes are made here.</param>
    internal static IslandLayout Build(SceneBuilder scene, Task<HomeIslandShape>? shape)
    {
        var root = scene.Object("island");
        var (mesher, ground, sea, far) = shape?.GetAwaiter().GetResult() ?? Shape();
        var plain = ToonShader.Create(Color.white);
        scene.Object("island ground", parent: root).AddComponent<MeshRenderer>().Use(ground, plain);
        scene.Object("sea", parent: root).AddComponent<MeshRenderer>().Use(sea, plain);
        for (int i = 0; i < FarIslands.islands.Length; i++)
            scene.Object(FarIslands.islands[i].name, parent: root).AddComponent<MeshRenderer>().Use(far[i], plain);

        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        var dock = scene.Object("dock", OnGround(mesher.surface, dockFoot) with { Y = dockDeck - 0.45f }, root);
        dock.transform.localEulerAngles = new Vector3(0f, dockBearing, 0f);
        dock.AddComponent<MeshRenderer>().Use(IslandMeshes.Dock(dockLength + 1.2f), outlined);

        var decorations = PlaceDecorations(mesher.surface);
        PropShadows.Add(scene, root, decorations);
        scene.Object("island trees", parent: root).AddComponent<MeshRenderer>()
            .Use(PropMeshes.Merge(decorations, static p => !IslandProp.IsStony(p.kind), "island trees"), outlined);
        scene.Object("island rocks", parent: root).AddComponent<MeshRenderer>()
            .Use(PropMeshes.Merge(decorations, static p => IslandProp.IsStony(p.kind), "island rocks"), outlined);

        var points = new Dictionary<string, Vector3>
        {
            ["respawn"] = OnGround(mesher.surface, spawn),
            ["first-site"] = OnGround(mesher.surface, firstSite),
            ["axe pickup"] = OnGround(mesher.surface, axePickup),
            ["pickaxe site"] = OnGround(mesher.surface, pickaxeSite),
            ["axe upgrade site"] = OnGround(mesher.surface, axeUpgradeSite),
            ["pistol site"] = OnGround(mesher.surface, pistolSite),
            ["ship site"] = OnGround(mesher.surface, shipSite),
            ["dock"] = OnGround(mesher.surface, dockFoot),
            ["trading post"] = OnGround(mesher.surface, tradingPost),
            ["main trader"] = OnGround(mesher.surface, mainTrader),
            ["enemy camp"] = OnGround(mesher.surface, enemyCamp),
            ["ramp-foot"] = OnGround(mesher.surface, T.forest.RampFoot),
            ["plateau"] = OnGround(mesher.surface, T.forest.Top),
            ["quarry ramp-foot"] = OnGround(mesher.surface, T.quarry.RampFoot),
            ["quarry"] = OnGround(mesher.surface, T.quarry.Top),
            ["south-beach"] = OnGround(mesher.surface, CoastPoint(200f, 1.8f)),
        };
        var gatherables = PlaceGatherables(mesher.surface);
        return new IslandLayout(mesher.walkable, OnGround(mesher.surface, spawn), points, decorations, T.radius, gatherables);
    }

    /// <summary>A point <paramref name="inland"/> units in from the coast, in the compass direction given in degrees (0 = +z, 90 = +x).</summary>
    static Vector2 CoastPoint(float degrees, float inland)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        return dir * (T.Coast(dir.X, dir.Y) - inland);
    }

    static Vector3 OnGround(TerrainSurface surface, Vector2 p) =>
        new(p.X, surface.HeightAt(p.X, p.Y) ?? T.Height(p.X, p.Y), p.Y);

    /// <summary>Props stand a little into the ground so no slope shows a gap under them.</summary>
    static Vector3 Foot(TerrainSurface surface, Vector2 p) => OnGround(surface, p) - new Vector3(0, 0.08f, 0);

    static Color GroundColour(Vector3 centre, Vector3 normal)
    {
        float x = centre.X, z = centre.Z;
        if (normal.Y < 0.8f) return ((int)MathF.Floor(x * 1.7f + z * 2.3f) & 1) == 0 ? Palette.stone : Palette.stoneDark;
        if (centre.Y < 0.14f) return Palette.wetSand;
        if (T.Inland(x, z) < T.beachWidth) return Palette.sand;
        if (T.OnRamp(x, z) || OnPath(new Vector2(x, z))) return Palette.sand;
        if (Vector2.Distance(new Vector2(x, z), enemyCamp) < 5.5f) return Palette.wetSand;
        // Broad patches of darker grass, so the big meadows are not one flat sheet.
        bool patch = MathF.Sin(x * 0.21f + 0.7f) * MathF.Cos(z * 0.17f - 0.4f) > 0.7f;
        return T.PlateauRise(x, z) > 0.6f || patch ? Palette.grassDark : Palette.grassLight;
    }

    public static bool OnPath(Vector2 p)
    {
        foreach (var line in paths)
            for (int i = 0; i + 1 < line.Length; i++)
                if (DistanceToSegment(p, line[i], line[i + 1]) < pathHalfWidth) return true;
        return false;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A repeatable size in 0.9..1.1 for the n-th of a run of props.</summary>
    static float SizeOf(int n) => 0.9f + 0.2f * ((n * 37) % 10) / 10f;

    static List<GatherableSpot> PlaceGatherables(TerrainSurface surface)
    {
        var spots = new List<GatherableSpot>();
        void Run(ResourceType kind, Vector2[] places, float baseScale)
        {
            for (int i = 0; i < places.Length; i++)
                spots.Add(new GatherableSpot(kind, Foot(surface, places[i]), (i * 67f + 20f) % 360f, baseScale * SizeOf(i + 1)));
        }
        Run(ResourceType.Lumber1, grove, 1f);
        Run(ResourceType.Stone1, greyRocks, 1f);
        Run(ResourceType.Lumber2, firs, 1f);
        Run(ResourceType.Stone2, oreRocks, 1f);
        return spots;
    }

    /// <summary>
    /// Palms on the beach ring, leaning out over the water as palms do; the warning line of spikes and red flags
    /// across the north; the enemy's tents in their camp behind it.
    /// </summary>
    static List<IslandProp> PlaceDecorations(TerrainSurface surface)
    {
        var result = new List<IslandProp>();
        for (int i = 0; i < palmBearings.Length; i++)
            result.Add(new IslandProp(IslandProp.palm, Foot(surface, CoastPoint(palmBearings[i], 2.3f)), palmBearings[i] - 90f, SizeOf(i + 1)));

        // Spikes every few steps from coast to coast, a flag post every third place, two flags at the gap.
        int n = 0;
        for (float x = -31f; x <= 31f; x += 3.1f)
        {
            if (MathF.Abs(x) < dangerGapHalfWidth) continue;
            float z = dangerLineZ + 0.9f * MathF.Sin(x * 0.37f);
            var at = new Vector2(x, z);
            if (T.Inland(x, z) < 2f) continue;
            bool flag = n++ % 3 == 1;
            result.Add(new IslandProp(flag ? IslandProp.flagPost : IslandProp.spikeStone, Foot(surface, at), n * 53f % 360f, SizeOf(n)));
        }
        foreach (float side in new[] { -1f, 1f })
            result.Add(new IslandProp(IslandProp.flagPost, Foot(surface, new Vector2(side * (dangerGapHalfWidth - 0.4f), dangerLineZ)), side < 0 ? 180f : 0f));

        Vector2[] tents = [enemyCamp + new Vector2(-6f, 2.5f), enemyCamp + new Vector2(5.5f, 3f), enemyCamp + new Vector2(-0.5f, 7f)];
        for (int i = 0; i < tents.Length; i++)
            result.Add(new IslandProp(IslandProp.tent, Foot(surface, tents[i]), i * 40f, 1f));
        return result;
    }
}
