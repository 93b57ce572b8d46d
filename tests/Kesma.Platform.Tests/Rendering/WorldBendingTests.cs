/*
 * Checks that WorldBending lowers points by the bend amount times the square of their ground
 * distance from a pivot. The static Bend is tested on plain numbers first. A live component then
 * has to publish its pivot to a shader global, so that BendWithGlobals agrees with the component's
 * own BentPosition.
 */
using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Rendering;

[Collection("Serial")]
public sealed class WorldBendingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]      // at the pivot nothing moves
    [InlineData(10f, 0f, -0.2f)]  // 0.002 × 10²
    [InlineData(-30f, 40f, -5f)]  // 0.002 × 50²: only ground distance counts
    public void Points_drop_with_the_square_of_their_ground_distance(float dx, float dz, float drop)
    {
        var pivot = new Vector3(5, 3, -2);
        // The height of 7 differs from the pivot's 3, so a drop that took height into the distance
        // would show.
        var p = new Vector3(pivot.X + dx, 7f, pivot.Z + dz);
        var bent = WorldBending.Bend(p, pivot, 0.002f);
        Assert.Equal(p.X, bent.X);
        Assert.Equal(p.Z, bent.Z);
        Assert.Equal(7f + drop, bent.Y, 4);
    }

    [Fact]
    public void The_published_pivot_follows_its_transform_and_the_query_matches_it()
    {
        WorldBending bending = null!;
        Kesma.Platform.Scenes.SceneObject player = null!;
        using var host = TestHost.Start(s =>
        {
            player = s.Object("player", new Vector3(1, 0, 1));
            bending = s.Object("bending").AddComponent<WorldBending>();
            bending.pivot = player.transform;
            bending.bendAmount = 0.01f;
        });
        host.Step();
        player.transform.position = new Vector3(20, 0, 0);
        host.Step();
        Assert.Equal(new Vector4(20, 0, 0, 0.01f), Shader.GetGlobalVector(WorldBending.pivotGlobal));
        var q = new Vector3(30, 2, 0);
        Assert.Equal(bending.BentPosition(q), WorldBending.BendWithGlobals(q));
        // The point is 10 from the pivot at x 20, so 2 - 0.01 × 10² = 1.
        Assert.Equal(1f, bending.BentPosition(q).Y, 4);
        bending.enabled = false;
        Assert.Equal(q, WorldBending.BendWithGlobals(q)); // switched off, the world is flat again
    }
}
