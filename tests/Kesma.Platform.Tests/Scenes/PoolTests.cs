/*
 * Checks that a clone taken again from a template's pool cannot be told from a newly made one.
 * Template builds a small hierarchy with a Piece, whose fields cover many sorts of state, and
 * Describe turns a clone into text for comparison. The tests change a clone, destroy it, step so
 * that it is parked, and instantiate the template again. Later tests misuse the pool, compare
 * physics traces of new and reused bodies, and measure allocation with a warm pool. The static
 * journal and quiet flag are shared by every Piece, so tests have to reset them.
 */
using System.Collections;
using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Scenes;

/// <summary>A piece that keeps run-time state of every sort a game component has.</summary>
public sealed class Piece : Behaviour
{
    /// <summary>
    /// Template overwrites the defaults of these designer fields, so a reused clone must show the
    /// template's values: a speed of 4, not the 1 written here.
    /// </summary>
    [Designer] public float speed = 1f;
    [Designer] public Transform? model;
    [Designer] public List<Transform> parts = new();
    /// <summary>
    /// A nested object. A clone that raises the amount to 8 must neither change its template nor
    /// carry the 8 into its next life.
    /// </summary>
    [Designer] public Pickup.Settings settings = new();
    /// <summary>
    /// From here on the state belongs to the run of the game, and a reused clone has to show the
    /// values given by the initialisers.
    /// </summary>
    public int hits;
    public Vector3 heading = Vector3.UnitZ;
    public string mood = "calm";
    /// <summary>
    /// A readonly list and dictionary come back to the next life too, so they have to read as empty
    /// again.
    /// </summary>
    public readonly List<int> log = new();
    public readonly Dictionary<string, int> tally = new();
    public int[] slots = new int[3];
    public event Action? collected;
    public int routineSteps;
    /// <summary>
    /// An event can be compared with null only inside its own class, so this shows from outside
    /// whether subscribers are left.
    /// </summary>
    public bool hasCollectedSubscribers => collected != null;
    public static readonly List<string> journal = new();
    /// <summary>
    /// Stops journal entries while allocation is measured. It is static, so whoever sets it must
    /// clear it again.
    /// </summary>
    public static bool quiet;

    void Note(string call)
    {
        if (!quiet) journal.Add(call);
    }

    /// <summary>
    /// The flag is tested here as well because the interpolated string would be built, and
    /// allocated, before Note could discard it.
    /// </summary>
    protected override void OnCreate() => Note(quiet ? "" : $"create {transform.position.X}");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");

    /// <summary>
    /// Never ends by itself, so a routine that outlived its clone would show as a growing count in
    /// the next life.
    /// </summary>
    public IEnumerator Count()
    {
        while (true)
        {
            routineSteps++;
            yield return null;
        }
    }
}

[Collection("Serial")]
public sealed class PoolTests
{
    /// <summary>
    /// Runs before each test case, as xUnit creates the class anew for every one.
    /// </summary>
    public PoolTests() => Piece.journal.Clear();

