/*
 * Runs the navigation system inside a hosted scene and checks what sampling, agents, obstacles and
 * surfaces do there. Island builds the ground, a walking agent and a wall, and its callbacks let a
 * test add objects or settings while the scene is being built. The tests then change components,
 * step the host and read positions or mesh heights. The system is reached through static members,
 * so each test disposes its host at the end, and those that redirect standard error put it back.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Testing;
using static Kesma.Platform.Tests.Navigation.NavAgentScenes;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>
/// One xUnit collection keeps these tests from running in parallel with each other, which matters
/// because NavigationSystem.current and Console.Error belong to the whole process.
/// </summary>
[Collection("Serial")]
public sealed class NavigationSystemTests
{
    /// <summary>
    /// The cases need a default distance of at least 1.5 and less than 3. The last two numbers
    /// count only when ground is found.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 1.5f, 0, true, 10f, 10f)]   // right above the ground
    [InlineData(21.5f, 4f, 0f, 0, true, 20f, 4f)]     // 1.5 off the shore
    [InlineData(23f, 4f, 0f, 0, false, 0f, 0f)]       // 3 off it: too far
    [InlineData(10f, 10f, 3f, 0, false, 0f, 0f)]      // 3 above: too far
    [InlineData(10f, 10f, 0f, 1, false, 0f, 0f)]      // a kind with no mesh
    public void Sampling_finds_the_nearest_ground_of_a_kind_within_the_distance(float x, float z, float y, int kind, bool found, float ex, float ez)
    {
        var (host, _) = Island(P(2, 10));
        // A variable from a deconstruction cannot itself be a using declaration, so this second
        // name is what disposes the host.
        using var running = host;
        var error = Console.Error;
        // Mutes standard error for the length of the sampling; the finally block puts it back even
        // when an assertion fails.
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(found, NavigationSystem.SamplePosition(P(x, z, y), NavigationSystem.DefaultSampleDistance, NavArea.All, kind, out var hit));
            if (found) NavAssert.Near(P(ex, ez), hit.position);
            else Assert.Equal(NavHit.miss, hit);
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void Sampling_without_a_host_finds_nothing()
    {
        // Holds only if the tests before this one have disposed their hosts.
        Assert.Null(NavigationSystem.current);
        Assert.False(NavigationSystem.SamplePosition(Vector3.Zero, 2f, NavArea.All, 0, out var hit));
        Assert.False(hit.hit);
    }

    [Fact]
    public void Land_and_sea_agents_walk_on_their_own_meshes()
    {
        NavAgent ship = null!;
        // The callback runs while Island builds the scene, so the ship is assigned by the time the
        // call returns.
        var (host, scene) = Island(P(2, 10), more: s =>
        {
            // The sea: a band south of the island, from z = -10 to 0.
            var sea = s.Object("sea").AddComponent<NavMeshSurface>();
            sea.agentType = 1;
            // This sea touches the island along z = 0, yet the two stay separate because their
            // agent types differ.
            AddGrid(sea, 0f, -10f, 10f, 2);
            ship = s.Object("ship", P(5, -5)).AddComponent<NavAgent>();
            ship.agentType = 1;
        });
        using var running = host;

        // A target off the agent's mesh is still accepted and pulled to the nearest point, here
        // from 10 units away, farther than the default sampling distance reaches.
        Assert.True(ship.SetDestination(P(5, 10)));   // inland: the ship stops at the shore
        NavAssert.Near(P(5, 0), ship.destination);
        Assert.True(scene.agent.SetDestination(P(2, -5))); // out to sea: the walker stops at the beach
        NavAssert.Near(P(2, 0), scene.agent.destination);
        // The walker has 10 units to cover and the ship 5, so five seconds are enough only at an
        // average of 2 units a second or more.
        host.StepSeconds(5.0);
        NavAssert.Near(P(5, 0), ship.transform.position);
        NavAssert.Near(P(2, 0), scene.agent.transform.position);
    }

    [Fact]
    public void An_obstacle_follows_its_object_and_a_disabled_one_cuts_nothing()
    {
        var (host, scene) = Island(P(2, 10), wallOn: true);
        using var running = host;
        Assert.False(scene.mesh.TryGetHeight(P(10, 10), NavArea.All, out _), "the wall should be cut out");

        scene.wall.transform.position = P(5, 10);
        // A moved or turned obstacle is cut anew at the next step, so each transform change here
        // is followed by one.
        host.Step();
        Assert.True(scene.mesh.TryGetHeight(P(10, 10), NavArea.All, out _), "the old place should be ground again");
        Assert.False(scene.mesh.TryGetHeight(P(5, 10), NavArea.All, out _), "the new place should be cut out");

        // Turned a quarter: the wall now runs along x.
        scene.wall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Step();
        // Seen from the wall's centre at (5, 10), this point is 4 along x and the next one 3 along
        // z, so cut here and open there means that the long side has turned.
        Assert.False(scene.mesh.TryGetHeight(P(9, 10), NavArea.All, out _));
        Assert.True(scene.mesh.TryGetHeight(P(5, 13), NavArea.All, out _));

        // Switching the component or its object takes effect at once: no step comes between the
        // changes and checks from here on.
        scene.wall.enabled = false;
        Assert.True(scene.mesh.TryGetHeight(P(5, 10), NavArea.All, out _));
        scene.wall.enabled = true;
        Assert.False(scene.mesh.TryGetHeight(P(5, 10), NavArea.All, out _));
        scene.wall.sceneObject.SetActive(false);
        Assert.True(scene.mesh.TryGetHeight(P(5, 10), NavArea.All, out _));
    }

    /// <summary>
    /// Radius 1 on an object scaled by 2 puts the edge of the hole near x = 12, so 11.9 must be cut
    /// out and 12.2 must still be ground.
    /// </summary>
    [Fact]
    public void A_circle_obstacle_cuts_a_round_hole_of_its_scaled_radius()
    {
        NavObstacle post = null!;
        var (host, scene) = Island(P(2, 10), more: s =>
        {
            var o = s.Object("post", P(10, 10));
            o.transform.localScale = new Vector3(2, 1, 2);
            post = o.AddComponent<NavObstacle>();
            post.shape = NavObstacleKind.Circle;
            post.radius = 1f;
        });
        using var running = host;
        Assert.True(post.isCarving);
        Assert.False(scene.mesh.TryGetHeight(P(11.9f, 10), NavArea.All, out _));
        Assert.True(scene.mesh.TryGetHeight(P(12.2f, 10), NavArea.All, out _));
    }

    [Fact]
    public void Destroying_the_surface_stops_its_agents_and_the_builders_complaints_are_logged()
    {
        var log = new StringWriter();
        var error = Console.Error;
        // Must come before Island, because the builder's warning is written while the scene
        // starts.
        Console.SetError(log);
        try
        {
            // Two corners make no polygon. The expected number 16 depends on how many polygons the
            // island's own ground adds, so changing that ground changes the message.
            var (host, scene) = Island(P(2, 10), moreGround: ground => ground.AddPolygon([P(0, 0), P(1, 0)]));
            using var running = host;
            Assert.Contains("[warning] navigation: island: navigation polygon 16 skipped: fewer than 3 distinct vertices", log.ToString());

            scene.agent.SetDestination(P(18, 10));
            // Sets the agent walking first, so that losing the surface has a movement to stop.
            host.Step();
            var surfaceObject = scene.surface.sceneObject;
            Kesma.Platform.Scenes.SceneObject.Destroy(surfaceObject);
            // The position is taken only after this step, when the destroyed surface has gone.
            host.Step();
            var held = scene.agent.transform.position;
            host.StepSeconds(0.5);
            // Compared exactly: half a second without a mesh must not shift the agent at all.
            Assert.Equal(held, scene.agent.transform.position);
            Assert.False(scene.agent.isOnNavMesh);
            Assert.Null(host.host.GetSystem<NavigationSystem>()!.GetMesh(0));
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void The_system_runs_after_routines_with_the_other_frame_systems_and_counts_live_agents()
    {
        var (host, scene) = Island(P(2, 10));
        using var running = host;
        var system = host.host.GetSystem<NavigationSystem>()!;
        Assert.Equal(300, system.order);
        Assert.Same(system, NavigationSystem.current);
        Assert.Equal(1, system.agentCount);
        // Enabling and disabling change the count immediately, whereas the destroyed agent below
        // is counted out after a step.
        scene.agent.enabled = false;
        Assert.Equal(0, system.agentCount);
        scene.agent.enabled = true;
        Assert.Equal(1, system.agentCount);
        Kesma.Platform.Scenes.SceneObject.Destroy(scene.agent.sceneObject);
        host.Step();
        Assert.Equal(0, system.agentCount);
    }

    /// <summary>
    /// The same scene with and without keeping apart, so the second case shows that the gap in the
    /// first comes from that setting.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agents_that_keep_apart_do_not_pile_up_on_a_shared_destination(bool keepApart)
    {
        NavAgent other = null!;
        var (host, scene) = Island(P(2, 10), setUp: a => a.keepApart = keepApart, more: s =>
        {
            other = s.Object("other walker", P(2, 14)).AddComponent<NavAgent>();
            other.keepApart = keepApart;
        });
        using var running = host;
        // Into the corner, where the shore stops the pushes too.
        scene.agent.SetDestination(P(19.8f, 19.8f));
        other.SetDestination(P(19.8f, 19.8f));
        // The farther walker has about 20 units to go, so twelve seconds leave time to arrive and
        // for the pushing to settle.
        host.StepSeconds(12.0);

        var a = scene.agent.transform.position;
        var b = other.transform.position;
        // Pushing apart in the corner must not shove either agent off the mesh.
        NavAssert.OnMesh(scene.mesh, a);
        NavAssert.OnMesh(scene.mesh, b);
        var gap = Vector3.Distance(a, b);
        // Agents that keep apart must end at least 1 unit from each other, less a millimetre for
        // rounding; the others must share the point to within a millimetre.
        if (keepApart) Assert.True(gap >= 1f - 1e-3f, $"the agents overlap: {gap} apart");
        else Assert.True(gap < 1e-3f, $"without keeping apart both should stand on the destination, {gap} apart");
    }
}
