using System.Reflection;
using Kesma.Platform.Services;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterWorld = Jitter2.World;

namespace Kesma.Platform.Physics;

/// <summary>
/// Gives the physics library's per-body bookkeeping room up front. Left alone, the library sizes its sets
/// of contacts, connections and island members by doubling as bodies meet, and every island object keeps
/// what it once needed, so a busy world goes on allocating a few hundred bytes every few seconds for many
/// minutes. Reserving a working size when a body joins (and a stock of pooled contact records) moves that
/// cost to scene start. The members are the library's own internals of the pinned version; if a new version
/// renames them, nothing is reserved (the world still works) and <see cref="available"/> turns false, which
/// a test watches.
/// </summary>
static class JitterReserve
{
    const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Contacts a moving body has at once in a lively pile; a static one (the ground) meets many more.</summary>
    public const int movingContacts = 8, staticContacts = 64;

    /// <summary>Bodies an island holds before its set has to grow.</summary>
    public const int islandBodies = 32;

    /// <summary>Pooled contact records kept ready for each body in the world.</summary>
    public const int arbitersPerBody = 4;

    static readonly FieldInfo? contacts = typeof(JitterBody).GetField("InternalContacts", instance);
    static readonly FieldInfo? connections = typeof(JitterBody).GetField("InternalConnections", instance);
    static readonly FieldInfo? island = typeof(JitterBody).GetField("InternalIsland", instance);
    static readonly FieldInfo? islandMembers = island?.FieldType.GetField("InternalBodies", instance);
    static readonly FieldInfo? arbiterPool = typeof(JitterWorld).GetField("arbiterPool", instance);
    static readonly Type? arbiterType = typeof(JitterWorld).Assembly.GetType("Jitter2.Dynamics.Arbiter");

    // Islands come from a pool of the world's as bodies touch and part; an empty pool makes a new one, and the
    // pool's stack grows when more come back than it ever held.
    static readonly FieldInfo? islandPool = typeof(JitterWorld).GetField("islandPool", instance);
    static readonly Type? islandType = typeof(JitterWorld).Assembly.GetType("Jitter2.Collision.Island");
    static readonly FieldInfo? islandsToSleep = typeof(JitterWorld).GetField("inactivateIslands", instance);

    // The broad phase's tree keeps the nodes that shapes leaving it free on a stack, which grows to the most
    // ever freed at once: a body going (a fallen raider) frees several.
    static readonly FieldInfo? treeFreeNodes = typeof(Jitter2.Collision.DynamicTree).GetField("freeNodes", instance);

    // It also lists the proxies that moved in a step in a bag that grows to the most ever moved at once: a
    // wood of trees and a camp of raiders switched on together move dozens in their first step.
    static readonly FieldInfo? treeMoved = typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", instance);
    static readonly FieldInfo? movedArray = treeMoved?.FieldType.GetField("array", instance);

