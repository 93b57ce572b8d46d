using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Balance;
using Kesma.Content.Enemies;
using Kesma.Content.Gathering;
using Kesma.Content.Props;
using Kesma.Content.Trading;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// Everything of the stage beyond the home island: the outer islands with their docks, trees and rocks,
/// traders and raiders; the reefs that part the waters; the surface ships sail on; and what keeps hulls off
/// the land and inside the world. The walls across the channels and the ships are built by their own builders
/// from <see cref="SeaLayout"/>.
/// </summary>
public static class Archipelago
{
    /// <summary>Fernwood: dark woods of cedars and firs on a green hill, granite among them.</summary>
    public static readonly OuterIslandPlan fernwood = new(SeaLayout.fernwood, SeaLayout.fernwoodDock,
        GameBalance.cedarTree, GameBalance.graniteRock,
        grass: Palette.grassDark, meadow: Palette.leaves1, decoration: IslandProp.tallTree,
        campBearing: SeaLayout.fernwoodDock.yawDegrees + 180f, hillHeight: 0.9f, seed: 4);

    /// <summary>Greystone: pale stony meadows under a cliff-sided mesa of bare rock, boulders strewn about.</summary>
    public static readonly OuterIslandPlan greystone = new(SeaLayout.greystone, SeaLayout.greystoneDock,
        GameBalance.ironwoodTree, GameBalance.basaltRock,
        grass: Palette.grassLight, meadow: Color.Lerp(Palette.grassLight, Palette.stone, 0.5f), decoration: IslandProp.rock,
        campBearing: SeaLayout.greystoneDock.yawDegrees + 180f, hillHeight: 0.4f,
        mesaBearing: SeaLayout.greystoneDock.yawDegrees + 95f, mesaRadius: 4.5f, mesaHeight: 2.4f, seed: 5);

    public static readonly OuterIslandPlan[] plans = [fernwood, greystone];

    /// <summary>How far beyond an island's shore the player must come for its trees, rocks and raiders to wake.</summary>
    public const float wakeReach = 35f;

    /// <summary>
    /// Starts working out every outer island's meshes and places on spare threads, for a stage that builds its
    /// home island first and hands the result to <see cref="Build"/>: the same islands, made meanwhile.
    /// </summary>
    public static Task<OuterIslandShape>[] ShapeAhead() =>
        plans.Select(plan => Task.Run(() => OuterIsland.ShapeOf(plan))).ToArray();

    /// <summary>
    /// Builds the outer islands, adding their ground to the land surface <paramref name="land"/> (built later
    /// in the frame, so its polygons may still grow), and the sea around them all. Returns the islands' layouts.
    /// <paramref name="shapes"/>, from <see cref="ShapeAhead"/>, are the islands' shapes in plan order; without
    /// them each is worked out here.
    /// </summary>
    public static IReadOnlyList<IslandLayout> Build(SceneBuilder scene, NavMeshSurface land, Task<OuterIslandShape>[]? shapes = null)
    {
        var layouts = new List<IslandLayout>();
        for (int i = 0; i < plans.Length; i++)
        {
            var plan = plans[i];
            var layout = shapes == null ? OuterIsland.Build(scene, plan) : OuterIsland.Build(scene, plan, shapes[i].GetAwaiter().GetResult());
            layouts.Add(layout);
            land.polygons.AddRange(layout.walkablePolygons.Select(p => new NavWalkablePolygon(p, NavArea.Walkable)));
            var name = plan.sea.name;
            var props = scene.Object(name + " props");
            PropObstacles.AddTo(scene, props, layout.decorations);
            var gatherables = Gatherables.Place(scene, layout.gatherables, name + " gatherables");
            var camp = layout.pointsOfInterest[EnemyCamp.campPoint];
            // The raiders face out of their camp, towards the middle of the island, as the home camp's face south.
            float inward = SeaLayout.BearingOf(plan.sea.centre - camp);
            var raiders = EnemyCamp.Raiders(scene, camp, name + " raider ", inward - 180f);
            var sleeper = scene.Object(name + " sleeper", plan.sea.centre).AddComponent<IslandSleeper>();
            sleeper.centre = plan.sea.centre;
            sleeper.wakeDistance = plan.sea.radius + wakeReach;
            // The decorations' obstacles too: cutting them out of the land's mesh is most of an island's start-up.
            sleeper.sleepers.Add(props);
            sleeper.sleepers.Add(gatherables);
            sleeper.sleepers.AddRange(raiders.Select(r => r.sceneObject));
            sleeper.standIns.Add(IslandSleeperStandIn.Build(scene, layout.gatherables, name + " woods from afar"));
            // The stage opens on the home island, far from here: asleep from the start, though made with the stage,
            // so that the ship's coming only switches it on.
            sleeper.SleepFromTheStart(scene);
            TradingPost.Outpost(scene, name, layout.pointsOfInterest[TradingPost.tradingPostPoint], plan.dock.yawDegrees + 180f,
                layout.pointsOfInterest[TradingPost.mainTraderPoint], plan.dock.yawDegrees);
        }
        Sea(scene);
        return layouts;
    }

    /// <summary>The reefs, the ships' surface and the bounds: all a sailing scene needs of the sea, islands aside.</summary>
    public static void Sea(SceneBuilder scene)
    {
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        // Each reef's meshes depend on its plan alone: all made at once on spare threads.
        var reefs = new List<Mesh>[SeaLayout.reefs.Length];
        Parallel.For(0, reefs.Length, i => reefs[i] = ReefMesh.Build(SeaLayout.reefs[i], i + 1));
        for (int i = 0; i < SeaLayout.reefs.Length; i++)
        {
            var reef = scene.Object("reef " + (i + 1));
            foreach (var stretch in reefs[i])
                scene.Object(stretch.name, parent: reef).AddComponent<MeshRenderer>().Use(stretch, outlined);
        }
        SeaNavigation.Build(scene);
        SeaBounds.Build(scene);
    }
}
