/*
 * Exercises how a navigation mesh takes obstacles: adding, moving, switching, removing and cutting
 * their shapes out of the walkable surface. A test builds its own small mesh, changes obstacles
 * through the handle that AddObstacle returned, and then queries the mesh, so no state passes
 * between tests. The cut is judged from outside, by polygon counts, sampled points, walks, paths
 * and the version number. Points are written P(x, z) with an optional height as third argument.
 * Hedge and CrossingOfHedge serve the last test, which opens and closes one gap repeatedly.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

public class NavObstacleTests
{
    /// <summary>
    /// Each row spoils one number of an otherwise valid shape, so a missed check shows up as its
    /// own failing row. The name is used only in the failure message.
    /// </summary>
    public static TheoryData<string, NavObstacleShape> RefusedShapes => new()
    {
        { "NaN centre", NavObstacleShape.Circle(P(float.NaN, 1), 1f) },
        { "negative radius", NavObstacleShape.Circle(P(1, 1), -1f) },
        { "infinite half height", NavObstacleShape.Circle(P(1, 1), 1f, float.PositiveInfinity) },
        { "negative extent", NavObstacleShape.Box(P(1, 1), new Vector3(1, 1, -1)) },
        { "NaN yaw", NavObstacleShape.Box(P(1, 1), Vector3.One, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(RefusedShapes))]
    public void A_shape_with_nan_or_negative_numbers_is_refused(string name, NavObstacleShape shape)
    {
        var mesh = Grid(4f, 1);

        var handle = mesh.AddObstacle(shape);

        // Refusal is reported by the none handle and not by an exception. That handle must also be
        // useless afterwards, and the count of 2, the two triangles of the single grid cell, shows
        // that the floor was left uncut.
        Assert.True(handle == NavObstacleHandle.none, $"{name} should be refused");
        Assert.False(mesh.SetObstacleActive(handle, true));
        Assert.Equal(2, mesh.polygonCount);
    }

    [Fact]
    public void An_obstacle_of_no_size_is_kept_but_cuts_nothing()
    {
        var mesh = Grid(4f, 1);

        var handle = mesh.AddObstacle(NavObstacleShape.Circle(P(2, 2), 0f));

        // Zero is a valid radius, unlike a negative one: the handle is live, yet the cell keeps
        // its two triangles and a walk can end exactly on the obstacle's centre.
        Assert.True(mesh.IsObstacleActive(handle));
        Assert.Equal(2, mesh.polygonCount);
        NavAssert.Near(P(2, 2), mesh.MoveAlongSurface(P(1, 1), P(2, 2), NavArea.All));
    }

    [Fact]
    public void A_removed_obstacle_stays_removed_even_after_its_slot_is_reused()
    {
        var mesh = Grid(10f, 1);
        var first = mesh.AddObstacle(NavObstacleShape.Circle(P(5, 5), 1f));
        Assert.True(mesh.RemoveObstacle(first));

        var second = mesh.AddObstacle(NavObstacleShape.Circle(P(2, 2), 1f));

        // The two handles must differ even where they share a slot, or the stale one would act on
        // the second obstacle in the calls below.
        Assert.NotEqual(first, second);
        Assert.False(mesh.RemoveObstacle(first));
        Assert.False(mesh.SetObstacleActive(first, false));
        Assert.False(mesh.MoveObstacle(first, P(1, 1)));
        Assert.True(mesh.IsObstacleActive(second));
        Assert.True(mesh.SamplePosition(P(5, 5), 0.01f, NavArea.All, out _), "the removed obstacle cuts nothing any more");
        // The search radius of 0.5 is smaller than the obstacle's radius of 1, so everything
        // within reach of its centre lies in the hole. The 0.01 used above asks for floor at
        // practically the point itself.
        Assert.False(mesh.SamplePosition(P(2, 2), 0.5f, NavArea.All, out _), "the new one does");
    }

    [Fact]
    public void A_handle_from_another_mesh_or_made_up_is_refused()
    {
        var mesh = Grid(10f, 1);
        var other = Grid(10f, 1);
        var foreign = other.AddObstacle(NavObstacleShape.Circle(P(5, 5), 1f));
        var mine = mesh.AddObstacle(NavObstacleShape.Circle(P(5, 5), 1f));

        // With its own obstacle removed, this mesh has no live one left, so accepting the foreign
        // handle could only come from confusing the two meshes.
        Assert.True(mesh.RemoveObstacle(mine));
        Assert.False(mesh.SetObstacleActive(foreign, false), "slot 0, generation 1 was only ever that mesh's");
        Assert.False(mesh.MoveObstacle(NavObstacleHandle.none, P(1, 1)));
        Assert.False(mesh.TryGetObstacle(NavObstacleHandle.none, out _));
    }

    [Fact]
    public void Only_changes_that_alter_the_surface_rebuild_it()
    {
        var mesh = Grid(10f, 2);
        var off = mesh.AddObstacle(NavObstacleShape.Circle(P(2, 2), 1f), active: false);
        var on = mesh.AddObstacle(NavObstacleShape.Circle(P(7, 7), 1f));
        // The version is read once both obstacles are in, so it is the baseline for the calls
        // below. Moving an obstacle that is off, or switching on one that is on already, must
        // leave it unchanged.
        var version = mesh.version;

        mesh.MoveObstacle(off, P(3, 3));
        mesh.SetObstacleActive(on, true);
        Assert.Equal(version, mesh.version);

        mesh.MoveObstacle(on, P(6, 6));
        mesh.SetObstacleActive(off, true);
        Assert.Equal(version + 1, mesh.version); // two changes, one rebuild at the next query
        Assert.True(mesh.TryGetObstacle(on, out var moved));
        Assert.Equal(P(6, 6), moved.center);
    }

    [Fact]
    public void Moving_an_obstacle_with_nan_leaves_it_where_it_was()
    {
        var mesh = Grid(10f, 2);
        var box = mesh.AddObstacle(NavObstacleShape.Box(P(5, 5), Vector3.One, 20f));

        Assert.False(mesh.MoveObstacle(box, P(float.NaN, 1), 0f));
        // The position is valid here and only the yaw is bad, so a move applied in part would
        // leave the centre at (1, 1). The checks below demand that both values stay as they were.
        Assert.False(mesh.MoveObstacle(box, P(1, 1), float.PositiveInfinity));

        Assert.True(mesh.TryGetObstacle(box, out var shape));
        Assert.Equal(P(5, 5), shape.center);
        Assert.Equal(20f, shape.yawDegrees);
    }

    /// <summary>
    /// The number is the shortest distance from the centre to the outline. For a box it is the
    /// smaller horizontal half extent, whatever the yaw: the square turned by 45 degrees still has
    /// its sides at 1, though its corners reach about 1.41.
    /// </summary>
    public static TheoryData<NavObstacleShape, float> Centred => new()
    {
        { NavObstacleShape.Circle(P(5, 5), 1.5f), 1.5f },
        { NavObstacleShape.Box(P(5, 5), new Vector3(1, 1, 2)), 1f },
        { NavObstacleShape.Box(P(5, 5), new Vector3(2, 1, 1), 90f), 1f },
        { NavObstacleShape.Box(P(5, 5), new Vector3(1, 1, 1), 45f), 1f },
    };

    [Theory]
    [MemberData(nameof(Centred))]
    public void The_nearest_point_to_an_obstacle_centre_is_on_its_outline_never_inside(NavObstacleShape shape, float nearestSide)
    {
        var mesh = Grid(10f, 3);
        mesh.AddObstacle(shape);

        Assert.True(mesh.SamplePosition(P(5, 5), 5f, NavArea.All, out var hit));

        // The slack of 1e-4 lets a point on the outline pass despite rounding, since the expected
        // answer lies exactly there.
        Assert.False(NavObstacleGeometry.Inside(shape, hit.position, 1e-4f), $"{hit.position} is inside");
        // A circle is cut as the 16-gon round it, whose sides are at the radius: the same nearest distance.
        Assert.Equal(nearestSide, hit.distance, 3);
    }

    /// <summary>
    /// The reach is the radius or the smaller half extent plus the clearance, for example 1.5 +
    /// 0.35 = 1.85. NaN and negative clearances add nothing, so those rows expect the bare radius
    /// of 1.
    /// </summary>
    public static TheoryData<NavObstacleShape, float, float> WithClearance => new()
    {
        // shape, clearance, nearest distance from the centre an agent's centre may reach
        { NavObstacleShape.Circle(P(5, 5), 1.5f), 0.35f, 1.85f },
        { NavObstacleShape.Box(P(5, 5), new Vector3(1, 1, 2)), 0.5f, 1.5f },
        { NavObstacleShape.Circle(P(5, 5), 0f), 0.4f, 0.4f },       // a post of no size still keeps a body off it
        { NavObstacleShape.Circle(P(5, 5), 1f), float.NaN, 1f },    // a NaN clearance counts as none
        { NavObstacleShape.Circle(P(5, 5), 1f), -2f, 1f },
    };

    [Theory]
    [MemberData(nameof(WithClearance))]
    public void Clearance_widens_every_cut_by_the_agents_radius(NavObstacleShape shape, float clearance, float reach)
    {
        var mesh = Grid(10f, 3);
        mesh.AddObstacle(shape);
        // Read before the clearance is set, so that the last assertion can tell one rebuild from
        // none: 0.35 raises the version by one, while NaN and -2 leave it alone.
        var before = mesh.version;
        mesh.obstacleClearance = clearance;

        Assert.True(mesh.SamplePosition(P(5, 5), 5f, NavArea.All, out var hit));
        Assert.Equal(reach, hit.distance, 3);
        // Walking straight at it from the west stops on the widened edge, sliding along it no further in.
        var stop = mesh.MoveAlongSurface(P(0.5f, 5), P(5, 5), NavArea.All);
        // The upper bound allows for the corners of the 16-gon, which stand further out than its
        // sides by 1 / cos(π/16), about 1.02. With a reach of 1.85 the walk may therefore stop
        // between 1.85 and about 1.886 from the centre, give or take 1e-3.
        Assert.InRange(Vector2.Distance(new Vector2(stop.X, stop.Z), new Vector2(5, 5)), reach - 1e-3f, reach / MathF.Cos(MathF.PI / 16f) + 1e-3f);
        Assert.Equal(float.IsFinite(clearance) && clearance > 0f ? before + 1 : before, mesh.version);
    }

    [Fact]
    public void Clearance_keeps_a_walker_sliding_round_a_circle_at_its_radius_plus_the_clearance()
    {
        var mesh = Grid(10f, 3);
        mesh.AddObstacle(NavObstacleShape.Circle(P(5, 5), 1f));
        mesh.obstacleClearance = 0.35f;

        // Aimed a little off the centre, small steps slide round the cut and carry on past it.
        var at = P(1, 4.8f);
        var closest = float.MaxValue;
        for (var i = 0; i < 200; i++)
        {
            // Each step aims 0.05 further along x from where the last one ended, so sideways drift
            // from sliding is kept. The 200 steps ask for 10 units in all, which leaves room for
            // those shortened by the obstacle.
            at = mesh.MoveAlongSurface(at, at + P(0.05f, 0), NavArea.All);
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(5, 5)));
        }

        Assert.True(closest >= 1.35f - 1e-3f, $"came within {closest} of the centre");
        // The widened cut ends near x = 6.38 at the most, so 6.5 is beyond it.
        Assert.True(at.X > 6.5f, $"did not slide past: stopped at {at}");
    }

    [Fact]
    public void An_obstacle_blocks_only_the_floor_its_height_reaches()
    {
        // A beach and a deck 3 metres above it; the obstacle stands on the beach, 2 metres tall.
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(10, 0), P(10, 4), P(0, 4)]);
            b.AddPolygon([P(0, 0, 3), P(10, 0, 3), P(10, 4, 3), P(0, 4, 3)]);
        });
        // Centred at height 1 with a half height of 1, the box spans heights 0 to 2 and stays
        // below the deck at 3. Its half depth of 3 covers the full 4 metres of z, so the beach
        // cannot be crossed beside it.
        mesh.AddObstacle(NavObstacleShape.Box(P(5, 2, 1), new Vector3(1, 1, 3)));
        var path = new NavPath();

        mesh.FindPath(P(1, 2, 3), P(9, 2, 3), NavArea.All, path);
        Assert.Equal(2, path.cornerCount);

        mesh.FindPath(P(1, 2, 0), P(9, 2, 0), NavArea.All, path);
        Assert.Equal(NavPathStatus.Partial, path.status);
        NavAssert.Near(P(4, 2), path.end);
    }

    [Fact]
    public void An_obstacle_across_a_passage_cuts_the_way_through_it()
    {
        var mesh = UShape();
        // The gate covers x from 4.5 to 5.5 and reaches past both edges of the bottom passage. The
        // partial path must end on its near face, at x = 4.5, level with the goal.
        var gate = mesh.AddObstacle(NavObstacleShape.Box(P(5, 1), new Vector3(0.5f, 1, 3)));
        var path = new NavPath();

        mesh.FindPath(P(1, 9), P(9, 1), NavArea.All, path);
        Assert.Equal(NavPathStatus.Partial, path.status);
        NavAssert.Near(P(4.5f, 1), path.end);

        mesh.SetObstacleActive(gate, false);
        mesh.FindPath(P(1, 9), P(9, 1), NavArea.All, path);
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void An_obstacle_over_the_whole_mesh_leaves_nothing_to_stand_on()
    {
        var mesh = Grid(4f, 2);
        var cover = mesh.AddObstacle(NavObstacleShape.Box(P(2, 2), new Vector3(3, 1, 3)));
        var path = new NavPath();

        Assert.Equal(0, mesh.polygonCount);
        Assert.False(mesh.SamplePosition(P(2, 2), 100f, NavArea.All, out _));
        Assert.False(mesh.FindPath(P(1, 1), P(3, 3), NavArea.All, path));
        // With no polygon left to walk on, the move gives back its starting point unchanged.
        Assert.Equal(P(1, 1), mesh.MoveAlongSurface(P(1, 1), P(3, 3), NavArea.All));

        mesh.SetObstacleActive(cover, false);
        Assert.True(mesh.FindPath(P(1, 1), P(3, 3), NavArea.All, path));
    }

    /// <summary>A hedge of trunks across a 20 × 20 field at x = 10, with one tree near its middle that is felled and grows back.</summary>
    static (NavMesh mesh, NavObstacleHandle tree) Hedge(bool treeStands)
    {
        var mesh = Grid(20f, 20);
        mesh.obstacleClearance = 0.35f;
        // Trunks 1.2 m apart, cut 0.85 m round: no way between two of them, but one where one is missing.
        for (var k = 0; k < 17; k++)
        {
            // The skipped k = 8 would stand at z = 0.5 + 1.2 × 8 = 10.1, which is where the tree
            // goes. The other trunks run from z = 0.5 to 19.7, and with the clearance the outer
            // two reach past the field's edges, so there is no way round the ends.
            if (k != 8) mesh.AddObstacle(NavObstacleShape.Circle(P(10, 0.5f + 1.2f * k, 1), 0.5f, 1.2f));
        }

        var tree = mesh.AddObstacle(NavObstacleShape.Circle(P(10, 10.1f, 1), 0.5f, 1.2f), treeStands);
        return (mesh, tree);
    }

    [Fact]
    public void A_path_crosses_where_a_felled_tree_stood_and_is_closed_again_when_it_grows_back()
    {
        var (mesh, tree) = Hedge(treeStands: true);
        var path = new NavPath();
        for (var round = 0; round < 3; round++)
        {
            mesh.FindPath(P(5, 4), P(15, 16), NavArea.All, path);
            Assert.Equal(NavPathStatus.Partial, path.status);
            // Three rounds show that the cut can be opened and closed repeatedly. Every round
            // starts with the tree standing, which is why the loop ends by switching it on again.
            Assert.True(path.end.X < 10f, $"round {round}: the standing hedge was crossed to {path.end}");

            mesh.SetObstacleActive(tree, false);
            mesh.FindPath(P(5, 4), P(15, 16), NavArea.All, path);
            Assert.Equal(NavPathStatus.Complete, path.status);
            // Through the gap the tree left, and the same way a surface that never had the tree goes.
            Assert.InRange(CrossingOfHedge(path), 8.9f, 11.3f);
            var (fresh, _) = Hedge(treeStands: false);
            var expected = new NavPath();
            fresh.FindPath(P(5, 4), P(15, 16), NavArea.All, expected);
            // Equal length to a mesh whose tree was never active shows that the earlier cut left
            // nothing behind that bends the path.
            Assert.Equal(expected.length, path.length, 3);

            mesh.SetObstacleActive(tree, true);
        }
    }

    /// <summary>Where (z) a path crosses the hedge's line x = 10.</summary>
    static float CrossingOfHedge(NavPath path)
    {
        var corners = path.corners;
        for (var i = 1; i < corners.Length; i++)
        {
            var (a, b) = (corners[i - 1], corners[i]);
            // A product of zero or less means that the leg touches or spans x = 10, and the second
            // test keeps a leg along that line from dividing by zero. From (9, 9) to (11, 10) the
            // product is -1 and the result is 9 + 1 × 1 / 2 = 9.5.
            if ((a.X - 10f) * (b.X - 10f) <= 0f && a.X != b.X) return a.Z + (b.Z - a.Z) * (10f - a.X) / (b.X - a.X);
        }

        // NaN sorts below every number, so a path that never meets the line fails the caller's
        // range check.
        return float.NaN;
    }
}
