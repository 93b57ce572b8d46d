/*
 * Compares surfaces whose mesh build was started by BuildAhead with surfaces built without that
 * call, and checks what happens to obstacles and to destruction around the build. Scenes are
 * composed in the setup callback of TestHost.Start, and edits placed after BuildAhead in that
 * callback are the ones an early build could miss. The assertions then read the mesh from the
 * surface or through NavigationSystem.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Platform.Tests.Navigation.NavAgentScenes;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>A surface whose mesh is started early, or built on its own thread, walks exactly as one built at creation.</summary>
[Collection("Serial")]
public sealed class NavSurfaceBuildAheadTests
{
    /// <summary>
    /// Each value names one edit made after the early start, with None as the control. The enum is
    /// public because it is a parameter of a public test method.
    /// </summary>
    public enum Change { None, PolygonAdded, ObjectMoved, ClearanceChanged, AreaChanged }

    /// <summary>Probes: the old ground, the strip a late polygon adds, the ground the moved object leaves.</summary>
    static readonly Vector3[] probes = [P(5, 5), P(25, 5), P(1, 1), P(15, 15)];

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.PolygonAdded)]
    [InlineData(Change.ObjectMoved)]
    [InlineData(Change.ClearanceChanged)]
    [InlineData(Change.AreaChanged)]
    public void A_change_after_building_ahead_is_in_the_mesh_creation_takes(Change change)
    {
        var expected = Walkable(change, ahead: false);
        var actual = Walkable(change, ahead: true);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Sums the mesh up in one string, so that a single comparison covers counts, clearance and
    /// probes, and a failure prints both sides in full.
    /// </summary>
    static string Walkable(Change change, bool ahead)
    {
        NavMeshSurface surface = null!;
        using var host = TestHost.Start(s =>
        {
            var o = s.Object("ground");
            surface = o.AddComponent<NavMeshSurface>();
            AddGrid(surface, 0f, 0f, 20f, 4);
            surface.obstacleClearance = 0.3f;
            // The call must stay between the first setup and the switch: moved below it, the early
            // build would already see the change and the test would prove nothing.
            if (ahead) surface.BuildAhead();
            switch (change)
            {
                case Change.PolygonAdded: AddGrid(surface, 20f, 0f, 10f, 1); break;
                // The floor then covers x from 3 to 23, so the probe at (1, 1) loses its ground.
                case Change.ObjectMoved: o.transform.position = new Vector3(3f, 0f, 0f); break;
                case Change.ClearanceChanged: surface.obstacleClearance = 0.6f; break;
                case Change.AreaChanged: surface.polygons[0] = new NavWalkablePolygon(surface.polygons[0].vertices, NavArea.None); break;
            }
        });
        var mesh = surface.mesh!;
        var walkable = probes.Select(p => mesh.TryGetHeight(p, NavArea.Walkable, out _)).ToArray();
        return $"{mesh.triangleCount} triangles, {mesh.polygonCount} polygons, clearance {mesh.obstacleClearance}, walkable {string.Join(' ', walkable)}";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Obstacles_enabled_while_the_mesh_is_built_are_cut_before_it_is_first_used(bool ahead)
    {
        NavMeshSurface surface = null!;
        NavObstacle post = null!;
        using var host = TestHost.Start(s =>
        {
            surface = s.Object("ground").AddComponent<NavMeshSurface>();
            AddGrid(surface, 0f, 0f, 20f, 4);
            if (ahead) surface.BuildAhead();
            // The post joins the scene after the early start, so that build cannot have begun with
            // it in place.
            post = s.Object("post", P(10, 10)).AddComponent<NavObstacle>();
            post.shape = NavObstacleKind.Circle;
            post.radius = 1f;
        });
        // Whoever takes the mesh first finds the post in it, be it a query through the system or the surface itself.
        Assert.True(NavigationSystem.SamplePosition(P(14, 10), 0.1f, NavArea.All, 0, out _));
        Assert.True(post.isCarving);
        // The post's radius of 1 cuts the floor up to about x = 11, so 10.5 is in the hole and 12
        // is outside it.
        Assert.False(surface.mesh!.TryGetHeight(P(10.5f, 10), NavArea.All, out _));
        Assert.True(surface.mesh.TryGetHeight(P(12f, 10), NavArea.All, out _));
    }

    [Fact]
    public void A_surface_destroyed_before_its_mesh_was_taken_leaves_no_mesh()
    {
        NavMeshSurface surface = null!;
        using var host = TestHost.Start(s =>
        {
            surface = s.Object("ground").AddComponent<NavMeshSurface>();
            AddGrid(surface, 0f, 0f, 20f, 4);
        });
        // Nothing has read the mesh up to this point, so the surface goes while its mesh is still
        // untaken.
        SceneObject.Destroy(surface.sceneObject);
        host.Step();
        // Reading the property after destruction must not bring a mesh into being, and the system
        // must not hold one either.
        Assert.Null(surface.mesh);
        Assert.Null(NavigationSystem.current!.GetMesh(0));
    }
}
