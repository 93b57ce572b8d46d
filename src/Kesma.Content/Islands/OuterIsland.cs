using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// Builds one island out across the sea from its plan: ground and shallows drawn round the island's centre,
/// the dock's deck, the decorations that give the island its look, the trees and rocks to gather, and the
/// places of its trading post and raiders' camp. Everything that is drawn sits in a few meshes of the island's
/// own, so the camera drops the whole island when it is out of view.
/// </summary>
public static class OuterIsland
{
    /// <summary>How far in from the dock's foot the trading post stands, and the trader beside it.</summary>
    public const float tradingInland = 9f;

    /// <summary>How far in from the coast the raiders' camp lies.</summary>
    public const float campInland = 11f;

    /// <summary>No tree or rock stands closer than this to another, to the camp's centre or to the trading post.</summary>
    const float gatherableSpacing = 2.9f;
    const float campClearance = 6.5f;
    const float tradingClearance = 5f;

    public static IslandLayout Build(SceneBuilder scene, OuterIslandPlan plan) => Build(scene, plan, ShapeOf(plan));

    /// <summary>Puts an island whose shape was worked out beforehand (<see cref="ShapeOf"/>) into the scene.</summary>
    public static IslandLayout Build(SceneBuilder scene, OuterIslandPlan plan, OuterIslandShape shape)
    {
        var sea = plan.sea;
        var root = scene.Object(sea.name, sea.centre);
        var plain = ToonShader.Create(Color.white);
        scene.Object(sea.name + " ground", parent: root).AddComponent<MeshRenderer>().Use(shape.ground, plain);
        scene.Object(sea.name + " shallows", parent: root).AddComponent<MeshRenderer>().Use(shape.shallows, plain);

        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        var dock = scene.Object(sea.name + " dock", plan.dock.foot with { Y = SeaLayout.deckHeight - 0.45f });
        dock.transform.localEulerAngles = new Vector3(0f, plan.dock.yawDegrees, 0f);
        dock.AddComponent<MeshRenderer>().Use(shape.dock, outlined);

        PropShadows.Add(scene, root, shape.decorations);
        // Decorations are placed in the world; their merged meshes hang off the scene's origin, not the island's.
        scene.Object(sea.name + " trees").AddComponent<MeshRenderer>().Use(shape.trees, outlined);
        scene.Object(sea.name + " rocks").AddComponent<MeshRenderer>().Use(shape.rocks, outlined);

        return new IslandLayout(shape.walkable, plan.dock.playerLandPoint, shape.points, shape.decorations, sea.radius, shape.gatherables);
    }

    /// <summary>Works out an island's meshes and places from its plan; touches no scene, so any thread may call it.</summary>
    public static OuterIslandShape ShapeOf(OuterIslandPlan plan)
    {
        var sea = plan.sea;
        var terrain = new OuterIslandTerrain(plan);
        var mesher = new TerrainMesher { size = 2f * (sea.radius + 5f), cells = (int)((sea.radius + 5f) * 1.5f), seed = plan.seed + 20 };
        var ground = mesher.Build(sea.name + " ground", terrain.Height, (c, n) => GroundColour(plan, terrain, c, n));
        var shallows = Shallows(sea, plan.seed);
        var dock = IslandMeshes.Dock(plan.dock.deckLength);

        Vector3 World(Vector2 local) => OnGround(mesher.surface, terrain, sea.centre, local);
        var places = Places(plan, terrain);
        var points = new Dictionary<string, Vector3>
        {
            ["dock"] = plan.dock.playerLandPoint,
            ["trading post"] = World(places.trading),
            ["main trader"] = World(places.trader),
            ["enemy camp"] = World(places.camp),
        };

        var gatherables = PlaceGatherables(plan, terrain, mesher.surface, places);
        var decorations = PlaceDecorations(plan, terrain, mesher.surface, places, gatherables);
        var trees = PropMeshes.Merge(decorations, static p => !IslandProp.IsStony(p.kind), sea.name + " trees");
        var rocks = PropMeshes.Merge(decorations, static p => IslandProp.IsStony(p.kind), sea.name + " rocks");

        var walkable = mesher.walkable.Select(p => p.Select(v => v + sea.centre).ToArray()).ToList();
        return new OuterIslandShape(ground, shallows, dock, points, gatherables, decorations, trees, rocks, walkable);
    }

    /// <summary>Where the trading post, its trader and the camp stand, in the island's own space.</summary>
    public readonly record struct IslandPlaces(Vector2 dockFoot, Vector2 trading, Vector2 trader, Vector2 camp);

