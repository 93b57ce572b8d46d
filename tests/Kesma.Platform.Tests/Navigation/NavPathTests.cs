/*
 * Checks the paths that FindPath writes into a NavPath: their status, their corners and where they
 * end. The tests lay out small meshes, from plain grids and L and U shapes to islands and ramps,
 * whose shortest route can be worked out by hand, and compare the corners with it. FindPath
 * returns true for partial paths as well as complete ones, so the status is asserted separately.
 * Where a route passes an obstacle, AssertLegsMiss samples its legs against the true shape,
 * because correct corners alone would not show a leg cutting through.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

public class NavPathTests
{
    [Theory]
    [InlineData(0.5f, 0.3f, 9.7f, 9.2f)]
    [InlineData(9.9f, 0.1f, 0.1f, 9.9f)]
    [InlineData(0f, 5f, 10f, 5f)] // along grid lines, through shared corners
    [InlineData(2f, 2f, 8f, 8f)] // along the triangles' diagonals
    [InlineData(3f, 3f, 3.2f, 3.1f)] // inside one polygon
    public void Across_open_ground_the_path_is_one_straight_line(float x0, float z0, float x1, float z1)
    {
        var mesh = Grid(10f, 5);
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(x0, z0), P(x1, z1), NavArea.All, path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        // Two corners means start and end only: the many triangle edges crossed on the way must
        // leave no corner behind.
        Assert.Equal(2, path.cornerCount);
        NavAssert.Near(P(x0, z0), path.corners[0]);
        NavAssert.Near(P(x1, z1), path.corners[1]);
    }

    /// <summary>
    /// Start and end are followed by the full list of expected corners. The L has one inner corner,
    /// at (4, 4), and the U has two, at (2, 2) and (8, 2). A route that goes round only the first
    /// of them must list only that one, as in the last row.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3[]> AroundCorners => new()
    {
        { "L", P(8, 2), P(2, 8), [P(8, 2), P(4, 4), P(2, 8)] },
        { "L", P(9, 1), P(3.9f, 9.5f), [P(9, 1), P(4, 4), P(3.9f, 9.5f)] },
        { "L", P(9, 3), P(1, 3), [P(9, 3), P(1, 3)] }, // stays in the lower arm: nothing to go round
        { "U", P(1, 9), P(9, 9), [P(1, 9), P(2, 2), P(8, 2), P(9, 9)] },
        { "U", P(1, 9), P(5, 1), [P(1, 9), P(2, 2), P(5, 1)] },
    };

    [Theory]
    [MemberData(nameof(AroundCorners))]
    public void A_path_bends_only_at_the_inner_corners_it_must_go_round(string shape, Vector3 start, Vector3 end, Vector3[] expected)
    {
        // Any name other than "L" selects the U, so a row for a third shape needs a change here
        // too.
        var mesh = shape == "L" ? LShape() : UShape();
        var path = new NavPath();

        Assert.True(mesh.FindPath(start, end, NavArea.All, path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(expected.Length, path.cornerCount);
        for (var i = 0; i < expected.Length; i++)
        {
            NavAssert.Near(expected[i], path.corners[i]);
        }

        NavAssert.LegsOnMesh(mesh, path);
    }

    /// <summary>
    /// Each shape is centred on (10, 10) and lies across the line from (2, 10) to (18, 10.5), so
    /// the straight route is blocked whichever row runs.
    /// </summary>
    public static TheoryData<string, NavObstacleShape> MiddleObstacles => new()
    {
        { "box", NavObstacleShape.Box(P(10, 10), new Vector3(2, 1, 2)) },
        { "turned box", NavObstacleShape.Box(P(10, 10), new Vector3(2, 1, 2), 45f) },
        { "long box", NavObstacleShape.Box(P(10, 10), new Vector3(0.5f, 1, 6), 10f) },
        { "circle", NavObstacleShape.Circle(P(10, 10), 2f) },
    };

    [Theory]
    [MemberData(nameof(MiddleObstacles))]
    public void A_path_goes_round_an_active_obstacle_and_straight_through_it_once_switched_off(string name, NavObstacleShape shape)
    {
        // The field is a single polygon with no inner edges, so any bend in the path comes from
        // the obstacle's cut.
        var mesh = Build(b => b.AddPolygon([P(0, 0), P(20, 0), P(20, 20), P(0, 20)]));
        var obstacle = mesh.AddObstacle(shape);
        var path = new NavPath();
        var start = P(2, 10);
        var end = P(18, 10.5f);

        Assert.True(mesh.FindPath(start, end, NavArea.All, path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.True(path.cornerCount > 2, $"{name}: the path should bend round the obstacle");
        NavAssert.Near(end, path.end);
        NavAssert.LegsOnMesh(mesh, path);
        AssertLegsMiss(shape, path);

        Assert.True(mesh.SetObstacleActive(obstacle, false));
        Assert.True(mesh.FindPath(start, end, NavArea.All, path));
        Assert.Equal(2, path.cornerCount);
        // Comparing the length as well as the corner count shows that the whole cut is gone: the
        // path is as long as the straight line, about 16.008.
        Assert.Equal(Vector3.Distance(start, end), path.length, 3);

        // Switching the obstacle on again must restore the cut at the same place with the same
        // handle, without adding the shape anew.
        Assert.True(mesh.SetObstacleActive(obstacle, true));
        Assert.True(mesh.FindPath(start, end, NavArea.All, path));
        AssertLegsMiss(shape, path);
    }

    [Fact]
    public void A_path_round_a_box_takes_the_short_side_and_touches_only_its_corners()
    {
        var mesh = Build(b => AddGrid(b, 0, 0, 20, 4));
        mesh.AddObstacle(NavObstacleShape.Box(P(10, 9), new Vector3(2, 1, 2)));
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(2, 10), P(18, 10), NavArea.All, path));

        // The box spans z from 7 to 11, so the way over its top (z = 11) is the shorter one.
        Assert.Equal(4, path.cornerCount);
        // Over the top the route is 2 × √37 + 4, about 16.17 long; under z = 7 it would be 2 × √45
        // + 4, about 17.42.
        NavAssert.Near(P(8, 11), path.corners[1]);
        NavAssert.Near(P(12, 11), path.corners[2]);
    }

    [Fact]
    public void On_a_mesh_of_many_small_triangles_a_path_round_a_turned_box_bends_only_at_its_corner()
    {
        // 512 triangles give the search many corridors of nearly equal cost; whichever it takes, the path
        // must come out taut: one bend, at the box corner it passes.
        var mesh = Build(b => AddGrid(b, 0f, 0f, 16f, 16));
        mesh.AddObstacle(NavObstacleShape.Box(P(8, 8), new Vector3(2, 1, 3), 20f));
        var (sin, cos) = MathF.SinCos(20f * MathF.PI / 180f);
        // This is the box corner at +2 along its own x and -3 along its own z, turned by 20
        // degrees: right is (cos, -sin) and forward is (sin, cos) in x and z. It comes to about
        // (8.853, 4.497). A change to the sign convention of the yaw would move the expected
        // corner.
        var corner = P(8f + 2f * cos - 3f * sin, 8f - 2f * sin - 3f * cos);
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(1, 7), P(15, 9), NavArea.All, path));

        Assert.Equal(3, path.cornerCount);
        NavAssert.Near(corner, path.corners[1]);
    }

    [Fact]
    public void Moving_an_obstacle_into_the_way_changes_the_path_and_the_version()
    {
        var mesh = Build(b => b.AddPolygon([P(0, 0), P(20, 0), P(20, 20), P(0, 20)]));
        // At first the box covers z from 2 to 4, well clear of the route along z = 10, so the
        // first path is straight. The move then puts it right on that route.
        var obstacle = mesh.AddObstacle(NavObstacleShape.Box(P(10, 3), new Vector3(1, 1, 1)));
        var path = new NavPath();
        mesh.FindPath(P(2, 10), P(18, 10), NavArea.All, path);
        Assert.Equal(2, path.cornerCount);
        var before = mesh.version;

        Assert.True(mesh.MoveObstacle(obstacle, P(10, 10)));
        mesh.FindPath(P(2, 10), P(18, 10), NavArea.All, path);

        Assert.True(mesh.version > before);
        Assert.True(path.cornerCount > 2);
    }

    /// <summary>
    /// Columns are start, end and the closest point reachable from the start. That point lies on
    /// the start's own island even when the other one is nearer: (8, 2) is 2 from the far island
    /// and 4 from the near one, yet the path ends at (4, 2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Unreachable => new()
    {
        { P(1, 2), P(12, 2), P(4, 2) }, // on the other island
        { P(1, 2), P(20, 3), P(4, 3) }, // off the far side of the other island
        { P(1, 1), P(8, 2), P(4, 2) }, // in the sea, nearer the other island
        { P(11, 1), P(1, 3.5f), P(10, 3.5f) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_unreachable_end_gives_a_partial_path_to_the_closest_point_that_can_be_reached(Vector3 start, Vector3 end, Vector3 closest)
    {
        var mesh = TwoIslands();
        var path = new NavPath();

        // The search still succeeds when the goal is out of reach; only the status tells a partial
        // path from a complete one.
        Assert.True(mesh.FindPath(start, end, NavArea.All, path));

        Assert.Equal(NavPathStatus.Partial, path.status);
        NavAssert.Near(start, path.corners[0]);
        NavAssert.Near(closest, path.end);
    }

    [Fact]
    public void A_partial_path_walks_the_long_way_round_to_the_closest_reachable_point()
    {
        // A U with a small island in its gap; from the right arm the closest point to the island's middle
        // is on the inside of the left arm, reached round the bottom.
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(10, 0), P(10, 10), P(8, 10), P(8, 2), P(2, 2), P(2, 10), P(0, 10)]);
            b.AddPolygon([P(3, 5), P(6, 5), P(6, 7), P(3, 7)]);
        });
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(9, 9), P(3.5f, 6), NavArea.All, path));

        Assert.Equal(NavPathStatus.Partial, path.status);
        // The left arm's inner edge at x = 2 is 1.5 from the goal, while the right arm, where the
        // walk starts, gets no nearer than 4.5. Stopping at the nearest point of the starting arm
        // would therefore be wrong.
        NavAssert.Near(P(2, 6), path.end);
        NavAssert.Near(P(8, 2), path.corners[1]);
        NavAssert.Near(P(2, 2), path.corners[2]);
        NavAssert.LegsOnMesh(mesh, path);
    }

    /// <summary>
    /// The last two numbers are x and z clamped to the grid's range of 0 to 10, so (-3, -4) lands
    /// on the corner (0, 0).
    /// </summary>
    [Theory]
    [InlineData(15f, 5f, 10f, 5f)]
    [InlineData(4f, -7f, 4f, 0f)]
    [InlineData(-3f, -4f, 0f, 0f)]
    public void An_end_off_the_mesh_is_reached_at_the_mesh_point_nearest_to_it(float x, float z, float nx, float nz)
    {
        var mesh = Grid(10f, 2);
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(5, 5), P(x, z, 1f), NavArea.All, path));

        // Complete, although the requested point itself is not reached: an end off the mesh is
        // first replaced by its nearest mesh point, and that one can be reached.
        Assert.Equal(NavPathStatus.Complete, path.status);
        NavAssert.Near(P(nx, nz), path.end);
    }

    [Fact]
    public void A_start_off_the_mesh_begins_at_the_mesh_point_nearest_to_it()
    {
        var mesh = Grid(10f, 2);
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(-3, 5), P(8, 5), NavArea.All, path));

        NavAssert.Near(P(0, 5), path.corners[0]);
        NavAssert.Near(P(8, 5), path.end);
    }

    [Fact]
    public void A_path_keeps_to_the_areas_the_mask_allows()
    {
        // A 3 × 3 grid whose middle column is shallows except for the top cell.
        const int shallows = 2;
        var mesh = Build(b =>
        {
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    // Here i counts columns along x and j counts cells along z, so the shallows
                    // fill x from 2 to 4 below z = 4, leaving a dry crossing above it.
                    var area = i == 1 && j < 2 ? shallows : NavArea.Walkable;
                    b.AddPolygon([P(i * 2, j * 2), P(i * 2 + 2, j * 2), P(i * 2 + 2, j * 2 + 2), P(i * 2, j * 2 + 2)], area);
                }
            }
        });
        var path = new NavPath();

        mesh.FindPath(P(1, 1), P(5, 1), NavArea.All, path);
        Assert.Equal(2, path.cornerCount);

        // The same mesh and ends, with only the mask narrowed: the path must now climb to the top
        // cell and bend at the two upper corners of the shallows.
        mesh.FindPath(P(1, 1), P(5, 1), NavArea.Walkable, path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(4, path.cornerCount);
        NavAssert.Near(P(2, 4), path.corners[1]);
        NavAssert.Near(P(4, 4), path.corners[2]);
    }

    [Fact]
    public void Path_corners_follow_the_surface_height_up_a_ramp()
    {
        // Flat ground, a ramp up 2 metres, a flat top; an L turn at the top makes a corner up there.
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(4, 0), P(4, 4), P(0, 4)]);
            b.AddPolygon([P(4, 0), P(8, 0, 2), P(8, 4, 2), P(4, 4)]);
            b.AddPolygon([P(8, 0, 2), P(12, 0, 2), P(12, 4, 2), P(8, 4, 2)]);
            b.AddPolygon([P(8, 4, 2), P(12, 4, 2), P(12, 12, 2), P(8, 12, 2)]);
        });
        var path = new NavPath();

        Assert.True(mesh.FindPath(P(1, 1), P(11, 11, 2), NavArea.All, path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(3, path.cornerCount);
        NavAssert.Near(P(8, 4, 2), path.corners[1]);
        // Only corners are checked, since a straight leg need not follow the ground between them:
        // from (1, 1) at height 0 to (8, 4) at height 2 it is already about 0.86 up at the foot of
        // the ramp.
        foreach (var corner in path.corners)
        {
            NavAssert.OnMesh(mesh, corner);
        }
    }

    [Fact]
    public void A_path_object_is_reused_and_grows_only_when_a_path_needs_more_corners()
    {
        var mesh = UShape();
        // Room for two corners is too little for the four of the first path, so the object has to
        // grow once. The later, shorter path must keep that larger capacity.
        var path = new NavPath(initialCapacity: 2);

        mesh.FindPath(P(1, 9), P(9, 9), NavArea.All, path);
        Assert.Equal(4, path.cornerCount);
        var grown = path.capacity;

        mesh.FindPath(P(1, 9), P(1, 3), NavArea.All, path);
        Assert.Equal(2, path.cornerCount);
        NavAssert.Near(P(1, 3), path.end);
        Assert.Equal(grown, path.capacity);
    }

    [Fact]
    public void An_end_absurdly_far_out_still_gives_a_path_on_the_mesh()
    {
        // Beyond float precision every polygon is equally far; any is right, but nothing may break.
        var mesh = TwoIslands();
        var path = new NavPath();

        // The square of 1e30 is beyond the largest float, about 3.4e38, so a squared distance held
        // in a float would become infinity.
        Assert.True(mesh.FindPath(P(1, 2), P(1e30f, 2), NavArea.All, path));

        foreach (var corner in path.corners)
        {
            NavAssert.OnMesh(mesh, corner);
        }
    }

    [Theory]
    [InlineData(float.NaN, 1f, 5f, 5f)]
    [InlineData(1f, 1f, float.PositiveInfinity, 5f)]
    public void Nan_or_infinite_ends_give_an_invalid_empty_path(float x0, float z0, float x1, float z1)
    {
        var mesh = Grid(10f, 2);
        var path = new NavPath();
        // The path is filled with a valid result first; otherwise the checks below could not tell
        // a cleared path from one that was never written.
        mesh.FindPath(P(1, 1), P(2, 2), NavArea.All, path);

        Assert.False(mesh.FindPath(P(x0, z0), P(x1, z1), NavArea.All, path));

        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void A_mask_that_accepts_no_polygon_gives_an_invalid_path()
    {
        var mesh = Grid(10f, 2);
        var path = new NavPath();

        Assert.False(mesh.FindPath(P(1, 1), P(8, 8), 4, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
    }

    static void AssertLegsMiss(NavObstacleShape shape, NavPath path)
    {
        var corners = path.corners;
        for (var i = 1; i < corners.Length; i++)
        {
            // Both ends are included, giving 201 samples a leg; on a leg 16 long they are 0.08
            // apart. The slack of 1e-3 lets legs touch the outline, which they do wherever the
            // path bends at an obstacle's corner.
            for (var s = 0; s <= 200; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / 200f);
                Assert.False(NavObstacleGeometry.Inside(shape, p, 1e-3f), $"leg {i} passes {p}, inside the obstacle");
            }
        }
    }
}
