using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Game.Combat;
using Kesma.Platform.Hosting;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// The sensors of a busy stage: 40 units (the player, enemies, ships) each asking for the valid hitables
/// around them, nearest first, among 300 trees, rocks and units laid out over a 60-unit square. One
/// operation is every sensor's query of one frame; it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TargetFinderBenchmarks
{
    const int finderCount = 40;
    const int hitableCount = 300;
    const float field = 60f;

    GameHost host = null!;
    readonly List<ClosestTargetFinder> finders = new();

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("sensors", Build);
        host.StepFrames(10, 1.0 / 60.0);
        SceneManager.FindComponents(finders);
    }

    [Benchmark]
    public int AllSensorsOneFrame()
    {
        int seen = 0;
        foreach (var finder in finders) seen += finder.GetHitableList().Count;
        return seen;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    static void Build(SceneBuilder s)
    {
        var random = new Random(7);
        Vector3 Anywhere() => new((float)(random.NextDouble() - 0.5) * field, 0, (float)(random.NextDouble() - 0.5) * field);
        for (int i = 0; i < hitableCount; i++)
        {
            var o = s.Object("hitable " + i, Anywhere());
            o.AddComponent<RigidBody>().isKinematic = true;
            s.Object("collider", new Vector3(0, 0.8f, 0), o).AddComponent<SphereCollider>().radius = 0.6f;
            o.AddComponent<UnitController>().maxHealth = 10f;
        }
        for (int i = 0; i < finderCount; i++)
        {
            var finder = s.Object("finder " + i, Anywhere()).AddComponent<ClosestTargetFinder>();
            finder.cacheSize = 16;
            finder.sensorRadius = 6f;
            finder.sensorMask = LayerMask.Everything;
        }
    }
}
