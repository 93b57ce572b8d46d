using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Gathering;
using Kesma.Content.Islands;
using Kesma.Content.Trading;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Islands;

/// <summary>
/// The outer islands as the stage builds them: walkable from their docks to their traders and camps, their
/// trees and rocks on land and of the harder kinds, and the sea's bounds holding a hull off every coast.
/// </summary>
[Collection("Serial")]
public sealed class ArchipelagoTests
{
    /// <summary>The outer islands' layouts, each built on its own in a bare scene.</summary>
    static readonly Lazy<IslandLayout[]> layouts = new(() => Archipelago.plans.Select(plan =>
    {
        IslandLayout? layout = null;
        using (TestHost.Start(scene => layout = OuterIsland.Build(scene, plan))) { }
        return layout!;
    }).ToArray());

    /// <summary>The whole first stage, as it is played.</summary>
    static TestHost StartStage()
    {
        var host = TestHost.Start(GameScenes.Create(), 1);
        host.Step(3);
        return host;
    }

    static NavMesh Land() => NavigationSystem.current!.GetMesh(0)!;

    public static TheoryData<int> Islands => [.. Enumerable.Range(0, Archipelago.plans.Length)];

    [Theory, MemberData(nameof(Islands))]
    public void From_the_dock_the_player_walks_to_the_trading_post_the_trader_and_the_camp(int index)
    {
        var layout = layouts.Value[index];
        using var host = StartStage();
        var land = Land();
        var dock = layout.pointsOfInterest["dock"];
        Assert.True(land.SamplePosition(dock, 0.3f, NavArea.All, out _), "the dock's landing point is off the walkable ground");
        var path = new NavPath();
        // The trading post and the trader stand on their own obstacles: the walk ends at their side.
        foreach (var (place, within) in new[] { (TradingPost.tradingPostPoint, 3f), (TradingPost.mainTraderPoint, 1.5f), ("enemy camp", 1.5f) })
        {
            var to = layout.pointsOfInterest[place];
            Assert.True(land.FindPath(dock, to, NavArea.All, path), place);
            Assert.True(Vector2.Distance(new(path.end.X, path.end.Z), new(to.X, to.Z)) < within, $"the walk to the {place} ends {path.end}, short of {to}");
        }
    }

    [Theory, MemberData(nameof(Islands))]
    public void Trees_and_rocks_stand_on_the_islands_walkable_land_clear_of_the_beach_and_are_of_its_kinds(int index)
    {
        var plan = Archipelago.plans[index];
        var layout = layouts.Value[index];
        var terrain = new OuterIslandTerrain(plan);
        var builder = new NavMeshBuilder();
        foreach (var polygon in layout.walkablePolygons) builder.AddPolygon(polygon);
        var ground = builder.Build();
        Assert.True(layout.gatherables.Count(g => g.kind == plan.tree.resource) >= 8, "too few trees");
        Assert.True(layout.gatherables.Count(g => g.kind == plan.rock.resource) >= 5, "too few rocks");
        foreach (var spot in layout.gatherables)
        {
            var foot = spot.position + new Vector3(0f, Gatherables.islandFootSink, 0f);
            Assert.True(ground.SamplePosition(foot, 0.05f, NavArea.All, out var hit), $"{spot.kind} at {spot.position} is off the walkable ground");
            Assert.InRange(hit.position.Y - foot.Y, -0.02f, 0.02f);
            var local = spot.position - plan.sea.centre;
            Assert.True(terrain.Inland(local.X, local.Z) > StageOneTerrain.beachWidth, $"{spot.kind} at {spot.position} stands on the beach");
        }
    }

