using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Content.Islands;
using Kesma.Content.Props;
using Kesma.Platform.Navigation;

namespace Kesma.Bench;

/// <summary>
/// The home island's land navigation: building the mesh from the drawn ground with every prop's obstacle cut
/// out (a start-up cost), and the long walks of a first game across it (queries that must allocate nothing).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class HomeIslandNavigationBenchmarks
{
    readonly NavPath path = new();
    IslandLayout layout = null!;
    NavMesh mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        using (var host = BenchHost.Open("island", scene => layout = StageOneIsland.Build(scene))) { }
        mesh = BuildMesh();
        Console.WriteLine($"// home island: {layout.walkablePolygons.Count} walkable faces, {mesh.polygonCount} polygons after cutting {layout.decorations.Count + layout.gatherables.Count} obstacles");
    }

    /// <summary>What the stage's surface does when it is created: weld the faces, then cut the props' feet out.</summary>
    [Benchmark]
    public NavMesh BuildMesh()
    {
        var builder = new NavMeshBuilder();
        foreach (var polygon in layout.walkablePolygons) builder.AddPolygon(polygon);
        var built = builder.Build();
        built.obstacleClearance = 0.35f;
        foreach (var prop in layout.decorations.Concat(layout.gatherables.Select(s => s.standIn)))
        {
            var (centre, radius) = PropObstacles.Footprint(prop.kind);
            var at = prop.position + Vector3.Transform(centre * prop.scale, Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.yawDegrees * MathF.PI / 180f));
            built.AddObstacle(NavObstacleShape.Circle(at, radius * prop.scale));
        }
        built.FindPath(layout.spawnPoint, layout.pointsOfInterest["enemy camp"], NavArea.All, path);
        return built;
    }

    /// <summary>From the landing beach to the enemy camp: the longest walk of the island, round the grove and through the warning line.</summary>
    [Benchmark]
    public int FindPathBeachToCamp()
    {
        mesh.FindPath(layout.spawnPoint, layout.pointsOfInterest["enemy camp"], NavArea.All, path);
        return path.cornerCount;
    }

    /// <summary>From the ore quarry's plateau down its ramp and up the forest's: two ramps and a meadow.</summary>
    [Benchmark]
    public int FindPathQuarryToForest()
    {
        mesh.FindPath(layout.pointsOfInterest["quarry"], layout.pointsOfInterest["plateau"], NavArea.All, path);
        return path.cornerCount;
    }

    /// <summary>A per-frame step of the walking character.</summary>
    [Benchmark]
    public Vector3 MoveAlongSurfaceStep() =>
        mesh.MoveAlongSurface(layout.spawnPoint, layout.spawnPoint + new Vector3(0.05f, 0, 0.1f), NavArea.All);
}