    public static IslandPlaces Places(OuterIslandPlan plan, OuterIslandTerrain terrain)
    {
        var sea = plan.sea;
        Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        var foot = Flat(plan.dock.foot - sea.centre);
        var inward = -Flat(SeaLayout.Bearing(plan.dock.yawDegrees));
        var right = Flat(SeaLayout.Right(plan.dock.yawDegrees));
        var trading = foot + inward * tradingInland + right * 3.2f;
        var trader = foot + inward * (tradingInland - 3.5f) - right * 3f;
        var campDir = Flat(SeaLayout.Bearing(plan.campBearing));
        var camp = campDir * (terrain.plan.sea.coast(campDir.X, campDir.Y) - campInland);
        return new IslandPlaces(foot, trading, trader, camp);
    }

    static Vector3 OnGround(TerrainSurface surface, OuterIslandTerrain terrain, Vector3 centre, Vector2 local) =>
        new Vector3(local.X, surface.HeightAt(local.X, local.Y) ?? terrain.Height(local.X, local.Y), local.Y) + centre;

    static Color GroundColour(OuterIslandPlan plan, OuterIslandTerrain terrain, Vector3 c, Vector3 normal)
    {
        float x = c.X, z = c.Z;
        if (normal.Y < 0.8f || terrain.MesaRise(x, z) > 0.5f)
            return ((int)MathF.Floor(x * 1.7f + z * 2.3f) & 1) == 0 ? Palette.stone : Palette.stoneDark;
        if (c.Y < 0.14f) return Palette.wetSand;
        if (terrain.Inland(x, z) < StageOneTerrain.beachWidth) return Palette.sand;
        var places = Places(plan, terrain);
        if (DistanceToSegment(new Vector2(x, z), places.dockFoot, places.trading) < 1.1f) return Palette.sand;
        if (Vector2.Distance(new Vector2(x, z), places.camp) < 5.5f) return Palette.wetSand;
        bool patch = MathF.Sin(x * 0.23f + plan.seed) * MathF.Cos(z * 0.19f - 0.5f * plan.seed) > 0.55f;
        return patch ? plan.meadow : plan.grass;
    }

    /// <summary>Shallow turquoise round the beach fading out to the deep sea, and a line of foam, a little above the sea.</summary>
    static Mesh Shallows(SeaIsland sea, int seed)
    {
        const int sides = 48;
        var b = new MeshBuilder(30 + seed) { colorJitter = 0.03f };
        Vector3 Ring(float outFromCoast, float lift, int side)
        {
            float a = MathF.Tau * side / sides;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            return dir * (sea.coast(dir.X, dir.Z) + outFromCoast) + new Vector3(0f, lift, 0f);
        }
        var mid = Color.Lerp(Palette.shallowSea, Palette.deepSea, 0.5f);
        for (int s = 0; s < sides; s++)
        {
            b.Quad(Ring(-2f, 0.02f, s), Ring(4.5f, 0.02f, s), Ring(4.5f, 0.02f, s + 1), Ring(-2f, 0.02f, s + 1), Palette.shallowSea);
            b.Quad(Ring(4.5f, 0.02f, s), Ring(9f, 0.01f, s), Ring(9f, 0.01f, s + 1), Ring(4.5f, 0.02f, s + 1), mid);
            float outer = 1.5f + 0.25f * MathF.Sin(s * 1.7f);
            b.Quad(Ring(0.7f, 0.035f, s), Ring(outer, 0.035f, s), Ring(outer, 0.035f, s + 1), Ring(0.7f, 0.035f, s + 1), Palette.foam);
        }
        return b.Build(sea.name + " shallows");
    }