    [Fact]
    public void The_outer_kinds_are_harder_or_worth_more_than_the_home_ones_and_the_best_tools_still_break_them()
    {
        const int bestBlow = (GameBalance.toolModelLevels - 1) * GameBalance.toolDamagePerLevel;
        foreach (var tool in new[] { HandPropType.Axe, HandPropType.Pickaxe })
        {
            var kinds = GameBalance.gatherables.Concat(GameBalance.outerGatherables).Where(k => k.tool == tool).OrderBy(k => k.resource).ToArray();
            for (int i = 1; i < kinds.Length; i++)
            {
                var (before, now) = (kinds[i - 1], kinds[i]);
                Assert.True(now.hardness >= before.hardness, $"{now.name} is softer than {before.name}");
                Assert.True(now.hardness > before.hardness || now.stages * now.pieceAmount > before.stages * before.pieceAmount || now.coolDownSeconds > before.coolDownSeconds,
                    $"{now.name} is no step up from {before.name}");
            }
            Assert.All(kinds, k => Assert.True(k.hardness <= bestBlow, $"{k.name} cannot be broken by the best {tool}"));
        }
        Assert.Equal([Kesma.Game.Economy.ResourceType.Lumber3, Kesma.Game.Economy.ResourceType.Stone3], new[] { Archipelago.fernwood.tree.resource, Archipelago.fernwood.rock.resource });
        Assert.Equal([Kesma.Game.Economy.ResourceType.Lumber4, Kesma.Game.Economy.ResourceType.Stone4], new[] { Archipelago.greystone.tree.resource, Archipelago.greystone.rock.resource });
    }

    [Theory, MemberData(nameof(Islands))]
    public void Every_outer_island_has_a_trading_post_with_its_keeper_and_a_camp_of_raiders(int index)
    {
        using var host = StartStage();
        var plan = Archipelago.plans[index];
        bool Near(SceneObject o) => Vector3.Distance(o.transform.position, plan.sea.centre) < plan.sea.radius;
        var raiders = new List<Kesma.Game.Combat.Enemy>();
        SceneManager.FindComponents(raiders, includeInactive: true);
        Assert.Equal(4, raiders.Count(r => Near(r.sceneObject) && r.sceneObject.name.StartsWith(plan.sea.name + " raider ")));
        Assert.True(Near(host.Find(plan.sea.name + " trader")));
        var stalls = new List<Kesma.Game.Economy.TraderBuilding>();
        SceneManager.FindComponents(stalls);
        Assert.Single(stalls, s => Near(s.sceneObject));
    }

    [Theory, MemberData(nameof(Islands))]
    public void An_outer_islands_trees_rocks_and_raiders_sleep_until_the_player_comes_and_sleep_again_when_it_leaves(int index)
    {
        using var host = StartStage();
        var plan = Archipelago.plans[index];
        var sleeper = host.Find(plan.sea.name + " sleeper").GetComponent<IslandSleeper>()!;
        var gatherables = host.Find(plan.sea.name + " gatherables");
        var raider = host.Find(plan.sea.name + " raider 1");
        var woods = host.Find(plan.sea.name + " woods from afar");
        Assert.False(sleeper.isAwake);
        Assert.False(gatherables.activeSelf || raider.activeSelf);
        // Seen from the sea its trees and rocks stand while they sleep: the stand-ins are drawn in their place.
        Assert.True(woods.activeSelf);

        var player = Kesma.Game.Player.AgentMover.instance.sceneObject;
        var home = player.transform.position;
        void Go(Vector3 to)
        {
            player.GetComponent<NavAgent>()!.Warp(to);
            host.Step(2);
        }
        Go(plan.dock.playerLandPoint);
        Assert.True(sleeper.isAwake);
        Assert.True(gatherables.activeSelf && raider.activeSelf);
        Assert.False(woods.activeSelf);
        // Awake, its trees take hits as they would on the home island.
        var trees = gatherables.GetComponentsInChildren<GatherableController>();
        Assert.All(trees, t => Assert.True(t.IsValidTarget()));
        Go(home);
        Assert.False(sleeper.isAwake);
        Assert.False(gatherables.activeSelf || raider.activeSelf);
        Assert.True(woods.activeSelf);
    }

