using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// Which collider pairs overlap a trigger, and the enter and leave reports that follow. After every step
/// each trigger asks the tree for what its box touches and tests those shapes exactly; pairs found for the
/// first time report an enter, pairs no longer found report a leave. We test overlaps ourselves rather than
/// listening to the solver's contacts because contacts come and go with sleeping and contact caching,
/// while a trigger must report exactly once per stay.
/// </summary>
internal sealed class TriggerTracker
{
    struct Pair
    {
        public Collider a;
        public Collider b;
        public int seen;
        public int serial;
    }

    struct Report
    {
        public Collider a;
        public Collider b;
        public RigidBody? bodyA;
        public RigidBody? bodyB;
        public long key;
        public int serial;
    }

    readonly ProxyGatherer gatherer;
    // Sized for a busy fight from the start (a volley of balls meeting ten ships' triggers in one step), so
    // the first such step does not grow them in the middle of play.
    readonly Dictionary<long, int> index = new(256);

    // The pair table's key comparer is made at the table's first use, which is the first touch of a game (a
    // player stepping into a site): made with the tracker instead, as the world is made.
    static TriggerTracker() => _ = EqualityComparer<long>.Default;
    readonly List<Report> enters = new(256);
    readonly List<Report> leaves = new(256);
    readonly Stack<List<Pair>> scratchPool = new();
    Pair[] pairs = new Pair[256];
    int count;
    int scan;
    int lastSerial;
    Scene? silencedScene;

    public TriggerTracker(ProxyGatherer gatherer)
    {
        this.gatherer = gatherer;
        for (int i = 0; i < 4; i++) scratchPool.Push(new List<Pair>(32));
    }

    public int pairCount => count;

    /// <summary>Reports to objects of this scene stop: it is being unloaded, and its leaves mean nothing.</summary>
    public void Silence(Scene? scene) => silencedScene = scene;

    /// <summary>Finds this step's overlaps and queues the enters and leaves they make.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Scan(ComponentSet<Collider> triggers)
    {
        silencedScene = null;
        scan++;
        foreach (var trigger in triggers)
        {
            if (trigger.shapes.Count == 0) continue;
            int stamp = gatherer.NextStamp();
            trigger.stamp = stamp;
            var host = trigger.shapes[0].RigidBody!;
            var orientation = host.Orientation;
            var position = host.Position;
            for (int s = 0; s < trigger.shapes.Count; s++)
            {
                var shape = trigger.shapes[s];
                int found = gatherer.Gather(shape.WorldBoundingBox);
                for (int k = 0; k < found; k++)
                {
                    // Each candidate shape is tested on its own, so a trigger beside a large mesh tests only
                    // the triangles near it; a stamp marks colliders already paired or ruled out.
                    if (gatherer[k] is not RigidBodyShape candidate || candidate is not IColliderProxy proxy) continue;
                    var other = proxy.owner;
                    if (other.stamp == stamp) continue;
                    if (!Interacts(trigger, other))
                    {
                        other.stamp = stamp;
                        continue;
                    }
                    var otherHost = candidate.RigidBody;
                    if (otherHost == null) continue;
                    if (!NarrowPhase.Overlap(shape, candidate, orientation, otherHost.Orientation, position, otherHost.Position)) continue;
                    other.stamp = stamp;
                    Mark(trigger, other);
                }
            }
        }
        gatherer.Release();

        for (int i = 0; i < count;)
        {
            if (pairs[i].seen == scan)
            {
                i++;
                continue;
            }
            var pair = pairs[i];
            RemoveAt(i);
            leaves.Add(new Report { a = pair.a, b = pair.b, bodyA = pair.a.body, bodyB = pair.b.body });
        }
    }

    /// <summary>Sends the queued reports: leaves first, then enters that still stand.</summary>
    public void Deliver()
    {
        // Handlers may switch colliders off, which reports at once and may end pairs whose enter is still
        // queued; those enters are dropped, since their leave has already been heard.
        for (int i = 0; i < leaves.Count; i++)
        {
            var r = leaves[i];
            Send(r.a, r.bodyA, r.b, r.bodyB, enter: false);
        }
        leaves.Clear();
        for (int i = 0; i < enters.Count; i++)
        {
            var r = enters[i];
            if (!index.TryGetValue(r.key, out var at) || pairs[at].serial != r.serial) continue;
            Send(r.a, r.bodyA, r.b, r.bodyB, enter: true);
        }
        enters.Clear();
    }

