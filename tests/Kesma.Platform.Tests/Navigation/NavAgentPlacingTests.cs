/*
 * Covers how an agent is placed and turned: warps, refused input, a missing mesh, being pushed off
 * the mesh, and rotation towards its motion. Each test builds an island scene with Island, changes
 * the agent from outside, steps the host and compares the resulting transform. Tests that expect
 * warnings swap Console.Error for a writer and put it back in a finally block, so a failed
 * assertion cannot leave later tests without their error output.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavAgentScenes;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because Console.Error is shared by the whole process.
/// </summary>
[Collection("Serial")]
public sealed class NavAgentPlacingTests
{
    [Theory]
    [InlineData(15f, 5f, 3f, 15f, 5f)]    // above the ground: put down on it
    [InlineData(25f, 5f, 0f, 20f, 5f)]    // out at sea: the nearest shore
    [InlineData(9.6f, 10f, 0f, 9f, 10f)]  // inside the wall: the nearest side of it
    public void Warp_puts_the_agent_on_the_mesh_and_drops_its_path(float x, float z, float y, float expectX, float expectZ)
    {
        var (host, scene) = Island(P(2, 10), wallOn: true);
        using var _ = host;
        // Walks first, so that there is a path and a speed for the warp to drop.
        scene.agent.SetDestination(P(18, 2));
        host.StepSeconds(0.5);

        // P takes x, z and then height. For x = 9.6 the wall's sides at 9 and 11 are 0.6 and 1.4
        // away, so the agent lands at 9.
        Assert.True(scene.agent.Warp(P(x, z, y)));
        NavAssert.Near(P(expectX, expectZ), scene.agent.transform.position);
        NavAssert.Near(P(expectX, expectZ), scene.agent.nextPosition);
        Assert.False(scene.agent.hasPath);
        // More frames after the warp show that no leftover path or velocity carries the agent
        // away.
        host.StepSeconds(0.5);
        NavAssert.Near(P(expectX, expectZ), scene.agent.transform.position);
    }

    [Fact]
    public void Bad_destinations_velocities_and_warps_are_refused_with_one_warning_each()
    {
        var (host, scene) = Island(P(2, 10));
        using var _ = host;
        var log = new StringWriter();
        var error = Console.Error;
        Console.SetError(log);
        try
        {
            scene.agent.SetDestination(P(6, 10));
            // Three rounds of three bad inputs make nine refusals but must give three lines: one
            // for each kind of mistake, not one for each call.
            for (var i = 0; i < 3; i++)
            {
                Assert.False(scene.agent.SetDestination(new Vector3(float.NaN, 0, 1)));
                Assert.False(scene.agent.Warp(new Vector3(1, float.PositiveInfinity, 1)));
                scene.agent.velocity = new Vector3(0, float.NaN, 0);
                host.Step();
            }
        }
        finally
        {
            Console.SetError(error);
        }

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, line => Assert.StartsWith("[warning] navigation: ", line));
        // A refused destination leaves the earlier one in force.
        NavAssert.Near(P(6, 10), scene.agent.destination);
        Assert.True(scene.agent.transform.position.X > 2f, "the refused velocity should leave path following alone");
    }

    [Fact]
    public void An_agent_of_a_kind_with_no_mesh_stands_still_and_says_so_once()
    {
        var (host, scene) = Island(P(2, 10), setUp: a => a.agentType = 1);
        using var _ = host;
        var log = new StringWriter();
        var error = Console.Error;
        Console.SetError(log);
        try
        {
            Assert.False(scene.agent.SetDestination(P(6, 10)));
            // If applied, this would move the agent 1.5 units in the half second below.
            scene.agent.velocity = new Vector3(3, 0, 0);
            host.StepSeconds(0.5);
        }
        finally
        {
            Console.SetError(error);
        }

        Assert.Equal(P(2, 10), scene.agent.transform.position);
        Assert.False(scene.agent.isOnNavMesh);
        // Comparing the whole output proves that the refused destination and about 30 frames of
        // standing still share a single line.
        Assert.Equal("[warning] navigation: no navigation mesh for agent kind 1; its agents stand still", log.ToString().Trim());
    }

    [Fact]
    public void An_agent_pushed_off_its_mesh_in_play_is_put_back_with_one_warning_and_no_allocation()
    {
        var (host, scene) = Island(P(2, 10));
        using var _ = host;
        // Room for the lines up front, so the capture itself makes nothing inside the measured frames.
        var log = new StringWriter(new System.Text.StringBuilder(4096));
        var error = Console.Error;
        Console.SetError(log);
        try
        {
            // Ordinary walking-free frames come first, so start-up allocations fall before the
            // baseline.
            host.StepSeconds(0.5);
            var before = host.allocatedInFrames;
            for (var i = 0; i < 3; i++)
            {
                // Something other than the agent moves its object out to sea, as a collision may in a fight.
                scene.agent.transform.position = P(25, 5);
                host.Step();
                // The agent is back within the same step, and the warning from the first push
                // falls inside the measured frames too.
                NavAssert.Near(P(20, 5), scene.agent.transform.position);
            }

            Assert.Equal(0, host.allocatedInFrames - before);
        }
        finally
        {
            Console.SetError(error);
        }

        Assert.Equal("[warning] navigation: an agent stood off its mesh and was put on the nearest point of it", log.ToString().Trim());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Automatic_rotation_turns_the_agent_towards_its_motion_only_when_on(bool updateRotation)
    {
        // It starts facing +z and walks towards +x.
        var (host, scene) = Island(P(2, 10), setUp: a => { a.updateRotation = updateRotation; a.angularSpeed = 90f; a.acceleration = 0f; });
        using var _ = host;
        scene.agent.SetDestination(P(18, 10));
        host.Step();
        var turned = Vector3.Transform(Vector3.UnitZ, scene.agent.transform.rotation);
        // Yaw is measured from +z towards +x, so facing +x reads as 90 degrees.
        var yaw = MathF.Atan2(turned.X, turned.Z) * 180f / MathF.PI;
        Assert.Equal(updateRotation ? 1.5f : 0f, yaw, 3); // 90 degrees a second for one 60th of a second

        // At 90 degrees a second this allows 135 degrees, more than the quarter turn needed, so
        // the agent must also stop turning once it faces its way.
        host.StepSeconds(1.5);
        var forward = scene.agent.transform.forward;
        if (updateRotation) NavAssert.Near(Vector3.UnitX, forward);
        else NavAssert.Near(Vector3.UnitZ, forward);
    }

    [Fact]
    public void Turning_takes_the_short_way_round()
    {
        // Facing +x and told to walk to -z: a quarter turn clockwise seen from above, not three quarters.
        var (host, scene) = Island(P(10, 18), setUp: a => { a.angularSpeed = 60f; a.acceleration = 0f; });
        using var _ = host;
        scene.agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        scene.agent.SetDestination(P(10, 2));
        host.Step();
        var forward = scene.agent.transform.forward;
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // It starts at a yaw of 90 and heads for 180. One frame at 60 degrees a second adds 1
        // degree; the long way round would give 89.
        Assert.Equal(91f, yaw, 3);
    }
}
