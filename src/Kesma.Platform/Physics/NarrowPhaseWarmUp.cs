using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kesma.Platform.Physics;

/// <summary>
/// The library's contact solver keeps its working arrays (some 35 KB) for each thread, made the first time two
/// shapes overlap deeper than a sliver, and its contact builder has tables of its own, made at its first
/// contact. In our game the first such overlap is a ball striking a hull, well into play. Solving one deep
/// overlap on the thread that steps the world, as the world is made, makes them with it.
/// </summary>
static class NarrowPhaseWarmUp
{
    public static void Run()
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