    [Theory, MemberData(nameof(Islands))]
    public void The_stand_ins_of_a_sleeping_island_are_its_trees_and_rocks_where_and_as_they_stand(int index)
    {
        using var host = StartStage();
        var plan = Archipelago.plans[index];
        var woods = host.Find(plan.sea.name + " woods from afar");
        var mesh = woods.GetComponent<Kesma.Platform.Rendering.MeshRenderer>()!.mesh!;
        var merged = mesh.indices.Select(i => mesh.positions[i]).ToArray();
        var expected = new List<Vector3>();
        foreach (var g in host.Find(plan.sea.name + " gatherables").GetComponentsInChildren<GatherableController>(includeInactive: true))
        {
            var standing = g.parts[0].GetComponentInChildren<Kesma.Platform.Rendering.MeshRenderer>(includeInactive: true)!;
            var model = standing.mesh!;
            expected.AddRange(model.indices.Select(i => standing.transform.TransformPoint(model.positions[i])));
        }

        Assert.Equal(expected.Count, merged.Length);
        for (int i = 0; i < merged.Length; i++)
            Assert.True(Vector3.Distance(expected[i], woods.transform.TransformPoint(merged[i])) < 1e-3f, $"corner {i} is at {merged[i]}, the real one at {expected[i]}");
    }

    /// <summary>
    /// The island's trees, rocks, raiders and their obstacles are made with the stage and only switched on and
    /// off as the player comes and goes: the first wake, like every later one, cuts the obstacles in, puts the
    /// bodies back in the physics world and swaps the woods seen from afar for the real ones, all without
    /// allocating, in the waking frame and after.
    /// </summary>
    [Theory, MemberData(nameof(Islands))]
    public void Waking_an_outer_island_first_and_again_switches_its_woods_raiders_and_obstacles_on_without_allocating(int index)
    {
        using var host = StartStage();
        var plan = Archipelago.plans[index];
        var sleeper = host.Find(plan.sea.name + " sleeper").GetComponent<IslandSleeper>()!;
        // Only this island wakes: the patrols out at sea near it have sleepers of their own, and their ships'
        // arrival belongs to the fights at sea.
        var all = new List<IslandSleeper>();
        SceneManager.FindComponents(all, includeInactive: true);
        foreach (var other in all)
            if (other != sleeper) other.wakeDistance = -1f;
        var bodies = new List<RigidBody>();
        foreach (var o in sleeper.sleepers) o.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.True(bodies.Count >= 20, $"only {bodies.Count} bodies sleep on the island");
        var trees = host.Find(plan.sea.name + " gatherables").GetComponentsInChildren<GatherableController>(includeInactive: true);
        var woods = host.Find(plan.sea.name + " woods from afar");
        var physics = host.host.GetSystem<PhysicsSystem>()!;
        var hits = new Collider[16];
        int BodiesAtTheTrees()
        {
            int found = 0;
            foreach (var tree in trees)
                found += PhysicsWorld.OverlapSphere(tree.transform.position + new Vector3(0f, 0.6f, 0f), 0.2f, hits, LayerMask.Everything, QueryTriggers.Include);
            return found;
        }
        var player = Kesma.Game.Player.AgentMover.instance.sceneObject.GetComponent<NavAgent>()!;
        var home = player.transform.position;
        var land = Land();
        int asleepBodies = physics.bodyCount;
        Assert.Equal(0, BodiesAtTheTrees());
        // Up on the island's hill, away from its dock and trading post, whose own arrivals are theirs.
        var hill = plan.sea.centre;
        void Visit()
        {
            player.Warp(hill);
            host.Step(30);
            Assert.True(sleeper.isAwake);
            Assert.Equal(asleepBodies + bodies.Count, physics.bodyCount);
            Assert.All(bodies, b => Assert.True(b.isActiveAndEnabled));
            Assert.All(trees, t => Assert.True(t.IsValidTarget()));
            Assert.True(BodiesAtTheTrees() >= trees.Count, "a woken tree or rock is missing from the physics world");
            Assert.False(woods.activeSelf);
            player.Warp(home);
            host.Step(30);
            Assert.False(sleeper.isAwake);
            Assert.Equal(asleepBodies, physics.bodyCount);
            Assert.Equal(0, BodiesAtTheTrees());
            Assert.True(woods.activeSelf);
        }

        // Two seconds warm the stage's first frames; the island has not been visited yet.
        host.StepSeconds(2);
        var before = host.allocatedInFrames;
        var cuts = land.version;
        Visit();
        Visit();
        Visit();

        Assert.True(land.version >= cuts + 6, "the island's obstacles should have been cut in and out of the land at each visit");
        Assert.Equal(0, host.allocatedInFrames - before);
    }

