/*
 * Builds the first island in a headless host and tests the layout it returns against its
 * navigation mesh, its drawn ground and its rendering cost. Most tests call Start for the host and
 * layout, then Navigation to turn the walkable polygons into a mesh they can query for heights and
 * paths. Places are looked up by name in pointsOfInterest, so those names are a contract between
 * the island and these tests. The helpers at the end find the drawn height under a point and a
 * mesh's mean brightness. A test owns the host it starts and must dispose it.
 */
using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Game.Economy;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Art;

/// <summary>The first island: its walkable ground against what is drawn, its places, decorations and cost.</summary>
[Collection("Serial")]
public sealed class StageOneIslandTests
{
    /// <summary>
    /// Builds the island inside the host's scene callback, which has to run before TestHost.Start
    /// returns for the layout to be set. The host is handed over still running, so callers put it
    /// in a using variable.
    /// </summary>
    static (TestHost host, IslandLayout layout) Start()
    {
        IslandLayout? layout = null;
        var host = TestHost.Start(scene => layout = StageOneIsland.Build(scene));
        return (host, layout!);
    }

    /// <summary>
    /// Makes a new mesh from the layout on each call, so obstacles that one test adds cannot reach
    /// another. The builder is passed out because the warnings stay on it, not on the mesh.
    /// </summary>
    static NavMesh Navigation(IslandLayout layout, out NavMeshBuilder builder)
    {
        builder = new NavMeshBuilder();
        foreach (var polygon in layout.walkablePolygons) builder.AddPolygon(polygon);
        return builder.Build();
    }

