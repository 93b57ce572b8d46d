using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Physics;

/// <summary>
/// A body switched off with its object (or with an object above it, as an island's things fall asleep) and
/// switched on again: what physics made for it waits meanwhile, out of every query, and it comes back moving
/// exactly as it did the first time, making nothing.
/// </summary>
[Collection("Serial")]
public sealed class SwitchedOffBodyTests
{
    /// <summary>
    /// A ball with a child fin and a child trigger under a camp object, on the ground. Each life throws it from
    /// the same start, so it lands, bounces and rolls against contacts.
    /// </summary>
    sealed class Camp : IDisposable
    {
        public readonly TestHost host;
        public SceneObject camp = null!, ball = null!;
        public RigidBody body = null!;
        readonly Collider[] hits = new Collider[8];

        public Camp(bool kinematic, int camps = 1)
        {
            host = PhysicsScene.Start(s =>
            {
                PhysicsScene.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
                for (int i = 0; i < camps; i++)
                {
                    camp = s.Object("camp " + i, new Vector3(20f * i, 0, 0));
                    ball = s.Object("ball", parent: camp);
                    ToStart();
                    ball.layer = 3;
                    body = PhysicsScene.Body(ball, kinematic, gravity: true, mass: 2f);
                    body.angularDrag = 0.2f;
                    ball.AddComponent<SphereCollider>().radius = 0.5f;
                    var fin = PhysicsScene.Box(s, "fin", Vector3.Zero, new Vector3(0.2f, 0.4f, 0.6f), parent: ball);
                    fin.transform.localPosition = new Vector3(0, 0.6f, 0);
                    PhysicsScene.Sphere(s, "sensor", Vector3.Zero, 2f, trigger: true, parent: ball);
                }
            });
        }

        /// <summary>The camps other than the last, which the tests watch.</summary>
        public IEnumerable<SceneObject> others
        {
            get
            {
                var scene = SceneManager.activeScene;
                for (int i = 0; i < scene.rootCount; i++)
                    if (scene.GetRoot(i) is { } root && root != camp && root.name.StartsWith("camp")) yield return root;
            }
        }

        public PhysicsSystem physics => host.host.GetSystem<PhysicsSystem>()!;

        public void ToStart() => ball.transform.SetPositionAndRotation(camp.transform.position + new Vector3(0, 3, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));

        /// <summary>Thrown from where it stands and watched for 1.8 s.</summary>
        public string Life()
        {
            body.velocity = new Vector3(4, 0, 1);
            body.angularVelocity = Vector3.Zero;
            var trace = new List<string> { $"{physics.bodyCount} {physics.colliderCount} {physics.triggerCount}" };
            for (int i = 0; i < 6; i++)
            {
                host.Step(15);
                int found = PhysicsWorld.OverlapSphere(ball.transform.position, 0.1f, hits, 1 << 3, QueryTriggers.Include);
                trace.Add($"{ball.transform.position} {ball.transform.rotation} {body.velocity} {body.angularVelocity} {found} {body.isSleeping}");
            }
            return string.Join(" / ", trace);
        }

        public int FoundAt(Vector3 place) => PhysicsWorld.OverlapSphere(place, 0.3f, hits, LayerMask.Everything, QueryTriggers.Include);

        public void Dispose() => host.Dispose();
    }

    /// <summary>What is switched off, and for how many frames: none, one step, and long enough for the solver to have put a resting body to sleep.</summary>
    public static TheoryData<string, int, bool> Sleeps()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var what in new[] { "its object", "the camp above it" })
            foreach (var frames in new[] { 0, 1, 150 })
                data.Add(what, frames, false);
        data.Add("the camp above it", 150, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sleeps))]
    public void A_body_switched_off_and_on_again_moves_exactly_as_it_did_when_new(string what, int asleepFrames, bool kinematic)
    {
        using var c = new Camp(kinematic);
        var sleeper = what == "its object" ? c.ball : c.camp;
        var first = c.Life();
        for (int round = 0; round < 3; round++)
        {
            var at = c.ball.transform.position;
            Assert.NotEqual(0, c.FoundAt(at));
            sleeper.SetActive(false);
            c.host.Step(asleepFrames);
            Assert.Equal((0, 1, 0), (c.physics.bodyCount, c.physics.colliderCount, c.physics.triggerCount)); // the ground alone
            Assert.Equal(0, c.FoundAt(at));
            // Back at the start while asleep, as a woken island's things are where they fell asleep.
            c.ToStart();
            sleeper.SetActive(true);
            Assert.Equal(first, c.Life());
        }
    }

    /// <summary>
    /// The first sleeps and wakes in a world pay what the runtime and the physics library pay once (their
    /// first calls, their own lists' first growth), as a stage's load does; after that a camp's very first
    /// sleep and wake, like every later one, make nothing.
    /// </summary>
    [Fact]
    public void Switching_a_body_off_and_on_allocates_nothing_from_its_first_time()
    {
        using var c = new Camp(kinematic: false, camps: 3);
        c.host.Step(30);
        long made = 0;
        void Switch(SceneObject camp, bool on, bool counted)
        {
            // The switch and the frames after it, on this thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            camp.SetActive(on);
            c.host.Step(5);
            if (counted) made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        foreach (var other in c.others)
        {
            Switch(other, false, counted: false);
            Switch(other, true, counted: false);
        }
        for (int round = 0; round < 4; round++)
        {
            Switch(c.camp, false, counted: true);
            Switch(c.camp, true, counted: true);
        }
        Assert.Equal(0, made);
    }
}
