using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Platform.Hosting;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// One frame of a busy physics world: dynamic bodies kept on the move inside a walled yard, 50 trigger
/// volumes they wander in and out of, and 200 sphere queries a frame, as target finders make them. The
/// figures to watch are the time per frame and the bytes allocated per frame, which should be none, and
/// the body count from which the solver's worker threads beat a single thread (the threshold in
/// <see cref="PhysicsSettings.workerThreadMinBodies"/> comes from here).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int triggerCount = 50;
    const int queriesPerFrame = 200;
    const float yard = 40f;

    GameHost host = null!;

    [Params(false, true)]
    public bool multiThreaded;

    [Params(25, 100, 400, 800, 1600)]
    public int bodyCount = 400;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("yard", s => BuildYard(s, bodyCount));
        PhysicsSettings.multiThreaded = multiThreaded;
        // Every count is measured as asked: the threshold that the game uses is what is being found.
        PhysicsSettings.workerThreadMinBodies = 0;
        // Long enough for the bodies to spread out and every buffer to reach its working size (the library's
        // per-body bookkeeping is reserved as bodies join, so this is quick).
        host.StepFrames(6000, 1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    internal static void BuildYard(SceneBuilder s, int bodyCount = 400)
    {
        Solid(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(yard, 1, yard));
        Solid(s, "north", new Vector3(0, 2, yard / 2), new Vector3(yard, 5, 1));
        Solid(s, "south", new Vector3(0, 2, -yard / 2), new Vector3(yard, 5, 1));
        Solid(s, "east", new Vector3(yard / 2, 2, 0), new Vector3(1, 5, yard));
        Solid(s, "west", new Vector3(-yard / 2, 2, 0), new Vector3(1, 5, yard));

        var stirrer = s.Object("stirrer").AddComponent<Stirrer>();
        for (int i = 0; i < bodyCount; i++)
        {
            var position = new Vector3((i % 20 - 9.5f) * 1.8f, 0.5f + i / 200, (i / 20 % 10 - 4.5f) * 3.6f);
            var obj = s.Object($"piece-{i}", position);
            obj.layer = 1;
            if (i % 2 == 0) obj.AddComponent<SphereCollider>().radius = 0.4f;
            else obj.AddComponent<BoxCollider>().size = new Vector3(0.7f, 0.7f, 0.7f);
            stirrer.bodies.Add(obj.AddComponent<RigidBody>());
        }

        for (int i = 0; i < triggerCount; i++)
        {
            var position = new Vector3((i % 10 - 4.5f) * 3.8f, 1, (i / 10 - 2f) * 7f);
            var zone = s.Object($"zone-{i}", position);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(3, 2, 3);
            box.isTrigger = true;
            zone.AddComponent<Counter>();
        }

        s.Object("sensors").AddComponent<Sensors>();
    }

    static void Solid(SceneBuilder s, string name, Vector3 position, Vector3 size) =>
        s.Object(name, position).AddComponent<BoxCollider>().size = size;

    /// <summary>Pushes every body a little each step, turning the push with time, so none of them settles and sleeps.</summary>
    sealed class Stirrer : Component
    {
        public readonly List<RigidBody> bodies = new();
        int steps;

        protected override void OnPhysicsStep()
        {
            steps++;
            for (int i = 0; i < bodies.Count; i++)
            {
                float angle = steps * 0.05f + i * 2.39996f;
                bodies[i].AddForce(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 6f);
            }
        }
    }

    sealed class Counter : Component
    {
        public int inside;
        protected override void OnTriggerEnter(Collider other) => inside++;
        protected override void OnTriggerExit(Collider other) => inside--;
    }

    /// <summary>Sweeps 200 sensing spheres over the yard every frame into one fixed buffer.</summary>
    sealed class Sensors : Component
    {
        readonly Collider[] buffer = new Collider[16];
        int frame;
        public int seen;

        protected override void OnUpdate()
        {
            frame++;
            int mask = 1 << 1;
            for (int i = 0; i < queriesPerFrame; i++)
            {
                float x = (i % 20 - 9.5f) * 1.9f + MathF.Sin(frame * 0.01f) * 2f;
                float z = (i / 20 - 4.5f) * 3.8f;
                seen += PhysicsWorld.OverlapSphere(new Vector3(x, 0.5f, z), 2f, buffer, mask);
            }
        }
    }
}