    [Fact]
    public void The_walkable_ground_builds_into_a_navigation_mesh_without_warnings()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out var builder);
        // A layout with no polygons might raise no warning either, so the mesh is also checked for
        // being non-empty.
        Assert.Empty(builder.warnings);
        Assert.False(nav.isEmpty);
    }

    [Fact]
    public void The_spawn_and_every_named_place_lie_on_the_walkable_ground_at_its_height()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        // The spawn is a property of the layout, so it is appended as one more named pair and goes
        // through the same check as the places.
        var places = layout.pointsOfInterest.Append(new("spawn", layout.spawnPoint));
        foreach (var (name, point) in places)
        {
            // The search distance is only 0.05, so a place standing just off the edge is reported
            // instead of being snapped to ground farther away. The height is then held to a
            // hundredth of a unit.
            Assert.True(nav.SamplePosition(point, 0.05f, NavArea.All, out var hit), $"{name} at {point} is off the walkable ground");
            Assert.InRange(hit.position.Y - point.Y, -0.01f, 0.01f);
        }
    }

    /// <summary>Every place the stage or a later site is put at.</summary>
    public static TheoryData<string> Places =>
    [
        "respawn", "first-site", "axe pickup", "pickaxe site", "axe upgrade site", "pistol site", "ship site", "dock",
        "trading post", "main trader", "enemy camp", "ramp-foot", "plateau", "quarry ramp-foot", "quarry", "south-beach",
    ];

    /// <summary>
    /// These names index pointsOfInterest directly, so a place renamed or dropped from the layout
    /// fails here on the lookup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Each_named_place_can_be_walked_to_from_the_spawn(string place)
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var path = new NavPath();
        Assert.True(nav.FindPath(layout.spawnPoint, layout.pointsOfInterest[place], NavArea.All, path));
        // The status is checked besides the return value, so that a path ending short of the place
        // does not pass.
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Theory]
    [InlineData("plateau", "ramp-foot", "enemy camp")]
    [InlineData("quarry", "quarry ramp-foot", "enemy camp")]
    [InlineData("plateau", "ramp-foot", "pickaxe site")]
    public void A_plateau_is_reached_by_its_ramp_not_up_the_cliff(string top, string foot, string from)
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var path = new NavPath();
        var start = layout.pointsOfInterest[from];
        nav.FindPath(start, layout.pointsOfInterest[top], NavArea.All, path);
        // A way straight up the cliff would be far shorter than the walk round by the ramp's foot.
        var viaRamp = Vector3.Distance(start, layout.pointsOfInterest[foot])
            + Vector3.Distance(layout.pointsOfInterest[foot], layout.pointsOfInterest[top]);
        // With 20 units to the foot and 10 on to the top, viaRamp is 30 and a path of 25.5 to 42
        // passes. The slack below allows for cutting the corner at the foot, and the slack above
        // for going round things on the way.
        Assert.InRange(path.length, viaRamp * 0.85f, viaRamp * 1.4f);
        // Without a real rise there would be no cliff to avoid, and the length check would prove
        // little.
        Assert.True(layout.pointsOfInterest[top].Y - layout.spawnPoint.Y > 0.8f, $"{top} should stand a step above the start");
    }

    [Fact]
    public void The_navigation_heights_are_the_heights_of_the_drawn_ground()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var ground = host.Find("island ground").GetComponent<MeshRenderer>()!.mesh!;
        int checkedPoints = 0;
        // The uneven steps keep the samples from lining up with a regular grid of ground vertices.
        // They give 59 by 56 points, 3304 in all.
        for (float x = -40f; x <= 40f; x += 1.37f)
        for (float z = -40f; z <= 40f; z += 1.43f)
        {
            // Points off the walkable ground are skipped, which is why the count at the end is
            // needed: without it, a mesh that answered nowhere would pass.
            if (!nav.TryGetHeight(new Vector3(x, 5f, z), NavArea.All, out var walk)) continue;
            var drawn = DrawnHeight(ground, x, z);
            // A null here means that characters could walk where no ground is drawn.
            Assert.NotNull(drawn);
            Assert.InRange(walk - drawn!.Value, -0.01f, 0.01f);
            checkedPoints++;
        }
        Assert.True(checkedPoints > 2000, $"only {checkedPoints} sample points were walkable");
    }

    [Fact]
    public void Walkable_ground_stays_on_the_island_and_above_the_water()
    {
        var (host, layout) = Start();
        using var running = host;
        foreach (var polygon in layout.walkablePolygons)
        foreach (var corner in polygon)
        {
            // Only the corners are tested, which is enough for the height: a flat face is never
            // lower than its lowest corner.
            Assert.True(corner.Y > 0f, $"{corner} is under water");
            Assert.True(new Vector2(corner.X, corner.Z).Length() < layout.radius * 1.2f, $"{corner} is out past the coast");
        }
    }

    [Fact]
    public void Decorations_trees_and_rocks_stand_on_land_clear_of_the_paths_the_spawn_and_the_named_places()
    {
        var (host, layout) = Start();
        using var running = host;
        Assert.Contains(layout.decorations, d => d.kind == IslandProp.palm);
        Assert.Contains(layout.decorations, d => d.kind == IslandProp.spikeStone);
        Assert.Contains(layout.decorations, d => d.kind == IslandProp.flagPost);
        foreach (var d in layout.decorations.Concat(layout.gatherables.Select(g => g.standIn)))
        {
            var flat = new Vector2(d.position.X, d.position.Z);
            Assert.True(d.position.Y > 0f, $"{d.kind} at {d.position} stands in the sea");
            Assert.False(StageOneIsland.OnPath(flat), $"{d.kind} at {d.position} blocks a path");
            // Distances are taken in the ground plane, so a prop up on a plateau still counts as
            // crowding a place right below its edge.
            foreach (var (name, place) in layout.pointsOfInterest.Append(new("spawn", layout.spawnPoint)))
                Assert.True(Vector2.Distance(flat, new Vector2(place.X, place.Z)) > 2.5f, $"{d.kind} at {d.position} crowds {name}");
        }
    }

    [Fact]
    public void The_island_is_a_few_draw_calls_and_a_modest_share_of_the_frame()
    {
        IslandLayout? built = null;
        using var host = TestHost.Start(scene => GatherableStandIns.Build(scene, (built = StageOneIsland.Build(scene)).gatherables));
        var layout = built!;
        var renderers = host.Find("island").GetComponentsInChildren<MeshRenderer>()
            .Concat(host.Find("gatherables").GetComponentsInChildren<MeshRenderer>()).ToList();
        // Counts renderers, not passes; the second pass for outlines is charged to the triangle
        // sum below.
        Assert.InRange(renderers.Count, 7, 9);
        // Outlined meshes are drawn twice (the hull pass); a frame holds about 40,000 triangles in all, and
        // the character, the interface, pieces and enemies need their share of it.
        int drawn = renderers.Sum(r => r.mesh!.triangleCount * (r.values.hasOutline ? 2 : 1));
        // An outlined mesh of 3,000 triangles adds 6,000 here and a plain one 3,000. The lower end
        // catches an island that lost much of its geometry.
        Assert.InRange(drawn, 8000, 28000);
        var trees = renderers.Single(r => r.sceneObject.name == "gatherable trees").mesh!;
        // The trees share one mesh, so dividing by their number gives the mean per tree: 5,000
        // triangles over 50 trees is 100. Single throws if the trees are split over several
        // renderers of that name, or if there is none.
        Assert.InRange(trees.triangleCount / (float)layout.gatherables.Count(g => g.isTree), 60f, 140f);
        // Each far island is a mesh of its own, so one out of view is not drawn.
        foreach (var island in FarIslands.islands)
        {
            var far = renderers.Single(r => r.sceneObject.name == island.name);
            Assert.False(far.values.hasOutline);
            Assert.InRange(far.mesh!.triangleCount, 150, 1250);
        }
    }

    [Fact]
    public void The_first_game_walk_is_laid_out_in_order_from_the_landing_beach()
    {
        var (host, layout) = Start();
        using var running = host;
        var p = layout.pointsOfInterest;
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        // Uses the flat distance, so height differences do not count, and the limit itself is
        // already too far.
        static bool Near(GatherableSpot s, Vector3 at, float within) => Flat(s.position, at) < within;

        Assert.Equal(layout.spawnPoint, p["respawn"]);
        // The landing beach is on the sand of the south shore, with the sea behind the player.
        Assert.True(StageOneTerrain.Inland(layout.spawnPoint.X, layout.spawnPoint.Z) < StageOneTerrain.beachWidth);
        Assert.True(layout.spawnPoint.Z < -25f);
        // The axe lies in sight of it: a few steps ahead, up the screen (north).
        Assert.InRange(Flat(p["axe pickup"], layout.spawnPoint), 4f, 10f);
        Assert.True(p["axe pickup"].Z > layout.spawnPoint.Z + 3f);
        // A grove of at least eight round trees near the pickaxe site, and grey rocks beside it.
        Assert.True(layout.gatherables.Count(s => s.kind == ResourceType.Lumber1 && Near(s, p["pickaxe site"], 18f)) >= 8);
        Assert.True(layout.gatherables.Count(s => s.kind == ResourceType.Stone1 && Near(s, p["pickaxe site"], 16f)) >= 4);
        // Every kind of tree and rock at least twice, the harder ones up on their plateaus.
        foreach (var kind in new[] { ResourceType.Lumber1, ResourceType.Lumber2, ResourceType.Stone1, ResourceType.Stone2 })
            Assert.True(layout.gatherables.Count(s => s.kind == kind) >= 2, $"fewer than two {kind}");
        // Assert.All passes on an empty list; the counts of at least two just above make sure
        // there is something to check.
        Assert.All(layout.gatherables.Where(s => s.kind is ResourceType.Lumber2 or ResourceType.Stone2),
            s => Assert.True(StageOneTerrain.PlateauRise(s.position.X, s.position.Z) > 0.9f, $"{s.kind} at {s.position} is off its plateau"));
        // The ship site is by the dock, and the dock is on the shore.
        Assert.InRange(Flat(p["ship site"], p["dock"]), 3f, 9f);
        Assert.InRange(StageOneTerrain.Inland(p["dock"].X, p["dock"].Z), 0f, 3f);
        // The enemy camp lies on the far side of the warning line; everything else of a first game on this side.
        Assert.True(p["enemy camp"].Z > StageOneIsland.dangerLineZ + 5f);
        // With the camp more than 5 past the line and these more than 3 short of it, at least 8
        // units of z separate them.
        foreach (var name in new[] { "respawn", "axe pickup", "pickaxe site", "ship site", "trading post", "main trader", "axe upgrade site", "pistol site" })
            Assert.True(p[name].Z < StageOneIsland.dangerLineZ - 3f, $"{name} lies beyond the warning line");
    }

    [Fact]
    public void The_walk_to_the_enemy_camp_passes_the_warning_line_at_its_gap_between_two_flags()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        // The mesh knows only the ground, so the props are added as obstacles before the path is
        // asked for. Without them the walk could run straight through the spikes and miss the gap.
        foreach (var prop in layout.decorations.Concat(layout.gatherables.Select(g => g.standIn)))
        {
            var (centre, radius) = Kesma.Content.Props.PropObstacles.Footprint(prop.kind);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.yawDegrees * MathF.PI / 180f);
            // The footprint's centre is in the prop's own space, so it is scaled, turned by the
            // yaw and only then moved to the prop's position. A centre of (1, 0, 0) at scale 2 and
            // yaw 90 ends up 2 units along negative z from the prop.
            nav.AddObstacle(NavObstacleShape.Circle(prop.position + Vector3.Transform(centre * prop.scale, turn), radius * prop.scale));
        }
        var path = new NavPath();
        Assert.True(nav.FindPath(layout.pointsOfInterest["trading post"], layout.pointsOfInterest["enemy camp"], NavArea.All, path));
        var corners = path.corners.ToArray();
        var flags = layout.decorations.Where(d => d.kind == IslandProp.flagPost).Select(d => d.position).ToList();
        // The "or" belongs to the kind pattern, so the distance to the line is required of flags
        // and spikes alike.
        var markers = layout.decorations.Count(d => d.kind is IslandProp.flagPost or IslandProp.spikeStone && MathF.Abs(d.position.Z - StageOneIsland.dangerLineZ) < 2f);
        Assert.True(markers >= 12, $"only {markers} spikes and flags mark the line");
        for (int i = 0; i + 1 < corners.Length; i++)
        {
            var (a, b) = (corners[i], corners[i + 1]);
            // The product is positive when both corners lie on the same side of the line. With the
            // line at 10, z of 6 and 8 gives 8 and is skipped; 6 and 13 gives -12 and is the
            // crossing.
            if ((a.Z - StageOneIsland.dangerLineZ) * (b.Z - StageOneIsland.dangerLineZ) > 0) continue;
            // Finds the crossing by linear interpolation: from (2, 6) to (9, 13) with the line at
            // z = 10, x = 2 + 7 × 4 / 7 = 6.
            float x = a.X + (b.X - a.X) * (StageOneIsland.dangerLineZ - a.Z) / (b.Z - a.Z);
            // The side test receives the flag's x minus the crossing's, so negative is a flag on
            // the low side and positive one on the high side. Both are needed, nearer than 4.5
            // units.
            bool Flagged(Func<float, bool> side) => flags.Any(f => MathF.Abs(f.Z - StageOneIsland.dangerLineZ) < 1f && side(f.X - x));
            Assert.True(Flagged(d => d is < 0f and > -4.5f) && Flagged(d => d is > 0f and < 4.5f), $"crossed the line at x = {x}, not between two flags");
            // Only the first crossing is judged. Leaving here also keeps the failure below for a
            // walk that never met the line.
            return;
        }
        Assert.Fail("the walk never crossed the warning line");
    }

    [Fact]
    public void The_far_islands_lie_out_at_sea_ahead_of_the_camera_and_none_is_walkable()
    {
        var (host, layout) = Start();
        using var running = host;
        Assert.True(FarIslands.islands.Length >= 2);
        foreach (var island in FarIslands.islands)
        {
            var centre = new Vector2(island.centre.X, island.centre.Z);
            // The gap is the far island's distance from the origin, less its own radius, less the
            // coast for that direction. A centre 100 out with radius 20 and a coast of 40 leaves
            // 40. The Y of this flat vector is the world's z.
            float gap = centre.Length() - island.radius - StageOneTerrain.Coast(centre.X, centre.Y);
            Assert.True(gap > 8f, $"{island.name} nearly touches the home island");
            Assert.True(centre.Y > 0f, $"{island.name} at {centre} lies behind the camera's heading");
            // Half as much again as the island's radius is kept free of walkable corners, so the
            // navigation ground cannot have vertices on its shore either.
            Assert.DoesNotContain(layout.walkablePolygons, poly => poly.Any(v => Vector2.Distance(new(v.X, v.Z), centre) < island.radius * 1.5f));
        }
    }

    [Fact]
    public void Each_kind_of_tree_and_rock_looks_different_from_the_other()
    {
        Assert.NotEqual(GatherableSpot.StandInKind(ResourceType.Lumber1), GatherableSpot.StandInKind(ResourceType.Lumber2));
        Assert.NotEqual(GatherableSpot.StandInKind(ResourceType.Stone1), GatherableSpot.StandInKind(ResourceType.Stone2));
        // The harder ones are darker: the fir is taller and its leaves the darkest green, the ore rock darker stone.
        var round = PropMeshes.Model(IslandProp.roundTree, 1);
        // Both models are asked for with the same second argument, so that only the kind differs
        // between them.
        var fir = PropMeshes.Model(IslandProp.tallTree, 1);
        Assert.True(fir.bounds.size.Y > round.bounds.size.Y + 0.5f);
        Assert.True(Brightness(fir) < Brightness(round));
        Assert.True(Brightness(PropMeshes.Model(IslandProp.oreRock, 1)) < Brightness(PropMeshes.Model(IslandProp.rock, 1)));
    }

    /// <summary>
    /// Averages r + g + b over the vertices, so the scale runs from 0 to 3 for ordinary colours.
    /// Parts with many vertices weigh more than large plain faces, which is good enough to rank two
    /// models.
    /// </summary>
    static float Brightness(Mesh mesh) => mesh.colors.Average(c => c.r + c.g + c.b);

    /// <summary>The height of the drawn face under (x, z), found the slow, sure way.</summary>
    static float? DrawnHeight(Mesh mesh, float x, float z)
    {
        var p = new Vector2(x, z);
        // Goes through the triangles in index order and returns the height on the first one that
        // covers the point in plan, so overlapping faces are settled by their order in the mesh.
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            var a = mesh.positions[mesh.indices[i]];
            var b = mesh.positions[mesh.indices[i + 1]];
            var c = mesh.positions[mesh.indices[i + 2]];
            var (fa, fb, fc) = (new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
            // Twice the signed area of the triangle seen from above. A vertical face has almost
            // none, and dividing by it below would give meaningless weights, so it is skipped.
            float area = Cross(fb - fa, fc - fa);
            if (MathF.Abs(area) < 1e-9f) continue;
            // Barycentric weights; the winding's sign cancels in the division, so either winding
            // works. For (0,0), (4,0), (0,4) and the point (1,1) the area is 16 and the weights
            // are 8/16, 4/16 and the remaining 0.25. Corner heights of 0, 2 and 4 then give 1.5.
            float wa = Cross(fb - p, fc - p) / area, wb = Cross(fc - p, fa - p) / area, wc = 1f - wa - wb;
            // A negative weight means the point is outside. The small tolerance keeps a point on a
            // shared edge from being missed by both neighbours through rounding.
            if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
            return wa * a.Y + wb * b.Y + wc * c.Y;
        }
        return null;
    }

    /// <summary>
    /// The z part of the cross product: positive when v lies counter-clockwise from u, and zero
    /// when they are parallel.
    /// </summary>
    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
