using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Physics;

[Collection("Serial")]
public sealed class JitterReserveTests
{
    // The reserve reaches into the physics library's internals; a package upgrade that moves them must
    // fail here rather than quietly bring back allocations in busy scenes.
    [Fact]
    public void The_library_bookkeeping_is_where_the_reserve_expects_it()
    {
        Assert.True(JitterReserve.available, JitterReserve.Describe());
    }

    [Fact]
    public void A_pile_of_bodies_settles_and_steps_without_allocating_once_warm()
    {
        using var t = PhysicsScene.Start(s =>
        {
            PhysicsScene.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            for (int i = 0; i < 60; i++)
            {
                var piece = PhysicsScene.Sphere(s, $"piece{i}", new Vector3(i % 6 * 0.5f - 1.5f, 0.5f + i / 6 * 0.6f, i % 3 * 0.3f), 0.25f);
                PhysicsScene.Body(piece.sceneObject, gravity: true);
            }
        });
        // The pile falls and touches; every body pair that will ever meet has met well before this.
        for (int i = 0; i < 300; i++) t.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) t.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
