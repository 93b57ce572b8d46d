using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Content;
using Kesma.Content.Islands;
using Kesma.Platform.Hosting;
using Kesma.Platform.Navigation;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Bench;

/// <summary>
/// A tree felled or grown back on the first stage: its obstacle switches off or on and the land's walkable
/// surface (the home island and the outer islands, every obstacle of the opened stage cut out) is cut again.
/// A bot's route does this a few hundred times, each in one frame of play.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LandObstacleSwitchBenchmarks
{
    DataFolder folder = null!;
    KeyValueStore store = null!;
    GameHost host = null!;
    NavMesh land = null!;
    NavObstacleHandle tree;
    bool standing = true;

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        store = KeyValueStore.Open(folder);
        Stores.dataFolder = folder;
        Stores.keyValues = store;
        IslandLayout layout = null!;
        using (BenchHost.Open("island", scene => layout = StageOneIsland.Build(scene))) { }
        // The host stays open: its props' obstacles leave the mesh when their objects are destroyed.
        host = new GameHost(GameScenes.Create(), new HostOptions { seed = 1 });
        host.Load(1);
        host.StepFrames(3, 1.0 / 60.0);
        land = NavigationSystem.current!.GetMesh(0)!;

        // Beside a tree of the grove, as its own obstacle is: a circle round the trunk, cut out widened by the walkers' radius.
        var spot = layout.gatherables.First(g => g.isTree);
        tree = land.AddObstacle(NavObstacleShape.Circle(spot.position + new Vector3(0.6f, 1f, 0f), 0.45f, 1.2f));
        Console.WriteLine($"// land: {land.triangleCount} triangles, {land.polygonCount} polygons with the stage's obstacles cut out");
    }

    /// <summary>One switch, on or off in turn, and the cut that the next query makes.</summary>
    [Benchmark]
    public int SwitchTreeObstacle()
    {
        standing = !standing;
        land.SetObstacleActive(tree, standing);
        return land.version;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Stores.Reset();
        store.Dispose();
        folder.DeleteIfTemporary();
    }
}