    /// <summary>Ends every pair of a collider that leaves the world, reporting the leaves now.</summary>
    public void RemoveAllOf(Collider collider, RigidBody? formerBody)
    {
        List<Pair>? ended = null;
        for (int i = 0; i < count;)
        {
            if (pairs[i].a != collider && pairs[i].b != collider)
            {
                i++;
                continue;
            }
            ended ??= scratchPool.Count > 0 ? scratchPool.Pop() : new List<Pair>();
            ended.Add(pairs[i]);
            RemoveAt(i);
        }
        if (ended == null) return;
        // Reports go out after the bookkeeping is done, since a handler may end more pairs.
        foreach (var pair in ended)
        {
            var bodyA = pair.a == collider ? formerBody : pair.a.body;
            var bodyB = pair.b == collider ? formerBody : pair.b.body;
            Send(pair.a, bodyA, pair.b, bodyB, enter: false);
        }
        ended.Clear();
        scratchPool.Push(ended);
    }

    public void Clear()
    {
        Array.Clear(pairs, 0, count);
        count = 0;
        index.Clear();
        enters.Clear();
        leaves.Clear();
    }

    static bool Interacts(Collider trigger, Collider other)
    {
        if (other.system == null || other == trigger) return false;
        // Two triggers find each other twice; the one with the lower id owns the pair.
        if (other.appliedTrigger && other.id < trigger.id) return false;
        if (trigger.body == null && other.body == null) return false;
        if (trigger.body != null && trigger.body == other.body) return false;
        return PhysicsSettings.LayersInteract(trigger.layer, other.layer);
    }

    void Mark(Collider trigger, Collider other)
    {
        long key = KeyOf(trigger, other);
        if (index.TryGetValue(key, out var at))
        {
            pairs[at].seen = scan;
            return;
        }
        if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        int serial = ++lastSerial;
        pairs[count] = new Pair { a = trigger, b = other, seen = scan, serial = serial };
        index[key] = count;
        count++;
        enters.Add(new Report { a = trigger, b = other, bodyA = trigger.body, bodyB = other.body, key = key, serial = serial });
    }

    void RemoveAt(int i)
    {
        index.Remove(KeyOf(pairs[i].a, pairs[i].b));
        int last = count - 1;
        if (i != last)
        {
            pairs[i] = pairs[last];
            index[KeyOf(pairs[i].a, pairs[i].b)] = i;
        }
        pairs[last] = default;
        count = last;
    }

    static long KeyOf(Collider a, Collider b)
    {
        int low = Math.Min(a.id, b.id);
        int high = Math.Max(a.id, b.id);
        return ((long)low << 32) | (uint)high;
    }

    // ----- delivery -----

    void Send(Collider a, RigidBody? bodyA, Collider b, RigidBody? bodyB, bool enter)
    {
        DeliverTo(a.sceneObject, b, enter);
        if (bodyA != null && bodyA.sceneObject != a.sceneObject) DeliverTo(bodyA.sceneObject, b, enter);
        DeliverTo(b.sceneObject, a, enter);
        if (bodyB != null && bodyB.sceneObject != b.sceneObject) DeliverTo(bodyB.sceneObject, a, enter);
    }

    void DeliverTo(SceneObject target, Collider other, bool enter)
    {
        var world = World.current;
        if (world == null || IsGoing(target)) return;
        var components = target.components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyQueued || c.IsDestroyed) continue;
            world.SendTrigger(c, other, enter);
        }
    }

    /// <summary>Objects on their way out (destroyed, queued for it, or in a scene being unloaded) hear nothing more.</summary>
    bool IsGoing(SceneObject target)
    {
        if (silencedScene != null && target.scene == silencedScene) return true;
        for (var t = target.transform; t != null; t = t.parent)
            if (t.sceneObject.IsDestroyed || t.sceneObject.destroyQueued) return true;
        return false;
    }
}
