using System.Numerics;
using static Kesma.Platform.Tests.Navigation.NavAgentScenes;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

[Collection("Serial")]
public sealed class NavAgentVelocityTests
{
    /// <summary>
    /// Each frame a random velocity from the table's range, now and then a poisonous one; the agent must stay
    /// on the island, out of the wall, and finite, whatever it is told.
    /// </summary>
    [Theory]
    [InlineData(1, 5f)]
    [InlineData(2, 50f)]
    [InlineData(3, 1e4f)]
    [InlineData(4, 1e30f)]
    [InlineData(5, float.MaxValue)]
    public void No_velocity_from_outside_takes_an_agent_off_the_mesh_or_through_a_wall(int seed, float range)
    {
        var poison = new[]
        {
            new Vector3(float.NaN, 0, 0), new Vector3(0, 0, float.PositiveInfinity), new Vector3(float.NegativeInfinity, float.NaN, 1),
            new Vector3(float.MaxValue, 0, float.MaxValue), new Vector3(-float.MaxValue, 1e38f, 3), new Vector3(1e-30f, 0, -1e-30f),
        };
        var random = new Random(seed);
        var (host, scene) = Island(P(2, 10), wallOn: true);
        using var _ = host;
        var error = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            for (var frame = 0; frame < 400; frame++)
            {
                var v = random.Next(8) == 0
                    ? poison[random.Next(poison.Length)]
                    : new Vector3((float)(random.NextDouble() * 2 - 1) * range, 0f, (float)(random.NextDouble() * 2 - 1) * range);
                scene.agent.velocity = v;
                host.Step();
                var p = scene.agent.transform.position;
                NavAssert.OnMesh(scene.mesh, p, $"after frame {frame} with velocity {v}");
                Assert.False(InsideWall(p), $"the agent is inside the wall at {p} after velocity {v}");
                Assert.True(float.IsFinite(scene.agent.velocity.Length()), $"velocity {scene.agent.velocity} after {v}");
            }
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Theory]
    [InlineData(10f, 0f, 20f, 10f)]    // straight into the east shore: stops on it
    [InlineData(300f, 300f, 20f, 20f)] // into the north-east corner, and stuck there
    [InlineData(30f, 3f, 20f, 10.3f)]  // at a slant into the east shore: keeps sliding north along it
    public void A_velocity_into_the_shore_slides_along_it(float vx, float vz, float expectX, float expectZ)
    {
        var (host, scene) = Island(P(19, 10));
        using var _ = host;
        for (var i = 0; i < 6; i++)
        {
            scene.agent.velocity = new Vector3(vx, 0, vz);
            host.Step();
        }

        var p = scene.agent.transform.position;
        Assert.Equal(expectX, p.X, 3);
        Assert.Equal(expectZ, p.Z, 3);
    }

    [Fact]
    public void A_velocity_from_outside_replaces_path_following_for_its_frame_and_clears_nothing()
    {
        var (host, scene) = Island(P(2, 10), setUp: a => a.acceleration = 0f);
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        host.Step();
        var before = scene.agent.transform.position;

        scene.agent.velocity = new Vector3(0, 0, 6);
        Assert.Equal(new Vector3(0, 0, 6), scene.agent.velocity); // reads back what waits to be applied
        host.Step();
        var moved = scene.agent.transform.position - before;
        Assert.Equal(0f, moved.X, 5);
        Assert.Equal(6f / 60f, moved.Z, 4);
        Assert.True(scene.agent.hasPath);
        NavAssert.Near(P(18, 10), scene.agent.destination);

        // Nobody sets a velocity now: the path takes over again, from where the push left the agent.
        scene.WalkUntilArrived(host);
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_has_no_velocity()
    {
        var (host, scene) = Island(P(2, 10));
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        host.StepSeconds(0.5);
        Assert.True(scene.agent.velocity.Length() > 1f);

        scene.agent.enabled = false;
        var held = scene.agent.transform.position;
        Assert.Equal(Vector3.Zero, scene.agent.velocity);
        scene.agent.velocity = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, scene.agent.velocity);
        Assert.False(scene.agent.SetDestination(P(2, 2)));
        host.StepSeconds(1.0);
        Assert.Equal(held, scene.agent.transform.position);

        // An inactive object holds its agent still too.
        scene.agent.enabled = true;
        scene.agent.sceneObject.SetActive(false);
        host.StepSeconds(1.0);
        Assert.Equal(held, scene.agent.transform.position);

        // Back on, it takes up the walk it had.
        scene.agent.sceneObject.SetActive(true);
        scene.WalkUntilArrived(host);
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
    }

    [Fact]
    public void An_agent_whose_object_was_moved_while_it_was_off_walks_on_from_the_new_place()
    {
        var (host, scene) = Island(P(2, 10));
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        host.Step();
        scene.agent.enabled = false;
        scene.agent.transform.position = P(15, 3, 4f); // a respawn that puts it above the ground
        scene.agent.enabled = true;
        host.Step();
        Assert.Equal(0f, scene.agent.transform.position.Y, 4);
        Assert.True(scene.agent.remainingDistance < 8.5f, "the path should start from the new place");
        scene.WalkUntilArrived(host);
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
    }
}
