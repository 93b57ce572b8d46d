using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Platform.Hosting;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// Whole frames of a scene with 100 agents walking between points on the island of
/// <see cref="NavigationBenchmarks"/> (a few hundred polygons once its obstacles are cut out). Each agent
/// picks its next point when it arrives; a gate obstacle may open or close every so many frames, and every
/// agent then finds its path again (a few per frame); with keepApart, agents also push each other apart. A frame must allocate nothing once the walk is under way.
/// </summary>
[MemoryDiagnoser]
public class AgentBenchmarks
{
    const int AgentCount = 100;
    const double FrameTime = 1.0 / 60.0;

    GameHost host = null!;

    /// <summary>Frames between swings of the gate; 0 leaves it shut. Swinging every frame is the worst case:
    /// a rebuilt mesh and a full allowance of re-paths in every frame.</summary>
    [Params(0, 30, 1)]
    public int gateEvery;

    /// <summary>Every agent pushes the others out of its radius: all pairs are tested each frame.</summary>
    [Params(false, true)]
    public bool keepApart;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("agents", Build);
        host.StepFrames(600, FrameTime); // past the first paths and every buffer's growth
        Console.WriteLine($"// agents: {host.GetSystem<NavigationSystem>()!.agentCount}, polygons: {host.GetSystem<NavigationSystem>()!.GetMesh(0)!.polygonCount}");
    }

    [Benchmark]
    public void Frame() => host.Step(FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Proof that the agents really walk: each arrival is a new destination.
        Console.WriteLine($"// destinations given: {Wanderer.given}");
        host.Dispose();
    }

    void Build(SceneBuilder s)
    {
        var surface = s.Object("island").AddComponent<NavMeshSurface>();
        for (var i = 0; i < 16; i++)
        {
            for (var j = 0; j < 16; j++)
            {
                if (i == 8 && j < 12) continue; // the bay
                float x = i * 2f, z = j * 2f;
                surface.AddPolygon([new(x, 0, z), new(x + 2, 0, z), new(x + 2, 0, z + 2), new(x, 0, z + 2)]);
            }
        }

        surface.AddPolygon([new(10, 0, 32), new(20, 0, 32), new(20, 0, 40), new(18, 0, 40), new(18, 0, 34), new(12, 0, 34), new(12, 0, 40), new(10, 0, 40)]);

        AddObstacle(s, "rock", new(6, 0, 10), NavObstacleKind.Box, new(4, 2, 2), 30f);
        AddObstacle(s, "tree", new(24, 0, 8), NavObstacleKind.Circle, new(5, 2, 5), 0f);
        AddObstacle(s, "stump", new(26, 0, 20), NavObstacleKind.Circle, new(3, 2, 3), 0f);
        var gateObstacle = AddObstacle(s, "gate", new(4, 0, 26), NavObstacleKind.Box, new(6, 2, 1), 0f);
        if (gateEvery > 0) gateObstacle.sceneObject.AddComponent<GateSwinger>().every = gateEvery;

        for (var k = 0; k < AgentCount; k++)
        {
            var start = Wanderer.points[k % Wanderer.points.Length] + new Vector3(0.1f * (k / Wanderer.points.Length), 0, 0);
            var walker = s.Object($"walker-{k}", start);
            var agent = walker.AddComponent<NavAgent>();
            agent.speed = 3.5f;
            agent.keepApart = keepApart;
            walker.AddComponent<Wanderer>().next = k * 7;
        }
    }

    static NavObstacle AddObstacle(SceneBuilder s, string name, Vector3 at, NavObstacleKind kind, Vector3 size, float yaw)
    {
        var o = s.Object(name, at);
        o.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.shape = kind;
        obstacle.size = size;
        obstacle.radius = size.X / 2f;
        obstacle.height = size.Y;
        return obstacle;
    }

    /// <summary>Walks to the next point of a fixed round whenever it is within a unit of the last one.</summary>
    sealed class Wanderer : Behaviour
    {
        public static readonly Vector3[] points =
        [
            new(1, 0, 1), new(31, 0, 3), new(11, 0, 39), new(19, 0, 39), new(2, 0, 30), new(30, 0, 30),
            new(14, 0, 12), new(20, 0, 2), new(5, 0, 18), new(28, 0, 14), new(16, 0, 26), new(9, 0, 5),
        ];

        public static long given;

        public int next;
        NavAgent agent = null!;

        protected override void OnFirstFrame() => agent = GetComponent<NavAgent>()!;

        protected override void OnUpdate()
        {
            // Close enough, as the game's brains judge it: agents that keep apart cannot all stand on one point.
            if (agent.hasPath && agent.remainingDistance > 1f) return;
            agent.SetDestination(points[next++ % points.Length]);
            given++;
        }
    }

    /// <summary>Opens or closes its gate every so many frames.</summary>
    sealed class GateSwinger : Behaviour
    {
        public int every = 30;
        int frames;
        NavObstacle obstacle = null!;

        protected override void OnFirstFrame() => obstacle = GetComponent<NavObstacle>()!;

        protected override void OnUpdate()
        {
            if (++frames % every == 0) obstacle.enabled = !obstacle.enabled;
        }
    }
}