    // Splitting an island walks it from both ends with these queues and lists, one set per thread (made on
    // first use); they grow to the largest island ever split. Islands change on the thread that steps.
    static readonly Type? islandHelper = typeof(JitterWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
    static readonly PropertyInfo?[] searchGetters = new[] { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" }
        .Select(n => islandHelper?.GetProperty(n, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)).ToArray();
    static IEnumerable<object?> searches => searchGetters.Select(g => g?.GetValue(null));

    public static bool available { get; } =
        contacts?.FieldType == typeof(HashSet<Jitter2.Dynamics.Arbiter>)
        && connections?.FieldType == typeof(List<JitterBody>)
        && islandMembers?.FieldType == typeof(HashSet<JitterBody>)
        && arbiterPool?.FieldType == typeof(Stack<Jitter2.Dynamics.Arbiter>)
        && arbiterType != null
        && islandPool?.FieldType == typeof(Stack<Jitter2.Collision.Island>)
        && islandType == typeof(Jitter2.Collision.Island)
        && islandsToSleep?.FieldType == typeof(Stack<(Jitter2.Collision.Island, bool)>)
        && treeFreeNodes?.FieldType == typeof(Stack<int>)
        && movedArray?.FieldType == typeof(Jitter2.Collision.IDynamicTreeProxy[])
        && searches.All(q => q is Queue<JitterBody> or List<JitterBody>);

    internal static string Describe() =>
        $"contacts {contacts?.FieldType}, connections {connections?.FieldType}, island members {islandMembers?.FieldType}, "
        + $"arbiter pool {arbiterPool?.FieldType}, arbiter {arbiterType}, island pool {islandPool?.FieldType}, tree's free nodes {treeFreeNodes?.FieldType}, "
        + $"tree's moved proxies {movedArray?.FieldType}, "
        + $"island searches {string.Join(", ", searches.Select(q => q?.GetType().Name ?? "missing"))}";

    static bool warned;

    /// <summary>Reserves room for a body that has just joined the world.</summary>
    public static void ForBody(JitterBody body, bool isStatic)
    {
        if (!Check()) return;
        ((HashSet<Jitter2.Dynamics.Arbiter>)contacts!.GetValue(body)!).EnsureCapacity(isStatic ? staticContacts : movingContacts);
        if (isStatic) return; // static bodies join no island and keep no connections
        var list = (List<JitterBody>)connections!.GetValue(body)!;
        if (list.Capacity < movingContacts) list.Capacity = movingContacts;
        var own = island!.GetValue(body);
        if (own != null) ((HashSet<JitterBody>)islandMembers!.GetValue(own)!).EnsureCapacity(islandBodies);
        var world = body.World;
        int everyBody = world.RigidBodies.Count;
        foreach (var getter in searchGetters)
        {
            var search = getter!.GetValue(null);
            if (search is Queue<JitterBody> queue) queue.EnsureCapacity(everyBody); // grows by doubling itself
            else if (search is List<JitterBody> shared && shared.Capacity < everyBody) shared.Capacity = Doubled(shared.Capacity, everyBody);
        }
        // Topped up to a share per body, not added per body: bodies that come and go (cannonballs) must not
        // pile up records nobody uses.
        var pool = (Stack<Jitter2.Dynamics.Arbiter>)arbiterPool!.GetValue(world)!;
        while (pool.Count < arbitersPerBody * everyBody) pool.Push((Jitter2.Dynamics.Arbiter)Activator.CreateInstance(arbiterType!, nonPublic: true)!);
        // Records come back to the pool when bodies part or go: room for twice the stock, so their return grows nothing.
        pool.EnsureCapacity(2 * arbitersPerBody * everyBody);
        // As many spare islands as bodies, and room for every island to come back at once.
        var islands = (Stack<Jitter2.Collision.Island>)islandPool!.GetValue(world)!;
        islands.EnsureCapacity(2 * everyBody);
        ((Stack<(Jitter2.Collision.Island, bool)>)islandsToSleep!.GetValue(world)!).EnsureCapacity(everyBody);
        while (islands.Count < everyBody)
        {
            var spare = (Jitter2.Collision.Island)Activator.CreateInstance(islandType!, nonPublic: true)!;
            ((HashSet<JitterBody>)islandMembers!.GetValue(spare)!).EnsureCapacity(islandBodies);
            islands.Push(spare);
        }
        ((Stack<int>)treeFreeNodes!.GetValue(world.DynamicTree)!).EnsureCapacity(4 * everyBody);
        var moved = treeMoved!.GetValue(world.DynamicTree)!;
        var movedRoom = (Jitter2.Collision.IDynamicTreeProxy[])movedArray!.GetValue(moved)!;
        if (movedRoom.Length < 2 * everyBody)
        {
            var larger = new Jitter2.Collision.IDynamicTreeProxy[Doubled(movedRoom.Length, 2 * everyBody)];
            movedRoom.CopyTo(larger, 0);
            movedArray.SetValue(moved, larger);
        }
    }

    // Grows in doublings as bodies join, so a scene of n bodies copies these buffers about log n times.
    static int Doubled(int current, int needed) => Math.Max(needed, Math.Max(16, current * 2));

    static bool Check()
    {
        if (available) return true;
        if (!warned) Log.Warning("The physics library's bookkeeping is not where this build expects it; busy scenes may allocate as they warm up.");
        warned = true;
        return false;
    }
}
