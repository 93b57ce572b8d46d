using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Art;

/// <summary>The first island: its walkable ground against what is drawn, its places, decorations and cost.</summary>
[Collection("Serial")]
public sealed class StageOneIslandTests
{
    static (TestHost host, IslandLayout layout) Start()
    {
        IslandLayout? layout = null;
        var host = TestHost.Start(scene => layout = StageOneIsland.Build(scene));
        return (host, layout!);
    }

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
        Assert.Empty(builder.warnings);
        Assert.False(nav.isEmpty);
    }

    [Fact]
    public void The_spawn_and_every_named_place_lie_on_the_walkable_ground_at_its_height()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var places = layout.pointsOfInterest.Append(new("spawn", layout.spawnPoint));
        foreach (var (name, point) in places)
        {
            Assert.True(nav.SamplePosition(point, 0.05f, NavArea.All, out var hit), $"{name} at {point} is off the walkable ground");
            Assert.InRange(hit.position.Y - point.Y, -0.01f, 0.01f);
        }
    }

    [Theory]
    [InlineData("first-site")]
    [InlineData("plateau")]
    [InlineData("dock")]
    [InlineData("south-beach")]
    public void Each_named_place_can_be_walked_to_from_the_spawn(string place)
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var path = new NavPath();
        Assert.True(nav.FindPath(layout.spawnPoint, layout.pointsOfInterest[place], NavArea.All, path));
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void The_plateau_is_reached_by_its_ramp_not_up_the_cliff()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var path = new NavPath();
        nav.FindPath(layout.spawnPoint, layout.pointsOfInterest["plateau"], NavArea.All, path);
        // A way straight up the cliff would be far shorter than the walk round by the ramp's foot.
        var viaRamp = Vector3.Distance(layout.spawnPoint, layout.pointsOfInterest["ramp-foot"])
            + Vector3.Distance(layout.pointsOfInterest["ramp-foot"], layout.pointsOfInterest["plateau"]);
        Assert.InRange(path.length, viaRamp * 0.85f, viaRamp * 1.4f);
        Assert.True(layout.pointsOfInterest["plateau"].Y - layout.spawnPoint.Y > 0.8f, "the plateau should stand a step above the start");
    }

    [Fact]
    public void The_navigation_heights_are_the_heights_of_the_drawn_ground()
    {
        var (host, layout) = Start();
        using var running = host;
        var nav = Navigation(layout, out _);
        var ground = host.Find("island ground").GetComponent<MeshRenderer>()!.mesh!;
        int checkedPoints = 0;
        for (float x = -16f; x <= 16f; x += 0.77f)
        for (float z = -16f; z <= 16f; z += 0.83f)
        {
            if (!nav.TryGetHeight(new Vector3(x, 5f, z), NavArea.All, out var walk)) continue;
            var drawn = DrawnHeight(ground, x, z);
            Assert.NotNull(drawn);
            Assert.InRange(walk - drawn!.Value, -0.01f, 0.01f);
            checkedPoints++;
        }
        Assert.True(checkedPoints > 500, $"only {checkedPoints} sample points were walkable");
    }

    [Fact]
    public void Walkable_ground_stays_on_the_island_and_above_the_water()
    {
        var (host, layout) = Start();
        using var running = host;
        foreach (var polygon in layout.walkablePolygons)
        foreach (var corner in polygon)
        {
            Assert.True(corner.Y > 0f, $"{corner} is under water");
            Assert.True(new Vector2(corner.X, corner.Z).Length() < layout.radius * 1.2f, $"{corner} is out past the coast");
        }
    }

    [Fact]
    public void Decorations_stand_on_land_clear_of_the_paths_the_spawn_and_the_named_places()
    {
        var (host, layout) = Start();
        using var running = host;
        Assert.Contains(layout.decorations, d => d.kind == IslandProp.palm);
        Assert.Contains(layout.decorations, d => d.kind == IslandProp.roundTree);
        Assert.Contains(layout.decorations, d => d.kind == IslandProp.rock);
        foreach (var d in layout.decorations)
        {
            var flat = new Vector2(d.position.X, d.position.Z);
            Assert.True(d.position.Y > 0f, $"{d.kind} at {d.position} stands in the sea");
            Assert.False(StageOneIsland.OnPath(flat), $"{d.kind} at {d.position} blocks a path");
            foreach (var (name, place) in layout.pointsOfInterest.Append(new("spawn", layout.spawnPoint)))
                Assert.True(Vector2.Distance(flat, new Vector2(place.X, place.Z)) > 2.5f, $"{d.kind} at {d.position} crowds {name}");
        }
    }

    [Fact]
    public void The_island_is_four_draw_calls_and_a_small_share_of_the_frame()
    {
        var (host, layout) = Start();
        using var running = host;
        var renderers = host.Find("island").GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(4, renderers.Count);
        // Outlined meshes are drawn twice (the hull pass); a frame holds about 40,000 triangles in all.
        int drawn = renderers.Sum(r => r.mesh!.triangleCount * (r.values.hasOutline ? 2 : 1));
        Assert.InRange(drawn, 1000, 12000);
        var trees = renderers.Single(r => r.sceneObject.name == "island trees").mesh!;
        var treeCount = layout.decorations.Count(d => d.kind != IslandProp.rock);
        Assert.InRange(trees.triangleCount / (float)treeCount, 60f, 140f);
    }

    /// <summary>The height of the drawn face under (x, z), found the slow, sure way.</summary>
    static float? DrawnHeight(Mesh mesh, float x, float z)
    {
        var p = new Vector2(x, z);
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            var a = mesh.positions[mesh.indices[i]];
            var b = mesh.positions[mesh.indices[i + 1]];
            var c = mesh.positions[mesh.indices[i + 2]];
            var (fa, fb, fc) = (new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
            float area = Cross(fb - fa, fc - fa);
            if (MathF.Abs(area) < 1e-9f) continue;
            float wa = Cross(fb - p, fc - p) / area, wb = Cross(fc - p, fa - p) / area, wc = 1f - wa - wb;
            if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
            return wa * a.Y + wb * b.Y + wc * c.Y;
        }
        return null;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
