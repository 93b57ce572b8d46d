using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Kesma.Platform.Physics;

/// <summary>
/// Makes, as a world is made, what the physics library would otherwise make at the first contact of a game,
/// which in ours is a ball striking a hull well into play: the contact solver's working arrays (some 35 KB,
/// one set per thread, made the first time two shapes overlap deeper than a sliver), its contact builder's
/// tables, and room in the world's table of touching pairs, which is split into shards that each start empty,
/// and in the lists that hand new and parted pairs over at the end of a step; and the world's first contact of
/// two bodies itself. The table and lists are the
/// library's internals of the pinned version; if a new version renames them, they are left to grow as before.
/// </summary>
static class JitterWarmUp
{
    const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Touching pairs each shard of the world's table has room for from the start.</summary>
    public const int pairsPerShard = 8;

    static readonly FieldInfo? pairTable = typeof(JitterWorld).GetField("arbiters", instance);
    static readonly FieldInfo? pairShards = pairTable?.FieldType.GetField("dictionaries", instance);
    static readonly FieldInfo?[] pairLists = new[] { "dispatchArbiters", "retiredArbiters", "ccdContacts" }
        .Select(n => typeof(JitterWorld).GetField(n, instance)).ToArray();

    /// <summary>On the thread that steps <paramref name="world"/>: the solver's arrays are that thread's.</summary>
    public static void Run(JitterWorld world)
    {
        SolveOneDeepContact();
        TouchOnce(world);
        if (pairTable?.GetValue(world) is not { } table || pairShards?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            return;
        foreach (var shard in shards) shard.EnsureCapacity(pairsPerShard);
        foreach (var field in pairLists)
            if (field?.GetValue(world) is List<Arbiter> list) list.EnsureCapacity(pairsPerShard * shards.Length);
    }

    /// <summary>
    /// Two balls that overlap, stepped once and taken out again: the world's own first contact (its record of
    /// the pair, the solver's pass over contacts) happens here, in a world that holds nothing yet, instead of
    /// at the game's first touch of two moving bodies.
    /// </summary>
    static void TouchOnce(JitterWorld world)
    {
        var first = world.CreateRigidBody();
        var second = world.CreateRigidBody();
        first.AddShape(new SphereShape(0.5f));
        second.AddShape(new SphereShape(0.5f));
        first.Position = new JVector(0f, -1000f, 0f);
        second.Position = new JVector(0.2f, -1000f, 0.1f);
        world.Step(1f / 60f, multiThread: false);
        world.Remove(first);
        world.Remove(second);
    }

    static void SolveOneDeepContact()
    {
        var ball = new SphereShape(1f);
        var hull = new BoxShape(2f);
        var turn = JQuaternion.Identity;
        var inside = new JVector(0.3f, 0.2f, 0.1f);
        // A threshold of nothing refines every overlap, so the deep-contact path is taken whatever the depth.
        if (!NarrowPhase.MprEpa(ball, hull, turn, inside, out var pointA, out var pointB, out var normal, out _, 0f)) return;
        var manifold = new CollisionManifold();
        manifold.BuildManifold(ball, hull, turn, turn, JVector.Zero, inside, pointA, pointB, normal);
    }
}