    /// <summary>
    /// Builds a root with two children: an active "model" at index 0 and a switched-off "spare" at
    /// index 1. The Piece refers to the template's own model, so each clone's references have to be
    /// turned to the clone's model. The three objects are also what one living clone adds to the
    /// host's count.
    /// </summary>
    static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("piece");
        template.transform.localScale = new Vector3(0.5f);
        var model = new SceneObject("model", template);
        model.transform.localPosition = new Vector3(0, 1, 0);
        new SceneObject("spare", template).SetActive(false);
        var p = template.AddComponent<Piece>();
        p.speed = 4f;
        p.model = model.transform;
        p.parts.Add(model.transform);
        p.settings.amount = 2;
        model.AddComponent<Marker>();
        return template;
    }

    /// <summary>Everything a fresh clone shows to game code, to compare a reused one against.</summary>
    static string Describe(SceneObject clone)
    {
        var p = clone.GetComponent<Piece>()!;
        // Reads children by index, so a changed sibling order shows up as wrong names in the text.
        var model = clone.transform.GetChild(0);
        return string.Join("|",
            clone.name, clone.activeSelf, clone.layer, clone.transform.localScale, clone.transform.position,
            clone.transform.childCount, model.sceneObject.name, model.localPosition, model.sceneObject.activeSelf,
            clone.transform.GetChild(1).sceneObject.name, clone.transform.GetChild(1).sceneObject.activeSelf,
            model.sceneObject.GetComponent<Marker>()!.enabled, p.enabled, p.speed, ReferenceEquals(p.model, model),
            p.parts.Count, ReferenceEquals(p.parts[0], model), p.settings.amount, p.hits, p.heading, p.mood,
            p.log.Count, p.tally.Count, string.Join(",", p.slots), p.hasCollectedSubscribers, p.routineSteps,
            clone.IsDestroyed, p.IsDestroyed);
    }

    [Fact]
    public void A_reused_clone_is_the_same_object_and_looks_new_to_game_code()
    {
        using var t = TestHost.Start(s => s.Object("world"));
        var template = Template();
        Assert.True(template.UsePool());
        var fresh = SceneObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // Taken before any frame has run, because the reused clone is described at that same point
        // of its life.
        var expected = Describe(fresh);
        t.Step();

        // A life full of changes: fields, flags, pose, children, subscribers, a tween and a routine.
        var p = fresh.GetComponent<Piece>()!;
        p.hits = 5; p.heading = Vector3.UnitX; p.mood = "cross"; p.speed = 9f; p.settings.amount = 8;
        p.log.Add(1); p.tally["x"] = 1; p.slots[1] = 7; p.parts.Clear();
        // Throws if a subscriber from this life is ever called in a later one.
        p.collected += () => throw new InvalidOperationException("an old subscriber was called");
        p.StartRoutine(p.Count());
        // The tween lasts two seconds and only a few frames follow, so it is still under way when
        // the clone is destroyed.
        fresh.transform.TweenPosition(new Vector3(50, 0, 0), 2f);
        fresh.name = "renamed"; fresh.layer = 4;
        fresh.transform.localScale = Vector3.One;
        fresh.transform.GetChild(0).localPosition = new Vector3(5, 5, 5);
        fresh.transform.GetChild(1).sceneObject.SetActive(true);
        // Moves the model from index 0 to index 1, which is why the next line finds the Marker on
        // child 1.
        fresh.transform.GetChild(0).SetAsLastSibling();
        fresh.transform.GetChild(1).sceneObject.GetComponent<Marker>()!.enabled = false;
        t.Step(3);
        SceneObject.Destroy(fresh);
        t.Step();
        Assert.True(fresh.IsDestroyed);
        // The clone is parked at the end of the frame that destroys it, not when Destroy is
        // called.
        Assert.Equal(1, template.pool!.freeCount);

        Piece.journal.Clear();
        var reused = SceneObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Same(fresh, reused);
        Assert.Equal(expected, Describe(reused));
        // A reused clone goes through creation again, and "create 3" shows that its position was
        // set before OnCreate ran.
        Assert.Equal(new[] { "create 3", "enabled" }, Piece.journal);
        t.Step(2);
        // Two frames have passed, but the first-frame call comes once in this life.
        Assert.Equal(new[] { "create 3", "enabled", "first" }, Piece.journal);
        // The old tween and routine are dead: nothing moves the piece or counts for it any more.
        Assert.Equal(new Vector3(3, 0, 0), reused.transform.position);
        Assert.Equal(0, reused.GetComponent<Piece>()!.routineSteps);
        Assert.Equal(0, template.pool.freeCount);
        // Parked components are not listed, so the reused one has to be entered again for game
        // code to find it.
        Assert.Contains(reused.GetComponent<Piece>()!, SceneManager.GetSet<Piece>().ToList());
    }

    [Fact]
    public void A_reused_clone_goes_through_the_same_calls_in_the_same_frames_as_a_new_one()
    {
        // Plays the same life with and without a pool and returns the calls of the second clone.
        // With a pool that clone is the first one reused; without one it is newly made.
        List<string> Life(bool pooled)
        {
            Piece.journal.Clear();
            using var t = TestHost.Start(s => s.Object("world"));
            var template = Template();
            if (pooled) template.UsePool();
            SceneObject.Destroy(SceneObject.Instantiate(template));
            t.Step(2);
            // Drops the calls of the clone that was spawned and destroyed only to fill the pool.
            Piece.journal.Clear();
            var clone = SceneObject.Instantiate(template, Vector3.One, Quaternion.Identity);
            t.Step(2);
            SceneObject.Destroy(clone);
            t.Step();
            return Piece.journal.ToList();
        }
        Assert.Equal(Life(pooled: false), Life(pooled: true));
    }

    [Fact]
    public void Warm_clones_are_ready_before_the_first_spawn_and_the_pool_grows_past_them()
    {
        using var t = TestHost.Start(s => s.Object("world"));
        var template = Template();
        template.UsePool(warmCount: 3);
        Assert.Equal(3, template.pool!.freeCount);
        Assert.Empty(Piece.journal); // parked clones are not alive: no creation until they are taken
        // Five clones from three warm ones: the pool gives out its three and two more are made on
        // demand.
        var clones = Enumerable.Range(0, 5).Select(_ => SceneObject.Instantiate(template)).ToList();
        Assert.Equal(0, template.pool.freeCount);
        Assert.Equal(5, clones.Distinct().Count());
        foreach (var c in clones) SceneObject.Destroy(c);
        t.Step();
        // The two extra clones are parked as well, so the pool now holds more than it was warmed
        // with.
        Assert.Equal(5, template.pool.freeCount);
    }

    /// <summary>
    /// A property rather than a field, because static fields are initialised in textual order and
    /// the dictionary below would still be null here. Only the names are passed as test data; the
    /// test looks up the function.
    /// </summary>
    public static TheoryData<string> Faults => new(faults.Keys);

    /// <summary>Each leaves the pool, the scene and game code in a state that <see cref="Check"/> states.</summary>
    static readonly Dictionary<string, Func<TestHost, SceneObject, (int free, bool cloneDestroyed)>> faults = new()
    {
        ["destroyed twice in one frame"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            SceneObject.Destroy(c);
            // The second call must not park the clone twice, or one object could be given out to
            // two users; one free clone is expected.
            SceneObject.Destroy(c);
            t.Step();
            return (1, c.IsDestroyed);
        },
        ["destroyed again after it was parked"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            SceneObject.Destroy(c);
            t.Step();
            // A parked clone is already destroyed to game code, so both calls must have no effect.
            // Sixty frames are one second, well past the half-second delay.
            SceneObject.Destroy(c);
            SceneObject.Destroy(c, 0.5f);
            t.Step(60);
            return (1, c.IsDestroyed);
        },
        ["a delayed destroy still pending when it was destroyed at once"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            SceneObject.Destroy(c, 0.5f);
            SceneObject.Destroy(c);
            t.Step();
            // Takes the same clone back while the delayed destroy from its former life would still
            // have most of its 30 frames to go.
            var again = SceneObject.Instantiate(template);
            t.Step(60);
            Assert.Same(c, again);
            return (0, again.IsDestroyed); // the old life's delayed destroy must not end the new one
        },
        ["destroyed while its template is destroyed"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            SceneObject.Destroy(template);
            // With the template gone there is no pool to return to, so the clone is dropped at the
            // end of the frame and none is free.
            SceneObject.Destroy(c);
            t.Step();
            return (0, c.IsDestroyed);
        },
        ["the template destroyed with clones parked"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            SceneObject.Destroy(c);
            t.Step();
            // No step follows: destroying the template empties its pool at once, and the parked
            // clone goes on reading as destroyed.
            SceneObject.Destroy(template);
            return (0, c.IsDestroyed);
        },
        ["instantiated after its template was destroyed"] = (t, template) =>
        {
            var original = template.GetComponent<Piece>()!;
            SceneObject.Destroy(template);
            // Spawning from a destroyed template object still returns an object, so game code can
            // go on using the result, but it reads as destroyed after the frame. The overload for
            // a component returns null instead.
            var c = SceneObject.Instantiate(template, Vector3.One, Quaternion.Identity);
            var piece = SceneObject.Instantiate(original, Vector3.One, Quaternion.Identity);
            Assert.Null(piece);
            // A pool cannot be set up on a destroyed template, and the refusal is a return value,
            // not an exception.
            Assert.False(template.UsePool(2));
            t.Step();
            return (0, c.IsDestroyed);
        },
        ["a child destroyed before the clone"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            // The child is destroyed one frame before its clone, so the clone no longer has the
            // template's hierarchy when its own turn comes.
            SceneObject.Destroy(c.transform.GetChild(0).sceneObject);
            t.Step();
            SceneObject.Destroy(c);
            t.Step();
            return (0, c.IsDestroyed); // no longer the template's shape: dropped, not parked
        },
        ["a component added before it was destroyed"] = (t, template) =>
        {
            var c = SceneObject.Instantiate(template);
            // The extra component would otherwise turn up in the next life, so a clone altered
            // this way is not parked.
            c.AddComponent<Marker>();
            SceneObject.Destroy(c);
            t.Step();
            return (0, c.IsDestroyed);
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_uses_of_a_pool_end_clearly_without_throwing_into_the_game(string fault)
    {
        using var t = TestHost.Start(s => s.Object("world"));
        var template = Template();
        template.UsePool();
        // Counted after the template and its pool exist, so the difference at the end comes from
        // the case alone.
        var before = t.host.objectsAlive;
        var (free, cloneDestroyed) = faults[fault](t, template);
        Assert.Equal(free, template.pool!.freeCount);
        // Only the case with a pending delayed destroy ends with a living clone; the others must
        // leave theirs destroyed.
        Assert.Equal(fault != "a delayed destroy still pending when it was destroyed at once", cloneDestroyed);
        // Nothing is left in the scene but what the case meant to keep.
        Assert.Equal(before + (cloneDestroyed ? 0 : 3), t.host.objectsAlive);
        // A living clone contributes one Piece to the scene's set, and a dropped or parked one
        // contributes none.
        Assert.Equal(cloneDestroyed ? 0 : 1, SceneManager.GetSet<Piece>().count);
    }

    [Fact]
    public void Spawning_and_returning_pooled_clones_allocates_nothing_once_the_pool_is_warm()
    {
        using var t = TestHost.Start(s => s.Object("world"));
        var template = Template();
        // At most 18 clones are out at once, 12 kept and 6 newly spawned, because destroyed ones
        // return only when the frame ends. Twenty warm clones cover that.
        template.UsePool(warmCount: 20);
        // The capacity exceeds the 18 entries the queue reaches, so the queue never grows during
        // the measurement.
        var live = new Queue<SceneObject>(32);
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                for (int i = 0; i < 6; i++) live.Enqueue(SceneObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
                while (live.Count > 12) SceneObject.Destroy(live.Dequeue());
                t.Step();
            }
        }
        Piece.quiet = true; // the journal itself would allocate
        try
        {
            // These frames bring the scene to its steady 12 clones and run every path before the
            // reading is taken.
            Frames(120);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // Must happen even when the assertion fails, or later tests would find an empty
            // journal.
            Piece.quiet = false;
        }
    }

    [Fact]
    public void A_reused_clone_with_a_body_a_collider_and_a_renderer_joins_the_systems_as_a_new_one_does()
    {
        using var t = TestHost.Start(s => s.Object("world"));
        var template = SceneObject.CreateTemplate("ball");
        template.AddComponent<RigidBody>().mass = 2f;
        template.AddComponent<SphereCollider>().radius = 0.5f;
        template.AddComponent<MeshRenderer>().Use(new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("ball"), ToonShader.Create(Color.white));
        template.UsePool();
        var physics = t.host.GetSystem<PhysicsSystem>()!;

        var first = SceneObject.Instantiate(template, new Vector3(0, 10, 0), Quaternion.Identity);
        // Setting a value through the renderer's material gives this clone a material of its own.
        // The next life must not inherit it, which the last assertion checks.
        first.GetComponent<MeshRenderer>()!.material.SetFloat(ToonShader.alpha, 0.3f);
        t.Step(30);
        SceneObject.Destroy(first);
        t.Step();
        // The parked ball has left the physics system, and the template, which still exists, is
        // not counted in it either.
        Assert.Equal((0, 0), (physics.bodyCount, physics.colliderCount));

        var again = SceneObject.Instantiate(template, new Vector3(0, 10, 0), Quaternion.Identity);
        Assert.Same(first, again);
        // One of each: the reused ball has joined again, and exactly once.
        Assert.Equal((1, 1), (physics.bodyCount, physics.colliderCount));
        Assert.False(again.GetComponent<MeshRenderer>()!.hasOwnMaterial);
    }

    /// <summary>What a clone may do to its physics during one life, before it goes back to its pool.</summary>
    static readonly Dictionary<string, Action<SceneObject>> physicsChanges = new()
    {
        ["nothing"] = _ => { },
        ["flung"] = b => { var body = b.GetComponent<RigidBody>()!; body.velocity = new Vector3(30, 5, 0); body.angularVelocity = new Vector3(0, 0, 20); },
        ["heavier"] = b => b.GetComponent<RigidBody>()!.mass = 40f,
        ["bigger sphere"] = b => b.GetComponent<SphereCollider>()!.radius = 1.5f,
        ["kinematic"] = b => b.GetComponent<RigidBody>()!.isKinematic = true,
        ["weightless and dragged"] = b => { var body = b.GetComponent<RigidBody>()!; body.useGravity = false; body.linearDrag = 5f; body.angularDrag = 3f; },
        ["frozen"] = b => b.GetComponent<RigidBody>()!.constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationZ,
        ["sphere a trigger"] = b => b.GetComponent<SphereCollider>()!.isTrigger = true,
        ["other layer"] = b => b.layer = 9,
        ["fin moved and resized"] = b => { var fin = b.transform.GetChild(0); fin.localPosition = new Vector3(2, 0, 0); fin.sceneObject.GetComponent<BoxCollider>()!.size = new Vector3(3, 3, 3); },
        ["scaled"] = b => b.transform.localScale = new Vector3(2f),
        ["body switched off"] = b => b.GetComponent<RigidBody>()!.enabled = false,
        ["sensor switched off"] = b => b.transform.GetChild(1).sceneObject.SetActive(false),
    };

    /// <summary>
    /// Passes only the names of the changes, read from the dictionary after the static fields are
    /// set.
    /// </summary>
    public static TheoryData<string> PhysicsChanges => new(physicsChanges.Keys);

    /// <summary>
    /// A ball with a child fin and a child trigger, thrown onto the ground so it lands, bounces and rolls
    /// against contacts. Whatever the clone changed in its life, each reuse moves exactly as the new clone did.
    /// </summary>
    [Theory]
    [MemberData(nameof(PhysicsChanges))]
    public void A_reused_body_moves_exactly_as_a_new_one_whatever_its_last_life_changed(string change)
    {
        using var t = TestHost.Start(s =>
        {
            // The box is 1 high and centred at -0.5, so the ground's surface lies at y = 0.
            var ground = s.Object("ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
            ground.size = new Vector3(200, 1, 200);
        });
        t.frameTime = 0.02f;
        var template = SceneObject.CreateTemplate("ball");
        // Layer 3 is the one the overlap query in Life asks for, so the query also tests that a
        // reused ball's colliders are found on their layer.
        template.layer = 3;
        var body = template.AddComponent<RigidBody>();
        body.mass = 2f;
        body.angularDrag = 0.2f;
        template.AddComponent<SphereCollider>().radius = 0.5f;
        var fin = new SceneObject("fin", template);
        fin.transform.localPosition = new Vector3(0, 0.6f, 0);
        fin.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.4f, 0.6f);
        var sensor = new SceneObject("sensor", template);
        var sensorSphere = sensor.AddComponent<SphereCollider>();
        sensorSphere.radius = 2f;
        sensorSphere.isTrigger = true;
        template.UsePool();
        var physics = t.host.GetSystem<PhysicsSystem>()!;
        // One buffer serves all queries; only the number found is recorded.
        var hits = new Collider[8];

        // Spawns a ball with a fixed pose and velocity, records its motion for 90 frames in six
        // samples, and returns the record as text. Comparing text keeps the test exact, with no
        // tolerance for small differences.
        string Life(bool changeIt)
        {
            var ball = SceneObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
            var b = ball.GetComponent<RigidBody>()!;
            b.velocity = new Vector3(4, 0, 1);
            var trace = new List<string>();
            // Read straight after the spawn, so a body or collider missing or entered twice shows
            // before any frame could hide it.
            var counts = $"{physics.bodyCount} {physics.colliderCount} {physics.triggerCount}";
            for (int i = 0; i < 6; i++)
            {
                t.Step(15);
                int found = PhysicsWorld.OverlapSphere(ball.transform.position, 0.1f, hits, 1 << 3, QueryTriggers.Include);
                trace.Add($"{ball.transform.position} {ball.transform.rotation} {b.velocity} {b.angularVelocity} {found} {b.isSleeping}");
            }
            // The change comes after the trace is complete, so it cannot affect this life's
            // record, only that of the next. The 20 frames let the simulation act on it before the
            // ball is parked.
            if (changeIt)
            {
                physicsChanges[change](ball);
                t.Step(20);
            }
            SceneObject.Destroy(ball);
            t.Step();
            return counts + " / " + string.Join(" / ", trace);
        }

        // The pool was not warmed, so this first life belongs to a newly made clone and serves as
        // the standard for the reuses.
        var fresh = Life(changeIt: true);
        // Each of the three reuses follows a life that ended with the change. The third makes none
        // itself, as no life comes after it.
        for (int reuse = 1; reuse <= 3; reuse++)
            Assert.Equal(fresh, Life(changeIt: reuse < 3));
        // What remains is the ground, a collider without a body.
        Assert.Equal((0, 1), (physics.bodyCount, physics.colliderCount));
    }

    /// <summary>
    /// A ball like a cannon's: its only collider is a trigger, it is launched in the frame it is spawned and
    /// goes after two seconds. However long it waited parked (long enough for the solver to have put a
    /// resting body to sleep, one step, or not a single one), a pooled ball's first life and every reuse fly
    /// the same arc as a clone made anew.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(150, false)]
    [InlineData(150, true)]
    public void A_reused_ballistic_body_flies_the_same_arc_as_a_new_one(int parkedFrames, bool launchedNextFrame)
    {
        using var t = TestHost.Start(s => s.Object("world"));
        t.frameTime = 0.02f; // one physics step a frame, so every flight starts in the same phase of the steps
        SceneObject Ball()
        {
            var template = SceneObject.CreateTemplate("ball");
            template.AddComponent<RigidBody>().mass = 0.5f;
            var sphere = template.AddComponent<SphereCollider>();
            sphere.radius = 0.35f;
            sphere.isTrigger = true;
            return template;
        }
        // Two equal templates, one without a pool, so a new clone and a pooled one can fly under
        // the same conditions.
        var plain = Ball();
        var pooled = Ball();
        // Warm clones wait through the first flight of the plain ball, so even their first life
        // starts after a spell in the pool.
        pooled.UsePool(warmCount: 2);

        string Flight(SceneObject template)
        {
            var ball = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
            var b = ball.GetComponent<RigidBody>()!;
            // Gives the body one frame in the scene before the launch, where gravity can already
            // act on it; otherwise spawn and launch share a frame.
            if (launchedNextFrame) t.Step();
            b.velocity = new Vector3(6, 9, -2);
            var trace = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                t.Step(15);
                trace.Add($"{ball.transform.position} {b.velocity} {b.isSleeping}");
            }
            SceneObject.Destroy(ball);
            // One frame ends the ball's life and the rest is time spent parked, from no frames up
            // to 150, before the next flight begins.
            t.Step(1 + parkedFrames);
            return string.Join(" / ", trace);
        }

        // A clone made anew flies first; the pooled one's warmed first life and every reuse follow it.
        var fresh = Flight(plain);
        // A vector's text begins with "<", so this makes sure the record opens with a position
        // before others are compared with it.
        Assert.StartsWith("<", fresh);
        // Five lives from two warm clones make certain that some of them are reuses and not just
        // first lives.
        for (int life = 1; life <= 5; life++)
            Assert.Equal(fresh, Flight(pooled));
    }

    [Fact]
    public void Frames_with_pooled_bodies_coming_and_going_allocate_nothing_once_the_pool_is_warm()
    {
        using var t = TestHost.Start(s =>
        {
            var ground = s.Object("ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
            ground.size = new Vector3(200, 1, 200);
        });
        var template = SceneObject.CreateTemplate("coin");
        template.AddComponent<RigidBody>();
        template.AddComponent<SphereCollider>().radius = 0.3f;
        var sensor = new SceneObject("sensor", template).AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        template.UsePool(warmCount: 16);
        var live = new Queue<SceneObject>(32);
        // Spawns a coin every third frame at varying places and keeps ten alive by destroying the
        // oldest. At most 11 are out at once, within the 16 warmed.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                if (f % 3 == 0) live.Enqueue(SceneObject.Instantiate(template, new Vector3(f % 7, 2, f % 5), Quaternion.Identity));
                while (live.Count > 10) SceneObject.Destroy(live.Dequeue());
                t.Step();
            }
        }
        // A hundred spawns go by before the measurement, so coins have met the ground and gone
        // through the pool many times.
        Frames(300);
        var before = t.allocatedInFrames;
        Frames(900);
        Assert.Equal(0, t.allocatedInFrames - before);
    }
}
