using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Platform.Navigation;

namespace Kesma.Bench;

/// <summary>
/// Navigation queries on an island-sized mesh: a 16 × 16 grid of 2 m squares with a concave inlet and a few
/// obstacles, a few hundred polygons once the obstacles are cut out. Every query must allocate nothing.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    readonly NavPath path = new();
    NavMesh mesh = null!;
    NavObstacleHandle gate;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new NavMeshBuilder();
        for (var i = 0; i < 16; i++)
        {
            for (var j = 0; j < 16; j++)
            {
                // Leave out a strip of squares so the long path has to go round a bay.
                if (i == 8 && j < 12)
                {
                    continue;
                }

                float x = i * 2f, z = j * 2f;
                builder.AddPolygon([new(x, 0, z), new(x + 2, 0, z), new(x + 2, 0, z + 2), new(x, 0, z + 2)]);
            }
        }

        // A concave jetty off the top edge.
        builder.AddPolygon([new(10, 0, 32), new(20, 0, 32), new(20, 0, 40), new(18, 0, 40), new(18, 0, 34), new(12, 0, 34), new(12, 0, 40), new(10, 0, 40)]);
        // An islet offshore that no path can reach.
        builder.AddPolygon([new(12, 0, 50), new(18, 0, 50), new(18, 0, 56), new(12, 0, 56)]);
        mesh = builder.Build();
        mesh.AddObstacle(NavObstacleShape.Box(new(6, 0, 10), new Vector3(2, 1, 1), 30f));
        mesh.AddObstacle(NavObstacleShape.Circle(new(24, 0, 8), 2.5f));
        mesh.AddObstacle(NavObstacleShape.Circle(new(26, 0, 20), 1.5f));
        gate = mesh.AddObstacle(NavObstacleShape.Box(new(4, 0, 26), new Vector3(3, 1, 0.5f)));
        Console.WriteLine($"// navigation mesh: {mesh.triangleCount} triangles, {mesh.polygonCount} polygons after cutting obstacles");
    }

    /// <summary>Across the island and round the bay: a corridor of dozens of polygons.</summary>
    [Benchmark]
    public int FindPathAcross()
    {
        mesh.FindPath(new Vector3(1, 0, 1), new Vector3(31, 0, 3), NavArea.All, path);
        return path.cornerCount;
    }

    /// <summary>To the jetty's far arm, past two obstacles.</summary>
    [Benchmark]
    public int FindPathToJetty()
    {
        mesh.FindPath(new Vector3(30, 0, 2), new Vector3(11, 0, 39), NavArea.All, path);
        return path.cornerCount;
    }

    /// <summary>To the islet: searches everything it can reach, then ends partial at the jetty.</summary>
    [Benchmark]
    public int FindPathUnreachable()
    {
        mesh.FindPath(new Vector3(1, 0, 1), new Vector3(15, 0, 53), NavArea.All, path);
        return path.cornerCount;
    }

    /// <summary>A per-frame step: a short move inside the open.</summary>
    [Benchmark]
    public Vector3 MoveAlongSurfaceStep() =>
        mesh.MoveAlongSurface(new Vector3(12, 0, 28), new Vector3(12.3f, 0, 28.2f), NavArea.All);

    /// <summary>A long move that crosses many polygons and slides along the bay and an obstacle.</summary>
    [Benchmark]
    public Vector3 MoveAlongSurfaceLongSlide() =>
        mesh.MoveAlongSurface(new Vector3(2, 0, 12), new Vector3(40, 0, 5), NavArea.All);

    [Benchmark]
    public bool SamplePosition() =>
        mesh.SamplePosition(new Vector3(17.2f, 1f, 5f), 2f, NavArea.All, out _);

    /// <summary>Switching an obstacle and rebuilding the cut surface, as one frame with a door opening would.</summary>
    [Benchmark]
    public int ToggleObstacle()
    {
        mesh.SetObstacleActive(gate, !mesh.IsObstacleActive(gate));
        return mesh.polygonCount;
    }
}
