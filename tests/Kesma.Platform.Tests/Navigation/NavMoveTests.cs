/*
 * Checks MoveAlongSurface, which walks from one point towards another, slides along borders and
 * obstacles, and returns a point on the mesh. Long random walks test the general rule that a move
 * ends on the surface and outside active obstacles, while small tables pin exact end points worked
 * out by hand. MeshNamed supplies the meshes for the walks together with the obstacle shapes to
 * check against, and ClearOf picks out moves that nothing should hinder. Each test case builds its
 * own mesh, so obstacles added or switched off in one do not reach another.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

public class NavMoveTests
{
    /// <summary>
    /// These names are looked up in MeshNamed, where "floors" has no case of its own and lands in
    /// the default. A misspelt name would therefore quietly test the floors mesh.
    /// </summary>
    public static TheoryData<string> Meshes => new() { "grid", "L", "U", "islands", "obstacles", "ramp", "floors" };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void No_move_ever_leaves_the_mesh_or_ends_inside_an_obstacle(string name)
    {
        var (mesh, obstacles) = MeshNamed(name);
        // .NET randomizes string hashes per process, so the walk differs from run to run; the
        // failure messages give from and to so that a move can be repeated. The mask keeps the
        // seed within 0 to 65535.
        var random = new Random(name.GetHashCode(StringComparison.Ordinal) & 0xffff);
        var position = P(1, 1);
        for (var move = 0; move < 3000; move++)
        {
            // Mostly an agent walking on from where it stands; now and then a start anywhere, even off the mesh.
            var from = move % 50 == 0 ? RandomPoint(random, 40f) : position;
            var reach = random.Next(4) switch { 0 => 0.1f, 1 => 2f, 2 => 20f, _ => 5000f };
            // Every 97th target is NaN, and the result must still be on the mesh. Move 0 is also a
            // multiple of 50, so it joins a random start, possibly off the mesh, with a NaN
            // target.
            var to = move % 97 == 0 ? new Vector3(float.NaN, 0, 1) : from + RandomDirection(random) * reach * (float)random.NextDouble();

            position = mesh.MoveAlongSurface(from, to, NavArea.All);

            NavAssert.OnMesh(mesh, position, $"after move {move} of {name} from {from} to {to}");
            foreach (var obstacle in obstacles)
            {
                // A positive margin shrinks the shape, so a point resting on an obstacle's side,
                // where slides end, does not count as inside.
                Assert.False(NavObstacleGeometry.Inside(obstacle, position, 1e-3f), $"move {move} of {name} ended at {position}, inside {obstacle.kind}");
            }
        }
    }

    [Fact]
    public void A_move_to_anywhere_on_open_ground_arrives_exactly()
    {
        var mesh = Grid(10f, 6);
        var random = new Random(7);
        for (var move = 0; move < 1000; move++)
        {
            var from = P(10f * (float)random.NextDouble(), 10f * (float)random.NextDouble());
            var to = P(10f * (float)random.NextDouble(), 10f * (float)random.NextDouble());

            // The square is convex, so the straight line between two points in it never meets the
            // border and nothing may slide.
            NavAssert.Near(to, mesh.MoveAlongSurface(from, to, NavArea.All), 1e-4f);
        }
    }

    [Fact]
    public void A_move_between_points_with_a_clear_line_between_them_arrives_exactly_even_among_cut_pieces()
    {
        // Whole triangles, cut pieces and the links between both kinds all have to be right for every clear
        // straight move to arrive; a missing link would show as a slide that stops short.
        var (mesh, obstacles) = MeshNamed("obstacles");
        var random = new Random(11);
        var arrived = 0;
        // Only clear pairs count towards the 1000; blocked ones are drawn again.
        while (arrived < 1000)
        {
            var from = P(12f * (float)random.NextDouble(), 12f * (float)random.NextDouble());
            var to = P(12f * (float)random.NextDouble(), 12f * (float)random.NextDouble());
            if (!ClearOf(obstacles, from, to, margin: 0.1f))
            {
                continue;
            }

            NavAssert.Near(to, mesh.MoveAlongSurface(from, to, NavArea.All), 1e-4f);
            arrived++;
        }
    }

    /// <summary>
    /// On an axis-aligned square the expected end is the target clamped to 0..10 on each axis. In
    /// the first row the move meets z = 10 at x = 6.5 and keeps its remaining 1.5 along the wall,
    /// ending at x = 8.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Slides => new()
    {
        { "into the far wall", P(5, 5), P(8, 15), P(8, 10) },
        { "into the right wall", P(5, 5), P(15, 7), P(10, 7) },
        { "into the near wall, backwards", P(5, 5), P(-3, 2), P(0, 2) },
        { "into a corner", P(5, 5), P(20, 20), P(10, 10) },
        { "into a wall, then along it into the corner", P(5, 9), P(12, 14), P(10, 10) },
        { "along a wall, sliding past polygons", P(1, 9.5f), P(9, 30), P(9, 10) },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_move_into_the_border_keeps_the_part_that_runs_along_it(string name, Vector3 from, Vector3 to, Vector3 expected)
    {
        var mesh = Grid(10f, 4);

        var moved = mesh.MoveAlongSurface(from, to, NavArea.All);

        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"{name}: expected {expected}, got {moved}");
    }

    /// <summary>
    /// Only the part of the move along the wall survives. In the last row the move meets the wall x
    /// = 2 at z = 7 and slides down to z = 1; passing the wall's end at z = 2 does not give back
    /// the lost movement in x.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> ConcaveSlides => new()
    {
        { "L: up into the notch's floor", P(8, 2), P(9, 6), P(9, 4) },
        { "L: across into the notch's side", P(2, 8), P(6, 7), P(4, 7) },
        { "U: across the gap between the arms", P(1, 5), P(9, 6), P(2, 6) },
        { "U: into the left arm's inner wall, down it and on past its end", P(1, 9), P(5, 1), P(2, 1) },
    };

    [Theory]
    [MemberData(nameof(ConcaveSlides))]
    public void A_move_stops_at_the_inner_walls_of_a_concave_polygon(string name, Vector3 from, Vector3 to, Vector3 expected)
    {
        // The label's first letter chooses the mesh, so a new row must start with L or it gets the
        // U.
        var mesh = name[0] == 'L' ? LShape() : UShape();

        var moved = mesh.MoveAlongSurface(from, to, NavArea.All);

        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"{name}: expected {expected}, got {moved}");
    }

    /// <summary>
    /// A 6 × 4 grid of 2 m squares with the square at x 2..4, z 0..2 left out: a bay whose tip corners
    /// (2, 2) and (4, 2) touch squares that meet the shore only there. Path legs run along such shores.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 4f, 2f)]     // from one tip along the bay's head to the other
    [InlineData(4f, 2f, 2f, 2f)]     // and back
    [InlineData(1f, 2f, 5f, 2f)]     // past both tips on the line of the shore
    [InlineData(2f, 2f, 2f, 3.5f)]   // from a tip straight inland along a square's side
    [InlineData(4f, 2f, 5.5f, 2f)]   // from a tip along the shore line out over open ground
    public void A_move_along_the_shore_from_the_tip_of_a_bay_carries_on_past_the_corner(float fx, float fz, float tx, float tz)
    {
        var mesh = Build(b =>
        {
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 2; j++)
                {
                    if (i == 1 && j == 0) continue;
                    float x = i * 2f, z = j * 2f;
                    b.AddPolygon([P(x, z), P(x + 2, z), P(x + 2, z + 2), P(x, z + 2)]);
                }
            }
        });
        // At the tip (2, 2) the squares southwest and northeast of it share only that corner. A
        // move along z = 2 must pass through the corner, or round it through the square between
        // them, instead of taking it for the end of the ground.
        Assert.True(mesh.MoveAlongSurface(P(fx, fz), P(tx, tz), NavArea.All, out var hit));
        NavAssert.Near(P(tx, tz), hit.position);
    }

    [Fact]
    public void A_move_into_an_obstacle_slides_along_its_side_and_goes_straight_once_it_is_switched_off()
    {
        var mesh = Grid(20f, 3);
        // The size holds half extents: 2 around the centre at 10 puts the near side at x = 8.
        var box = mesh.AddObstacle(NavObstacleShape.Box(P(10, 10), new Vector3(2, 1, 2)));

        // Meets the box's near side (x = 8) at z = 9.3 and keeps the 0.7 of the move that runs along it.
        NavAssert.Near(P(8, 10), mesh.MoveAlongSurface(P(5, 9), P(15, 10), NavArea.All));

        mesh.SetObstacleActive(box, false);
        NavAssert.Near(P(15, 10), mesh.MoveAlongSurface(P(5, 9), P(15, 10), NavArea.All));
    }

    [Fact]
    public void The_height_of_a_move_follows_the_polygons_walked_over()
    {
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(4, 0), P(4, 4), P(0, 4)]);
            b.AddPolygon([P(4, 0), P(8, 0, 2), P(8, 4, 2), P(4, 4)]);
            b.AddPolygon([P(8, 0, 2), P(12, 0, 2), P(12, 4, 2), P(8, 4, 2)]);
        });

        // The targets are given at height 0, so the heights come from the ground: the ramp climbs
        // from 0 to 2 between x = 4 and 8, which makes 1 at x = 6. The last move also slides along
        // the border x = 12 to z = 3.
        NavAssert.Near(P(6, 2, 1), mesh.MoveAlongSurface(P(1, 2), P(6, 2), NavArea.All));
        NavAssert.Near(P(11, 2, 2), mesh.MoveAlongSurface(P(1, 2), P(11, 2), NavArea.All));
        NavAssert.Near(P(12, 3, 2), mesh.MoveAlongSurface(P(1, 2), P(30, 3), NavArea.All));
    }

    [Fact]
    public void A_move_keeps_to_the_areas_the_mask_allows()
    {
        const int shallows = 2;
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(4, 0), P(4, 4), P(0, 4)]);
            b.AddPolygon([P(4, 0), P(8, 0), P(8, 4), P(4, 4)], shallows);
        });

        // An area outside the mask acts as a border, so the same trip halts at x = 4.
        NavAssert.Near(P(4, 2), mesh.MoveAlongSurface(P(1, 2), P(7, 2), NavArea.Walkable));
        NavAssert.Near(P(7, 2), mesh.MoveAlongSurface(P(1, 2), P(7, 2), NavArea.All));
    }

    [Fact]
    public void A_start_off_the_mesh_is_put_on_it_first()
    {
        var mesh = Grid(10f, 2);

        // The start snaps to (0, 5). The target stays a fixed point, not an offset: the second
        // move ends at x = 3, not at 0 + 8.
        NavAssert.Near(P(0, 5), mesh.MoveAlongSurface(P(-5, 5, 3), P(-5, 5), NavArea.All));
        NavAssert.Near(P(3, 5), mesh.MoveAlongSurface(P(-5, 5, 3), P(3, 5), NavArea.All));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f, float.NegativeInfinity)]
    public void A_nan_or_infinite_target_means_no_move(float x, float y, float z)
    {
        var mesh = Grid(10f, 2);
        var from = P(3, 4);

        Assert.Equal(from, mesh.MoveAlongSurface(from, new Vector3(x, y, z), NavArea.All));
        // Refusing the target is not a failure: the start is valid, so the call still succeeds and
        // reports it. The second row shows that a NaN height alone is enough to cancel the move.
        Assert.True(mesh.MoveAlongSurface(from, new Vector3(x, y, z), NavArea.All, out var hit));
        Assert.Equal(from, hit.position);
    }

    [Theory]
    [InlineData(1e30f, 5f, 10f, 5f)]
    [InlineData(-3e38f, 3e38f, 0f, 10f)]
    [InlineData(200005f, 1f, 10f, 3f)] // cut to MaxMove (1e5) first: only 2 of the 4 metres of slide are left
    public void A_move_of_absurd_length_still_slides_to_the_border_in_its_direction(float x, float z, float ex, float ez)
    {
        // Squaring 3e38 overflows a float, so a plainly computed length would be infinite; the
        // direction must survive that for the second row to reach the corner (0, 10).
        var mesh = Grid(10f, 2);

        var moved = mesh.MoveAlongSurface(P(5, 5), P(x, z), NavArea.All);

        NavAssert.OnMesh(mesh, moved);
        NavAssert.Near(P(ex, ez), moved, 1e-3f);
    }

    [Fact]
    public void A_nan_start_is_refused_and_nothing_new_is_made_of_it()
    {
        var mesh = Grid(10f, 2);

        Assert.False(mesh.MoveAlongSurface(P(float.NaN, 1), P(3, 3), NavArea.All, out var hit));

        // Unlike a bad target, a bad start leaves nothing to stand on, so the call fails with a
        // zero position instead of passing NaN on.
        Assert.False(hit.hit);
        Assert.Equal(Vector3.Zero, hit.position);
    }

    /// <summary>
    /// Returns the mesh with the shapes a move must stay out of, which is empty where there are
    /// none.
    /// </summary>
    static (NavMesh Mesh, NavObstacleShape[] Obstacles) MeshNamed(string name)
    {
        switch (name)
        {
            case "grid":
                return (Grid(10f, 5), []);
            case "L":
                return (LShape(), []);
            case "U":
                return (UShape(), []);
            case "islands":
                return (TwoIslands(), []);
            case "obstacles":
            {
                var mesh = Build(b => AddGrid(b, 0f, 0f, 12f, 3));
                NavObstacleShape[] shapes =
                [
                    NavObstacleShape.Box(P(4, 4), new Vector3(1.5f, 1, 0.7f), 30f),
                    NavObstacleShape.Box(P(5, 5), new Vector3(1, 1, 1), -15f), // overlaps the first
                    NavObstacleShape.Circle(P(9, 8), 1.7f),
                    NavObstacleShape.Circle(P(12, 2), 1.2f), // over the border
                ];
                foreach (var shape in shapes)
                {
                    mesh.AddObstacle(shape);
                }

                // Switched off and left out of the returned shapes, so moves may cross or end in
                // this circle.
                var off = mesh.AddObstacle(NavObstacleShape.Circle(P(2, 9), 1.5f));
                mesh.SetObstacleActive(off, false);
                return (mesh, shapes);
            }

            case "ramp":
                return (Build(b =>
                {
                    b.AddPolygon([P(0, 0), P(4, 0), P(4, 4), P(0, 4)]);
                    b.AddPolygon([P(4, 0), P(8, 0, 2), P(8, 4, 2), P(4, 4)]);
                    // This polygon's edge at x = 8 runs from z = 0 to 12 but the ramp meets it
                    // only up to z = 4; the rest is border.
                    b.AddPolygon([P(8, 0, 2), P(12, 0, 2), P(12, 12, 2), P(8, 12, 2)]);
                }), []);
            default:
                // A beach with a bridge deck above part of it, reached by a ramp from the beach's far end.
                return (Build(b =>
                {
                    AddGrid(b, 0f, 0f, 8f, 2);
                    b.AddPolygon([P(2, 3, 2), P(6, 3, 2), P(6, 5, 2), P(2, 5, 2)]);
                    b.AddPolygon([P(6, 3, 2), P(10, 3, 0), P(10, 5, 0), P(6, 5, 2)]);
                }), []);
        }
    }

    static bool ClearOf(NavObstacleShape[] obstacles, Vector3 from, Vector3 to, float margin)
    {
        // Adding one keeps the count above zero when both points coincide and the samples at most
        // 0.01 apart. The negative margin passed below grows each shape, so a line that merely
        // grazes one is rejected too.
        var steps = (int)(Vector3.Distance(from, to) / 0.01f) + 1;
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(from, to, s / (float)steps);
            foreach (var obstacle in obstacles)
            {
                if (NavObstacleGeometry.Inside(obstacle, p, -margin))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Subtracting 0.25 shifts the range below zero: a size of 40 gives -10 to 30, so many starts
    /// miss the mesh, at heights from 0 to 3.
    /// </summary>
    static Vector3 RandomPoint(Random random, float size) =>
        P(size * ((float)random.NextDouble() - 0.25f), size * ((float)random.NextDouble() - 0.25f), 3f * (float)random.NextDouble());

    /// <summary>
    /// The result is level and of length one, so the caller's factor is the distance moved.
    /// </summary>
    static Vector3 RandomDirection(Random random)
    {
        var angle = 2f * MathF.PI * (float)random.NextDouble();
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }
}
