using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Platform.Hosting;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// The whole simulation budget of a busy stage in one frame: the physics yard (400 bodies, 50 triggers,
/// 200 sphere queries) with 100 navigation agents walking between points over it.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    const int agentCount = 100;
    GameHost host = null!;

    [Params(false, true)]
    public bool multiThreaded;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("busy yard", s =>
        {
            PhysicsBenchmarks.BuildYard(s);
            s.Object("walkable").AddComponent<NavMeshSurface>().AddPolygon(new[]
            {
                new Vector3(-19, 0, -19), new Vector3(-19, 0, 19), new Vector3(19, 0, 19), new Vector3(19, 0, -19),
            });
            for (int i = 0; i < agentCount; i++)
            {
                var walker = s.Object($"walker-{i}", new Vector3((i % 10 - 4.5f) * 3.5f, 0, (i / 10 - 4.5f) * 3.5f));
                walker.AddComponent<NavAgent>().speed = 3f;
                walker.AddComponent<Wanderer>().seed = i;
            }
        });
        PhysicsSettings.multiThreaded = multiThreaded;
        host.StepFrames(6000, 1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Walks to a new point of the yard whenever it arrives, chosen without allocating.</summary>
    sealed class Wanderer : Component
    {
        public int seed;
        NavAgent agent = null!;
        int leg;

        protected override void OnFirstFrame()
        {
            agent = GetComponent<NavAgent>()!;
            Next();
        }

        protected override void OnUpdate()
        {
            if (agent.remainingDistance < 0.5f) Next();
        }

        void Next()
        {
            leg++;
            float a = (seed * 7 + leg * 13) * 0.618f;
            agent.SetDestination(new Vector3(MathF.Cos(a) * 16f, 0, MathF.Sin(a * 1.3f) * 16f));
        }
    }
}
