/*
 * Follows agents over whole walks on the test island: round walls, through path changes, stops,
 * braking and destinations they cannot reach. A test builds its scene with Island, sets a
 * destination, and either steps for a fixed time or uses WalkUntilArrived, whose callback checks
 * the agent after each frame. Per-frame checks matter because an agent could cut through a wall
 * and still end in the right place. The numbers rest on 60 frames a second and, unless a test sets
 * another, a speed of 4.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavAgentScenes;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

[Collection("Serial")]
public sealed class NavAgentWalkTests
{
    [Fact]
    public void An_agent_walks_round_a_wall_to_its_destination_and_stays_on_the_mesh()
    {
        var (host, scene) = Island(P(2, 10), wallOn: true);
        using var _ = host;
        Assert.True(scene.agent.SetDestination(P(18, 10)));
        // The path is ready as soon as the destination is set, before any step has run.
        Assert.True(scene.agent.hasPath);
        Assert.False(scene.agent.pathPending);
        // A straight line is 16 units. Round the wall's corners it is about 9.2 + 2 + 9.2 = 20.4,
        // so 16.5 tells the two apart.
        Assert.True(scene.agent.remainingDistance > 16.5f, "the path should bend round the wall");

        scene.WalkUntilArrived(host, eachFrame: p =>
        {
            NavAssert.OnMesh(scene.mesh, p);
            Assert.False(InsideWall(p), $"the agent walked through the wall at {p}");
        });
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
        Assert.True(scene.agent.isOnNavMesh);
    }

    [Fact]
    public void A_wall_switched_on_mid_walk_sends_the_agent_round_it()
    {
        var (host, scene) = Island(P(2, 10));
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        host.StepSeconds(1.0);
        // After a second the agent must be well under way but still short of the wall's near side
        // at x = 9, or the wall would appear on top of it or behind it.
        Assert.InRange(scene.agent.transform.position.X, 4f, 8.5f);
        var straight = scene.agent.remainingDistance;

        var versionBefore = scene.mesh.version;
        scene.wall.enabled = true;
        // Switching the wall changes the mesh at once; the agent takes up its new path during the
        // next step.
        Assert.NotEqual(versionBefore, scene.mesh.version);
        host.Step();
        Assert.True(scene.agent.remainingDistance > straight + 1f, "the new path should be longer than the straight one");

        scene.WalkUntilArrived(host, eachFrame: p => Assert.False(InsideWall(p), $"the agent walked through the wall at {p}"));
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
    }

    [Fact]
    public void A_crowd_that_a_wall_appears_in_front_of_all_goes_round_it_a_few_paths_per_frame()
    {
        var walkers = new List<NavAgent>();
        var (host, scene) = Island(P(2, 10), more: s =>
        {
            for (var k = 0; k < 30; k++)
            {
                // Ten rows of three, with x from 1 to 3 and z from 5 to 14. The wall spans z from
                // 4 to 16, so each straight path 16 units along x runs into it.
                var agent = s.Object($"walker {k}", P(1 + k % 3, 5 + k / 3)).AddComponent<NavAgent>();
                agent.speed = 4f;
                walkers.Add(agent);
            }
        });
        using var _ = host;
        foreach (var agent in walkers) Assert.True(agent.SetDestination(agent.transform.position + new Vector3(16, 0, 0)));
        host.StepSeconds(1.0);
        // At speed 4 even the front walkers have reached x = 7 at most, so the wall does not
        // appear on top of any of them.
        scene.wall.enabled = true;

        for (var frame = 0; frame < 600; frame++)
        {
            host.Step();
            // Checked for all walkers in each frame, including those that may still be waiting for
            // their new path.
            foreach (var agent in walkers) Assert.False(InsideWall(agent.transform.position), $"{agent.name} walked into the wall at {agent.transform.position}");
        }

        foreach (var agent in walkers)
        {
            // 600 frames are ten seconds, up to 40 units of walking, which leaves ample time for
            // the detour.
            Assert.Equal(0f, agent.remainingDistance);
            NavAssert.Near(agent.destination, agent.transform.position);
        }
    }

    [Fact]
    public void Stopping_holds_the_agent_on_its_path_and_resetting_the_path_forgets_the_destination()
    {
        var (host, scene) = Island(P(2, 10), setUp: a => a.acceleration = 0f);
        using var _ = host;
        NavAssert.Near(P(2, 10), scene.agent.destination); // no destination yet: where it stands
        scene.agent.SetDestination(P(18, 10));
        host.StepSeconds(0.5);

        scene.agent.isStopped = true;
        var held = scene.agent.transform.position;
        host.StepSeconds(0.5);
        Assert.Equal(held, scene.agent.transform.position);
        Assert.True(scene.agent.hasPath);

        scene.agent.isStopped = false;
        host.StepSeconds(0.5);
        // Half a second at speed 4 is 2 units; 1.5 leaves some slack.
        Assert.True(scene.agent.transform.position.X > held.X + 1.5f, "the agent should walk on once it is no longer stopped");

        scene.agent.ResetPath();
        held = scene.agent.transform.position;
        host.StepSeconds(0.5);
        Assert.Equal(held, scene.agent.transform.position);
        Assert.False(scene.agent.hasPath);
        // The distance is zero without a path as well, so zero alone does not mean arrival;
        // WalkUntilArrived therefore asks for hasPath too.
        Assert.Equal(0f, scene.agent.remainingDistance);
        NavAssert.Near(held, scene.agent.destination);
    }

    [Fact]
    public void Remaining_distance_shrinks_every_frame_to_zero_at_the_end()
    {
        var (host, scene) = Island(P(2, 10), wallOn: true);
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        var last = scene.agent.remainingDistance;
        var frames = scene.WalkUntilArrived(host, eachFrame: _ =>
        {
            var now = scene.agent.remainingDistance;
            // Standing still short of the end fails as well, since an equal distance passes only
            // at zero.
            Assert.True(now < last || now == 0f, $"remaining distance went from {last} to {now}");
            last = now;
        });
        // Guards against a walk that ends at once, where the check above would hardly have run.
        Assert.True(frames > 10);
        Assert.Equal(0f, scene.agent.remainingDistance, 4);
        Assert.True(scene.agent.hasPath, "an agent that arrived keeps its path");
        host.Step(); // the arriving frame still moved; the one after stands
        Assert.Equal(Vector3.Zero, scene.agent.velocity);
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Heights_come_from_the_surface_the_agent_walks_on(float height)
    {
        // The agent starts 3 units above the ground, and the first step must already bring it
        // down.
        var (host, scene) = Island(P(2, 10, height + 3f), height: height);
        using var _ = host;
        scene.agent.SetDestination(P(6, 10, height));
        host.Step();
        Assert.Equal(height, scene.agent.transform.position.Y, 4);
        scene.WalkUntilArrived(host);
        Assert.Equal(height, scene.agent.transform.position.Y, 4);
    }

    [Fact]
    public void Speed_and_acceleration_set_the_pace_and_the_agent_brakes_into_the_end()
    {
        var (host, scene) = Island(P(2, 10), setUp: a => { a.speed = 3f; a.acceleration = 6f; });
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        host.Step();
        Assert.Equal(6f / 60f, scene.agent.velocity.Length(), 3); // one frame of acceleration from rest
        // From rest, 6 units per second squared reach the speed of 3 in half a second, so the
        // agent is at full pace by now and still far from the end.
        host.StepSeconds(1.0);
        Assert.Equal(3f, scene.agent.velocity.Length(), 3);

        var peak = 0f;
        scene.WalkUntilArrived(host, eachFrame: _ => peak = MathF.Max(peak, scene.agent.velocity.Length()));
        Assert.True(peak <= 3f + 1e-4f, $"the agent ran at {peak}, over its speed");
        NavAssert.Near(P(18, 10), scene.agent.transform.position);
    }

    [Fact]
    public void A_stopping_distance_ends_the_walk_short_of_the_destination()
    {
        var (host, scene) = Island(P(2, 10), setUp: a => a.stoppingDistance = 1.5f);
        using var _ = host;
        scene.agent.SetDestination(P(12, 10));
        // Runs for a fixed time, since this walk ends short of the destination. The 8.5 units take
        // a little over two seconds.
        host.StepSeconds(6.0);
        NavAssert.Near(P(10.5f, 10), scene.agent.transform.position, 1e-2f);
        Assert.Equal(Vector3.Zero, scene.agent.velocity);
    }

    [Fact]
    public void A_destination_off_the_mesh_becomes_the_nearest_point_of_it()
    {
        var (host, scene) = Island(P(2, 10), height: 1f);
        using var _ = host;
        Assert.True(scene.agent.SetDestination(P(27, 12, 5f)));
        NavAssert.Near(P(20, 12, 1f), scene.agent.destination);
        // Moving the target to the shore at x = 20 and to the ground's height still counts as a
        // complete path, unlike a target on ground that cannot be reached.
        Assert.Equal(NavPathStatus.Complete, scene.agent.pathStatus);
        scene.WalkUntilArrived(host);
        NavAssert.Near(P(20, 12, 1f), scene.agent.transform.position);
    }

    [Fact]
    public void An_unreachable_destination_stops_the_agent_at_the_closest_point_it_can_reach()
    {
        // A second island from x = 26 to 36, across water the agent cannot walk.
        var (host, scene) = Island(P(2, 10), moreGround: ground => AddGrid(ground, 26f, 0f, 10f, 2));
        using var _ = host;
        // This point lies on the second island's mesh, so it is a valid target, but the gap from x
        // = 20 to 26 cuts it off.
        Assert.True(scene.agent.SetDestination(P(30, 10)));
        Assert.Equal(NavPathStatus.Partial, scene.agent.pathStatus);
        // The destination reads back as the reachable end of the path, not as the point that was
        // asked for.
        NavAssert.Near(P(20, 10), scene.agent.destination);
        scene.WalkUntilArrived(host);
        // A further second shows that the agent rests there and does not keep trying to cross.
        host.StepSeconds(1.0);
        NavAssert.Near(P(20, 10), scene.agent.transform.position);
    }
}