    /// <summary>A repeatable 0..1 value for the n-th draw of a channel, so an island is the same every run.</summary>
    static float Hash(int n, int channel, int seed)
    {
        uint h = (uint)(n * 73856093) ^ (uint)(channel * 19349663) ^ (uint)(seed * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Whether ground at a point is open, gentle grass a thing can stand on: off the beach and the mesa, clear of the places.</summary>
    static bool Open(OuterIslandTerrain terrain, IslandPlaces places, Vector2 p, float clearance)
    {
        if (terrain.Inland(p.X, p.Y) < StageOneTerrain.beachWidth + 1f) return false;
        if (terrain.MesaRise(p.X, p.Y) > 0f) return false;
        // Keep clear of the mesa's foot as well, where its cliff begins.
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            if (terrain.MesaRise(p.X + 2f * MathF.Sin(a), p.Y + 2f * MathF.Cos(a)) > 0f) return false;
        }
        if (Vector2.Distance(p, places.camp) < campClearance + clearance) return false;
        if (Vector2.Distance(p, places.trading) < tradingClearance + clearance) return false;
        if (Vector2.Distance(p, places.trader) < tradingClearance - 1.5f + clearance) return false;
        return DistanceToSegment(p, places.dockFoot, places.trading) > 2.2f + clearance;
    }

    static List<GatherableSpot> PlaceGatherables(OuterIslandPlan plan, OuterIslandTerrain terrain, TerrainSurface surface, IslandPlaces places)
    {
        var spots = new List<GatherableSpot>();
        var taken = new List<Vector2>();
        // Trees grow on the side of the island to the dock's left, rocks to its right, both reaching round to the camp.
        void Run(Gathering.GatherableKind kind, float fromBearing, int wanted, int channel, float scale)
        {
            for (int n = 0, placed = 0; n < 400 && placed < wanted; n++)
            {
                float bearing = fromBearing + 150f * Hash(n, channel, plan.seed);
                var dir = SeaLayout.Bearing(bearing);
                float reach = plan.sea.coast(dir.X, dir.Z);
                float r = reach * (0.2f + 0.62f * Hash(n, channel + 1, plan.seed));
                var p = new Vector2(dir.X * r, dir.Z * r);
                if (!Open(terrain, places, p, 0.5f) || taken.Any(t => Vector2.Distance(t, p) < gatherableSpacing)) continue;
                taken.Add(p);
                var foot = OnGround(surface, terrain, plan.sea.centre, p) - new Vector3(0f, Gathering.Gatherables.islandFootSink, 0f);
                spots.Add(new GatherableSpot(kind.resource, foot, Hash(n, channel + 2, plan.seed) * 360f, scale * (0.92f + 0.16f * Hash(n, channel + 3, plan.seed))));
                placed++;
            }
        }
        Run(plan.tree, plan.dock.yawDegrees + 195f, 10, 10, 1.15f);
        Run(plan.rock, plan.dock.yawDegrees + 15f, 7, 20, 1.1f);
        return spots;
    }

    static List<IslandProp> PlaceDecorations(OuterIslandPlan plan, OuterIslandTerrain terrain, TerrainSurface surface, IslandPlaces places, List<GatherableSpot> gatherables)
    {
        var result = new List<IslandProp>();
        var sea = plan.sea;
        Vector3 Foot(Vector2 p) => OnGround(surface, terrain, sea.centre, p) - new Vector3(0f, Gathering.Gatherables.islandFootSink, 0f);
        bool Clear(Vector2 p, float room) =>
            gatherables.All(g => Vector2.Distance(new Vector2(g.position.X - sea.centre.X, g.position.Z - sea.centre.Z), p) > room)
            && result.All(d => Vector2.Distance(new Vector2(d.position.X - sea.centre.X, d.position.Z - sea.centre.Z), p) > room);

        // Palms round the beach, clear of the dock.
        for (int i = 0; i < 12; i++)
        {
            float bearing = 30f * i + 11f * plan.seed;
            if (MathF.Abs(((bearing - plan.dock.yawDegrees) % 360f + 540f) % 360f - 180f) < 22f) continue;
            var dir = SeaLayout.Bearing(bearing);
            var p = new Vector2(dir.X, dir.Z) * (sea.coast(dir.X, dir.Z) - 2.3f);
            if (!Clear(p, 2f)) continue;
            result.Add(new IslandProp(IslandProp.palm, Foot(p), bearing - 90f, 0.9f + 0.2f * Hash(i, 40, plan.seed)));
        }

        // The island's own look: a wood of its decoration kind on the open ground between the trees and rocks.
        for (int n = 0, placed = 0; n < 300 && placed < 16; n++)
        {
            float bearing = 360f * Hash(n, 50, plan.seed);
            var dir = SeaLayout.Bearing(bearing);
            float r = sea.coast(dir.X, dir.Z) * (0.15f + 0.7f * Hash(n, 51, plan.seed));
            var p = new Vector2(dir.X * r, dir.Z * r);
            if (!Open(terrain, places, p, 1f) || !Clear(p, 3f)) continue;
            result.Add(new IslandProp(plan.decoration, Foot(p), 360f * Hash(n, 52, plan.seed), 0.85f + 0.3f * Hash(n, 53, plan.seed)));
            placed++;
        }

        // The raiders' camp: tents round its centre and a ring of spikes and red flags.
        Vector2[] tents = [new(-5.5f, 2.5f), new(5f, 3f), new(-0.5f, 6.5f)];
        var campDir = Vector2.Normalize(places.camp);
        var campRight = new Vector2(campDir.Y, -campDir.X);
        for (int i = 0; i < tents.Length; i++)
        {
            var p = places.camp + (campRight * tents[i].X + campDir * tents[i].Y) * 0.75f;
            result.Add(new IslandProp(IslandProp.tent, Foot(p), i * 40f, 1f));
        }
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 8f;
            var p = places.camp + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 6.8f;
            // Leave the side facing the island's middle open: that is where the player comes from.
            if (Vector2.Dot(Vector2.Normalize(p - places.camp), -campDir) > 0.75f) continue;
            if (terrain.Inland(p.X, p.Y) < 2f) continue;
            result.Add(new IslandProp(i % 3 == 1 ? IslandProp.flagPost : IslandProp.spikeStone, Foot(p), i * 53f, 1f));
        }
        return result;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