    /// <summary>A hull pushed at full speed towards land or out of the world, the way a ship under thrust would be.</summary>
    sealed class Ram : Behaviour
    {
        public Vector3 velocity;
        protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.velocity = velocity;
    }

    /// <summary>Start points at sea and which way each hull is driven: at every coast, across the closed reef and out of the world.</summary>
    public static TheoryData<string> Runs => [.. SeaLayout.islands.Select(i => i.name), "closed reef", "world edge"];

    static (Vector3 start, Vector3 heading) Run(string name)
    {
        if (name == "world edge") return (SeaLayout.Bearing(300f) * (SeaLayout.worldEdgeRadius - 12f), SeaLayout.Bearing(300f));
        if (name == "closed reef")
        {
            // From the home waters, a little clockwise of the reef that has no channel, straight across it.
            var at = SeaLayout.Bearing(SeaLayout.reefBearings[0] + 8f) * 90f;
            return (at, -SeaLayout.Right(SeaLayout.reefBearings[0]));
        }
        var island = SeaLayout.Island(name)!;
        // On the side away from its dock, if it has one, so nothing but the coast is in the way; the home
        // island's far side has a reef by it, so there the run comes from the middle of the eastern water.
        float bearing = island == SeaLayout.home ? 64f : (SeaLayout.docks.FirstOrDefault(d => d.island == name)?.yawDegrees ?? 0f) + 180f;
        return (island.FromCoast(bearing, 12f), -SeaLayout.Bearing(bearing));
    }

    [Theory, MemberData(nameof(Runs))]
    public void A_hull_driven_at_a_coast_a_reef_or_the_edge_of_the_world_is_held_at_sea(string run)
    {
        var (start, heading) = Run(run);
        RigidBody hull = null!;
        using var host = TestHost.Start(scene =>
        {
            SeaBounds.Build(scene);
            var ship = scene.Object("hull", start with { Y = 0.5f });
            ship.transform.rotation = SeaLayout.Yaw(SeaLayout.BearingOf(heading));
            hull = ship.AddComponent<RigidBody>();
            hull.useGravity = false;
            hull.constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
            var capsule = ship.AddComponent<CapsuleCollider>();
            capsule.direction = CapsuleDirection.Z;
            capsule.radius = 1.2f;
            capsule.height = 5f;
            ship.AddComponent<Ram>().velocity = heading * 12f;
        });
        host.StepSeconds(4);
        var at = hull.transform.position;
        if (run == "world edge") Assert.True(new Vector2(at.X, at.Z).Length() < SeaLayout.worldEdgeRadius, $"the hull left the world at {at}");
        else if (run == "closed reef") Assert.Equal(0, SeaLayout.WaterOf(at));
        else Assert.True(SeaLayout.Island(run)!.OffShore(at) > 0.5f, $"the hull was driven onto {run}: {at}");
        // And it did go as far as it could: it is not stuck where it started.
        Assert.True(Vector3.Distance(at, start with { Y = 0.5f }) > 5f, $"the hull never moved from {start}");
    }
}
