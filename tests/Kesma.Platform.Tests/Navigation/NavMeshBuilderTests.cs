/*
 * Checks how outlines handed to a NavMeshBuilder become a mesh: which polygons are refused and
 * why, which edges are joined, and what ground ends up covered. A test adds polygons, builds, and
 * then mostly judges the result from outside, through FindPath, MoveAlongSurface and TryGetHeight,
 * so a wrong join shows up as a partial path or a move that stops short. The refusal test also
 * reads the builder's warnings, which are inspected after Build. Each test makes its own builder,
 * so no state passes between them.
 */
using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

public class NavMeshBuilderTests
{
    /// <summary>
    /// Each row gives a label, the corners, the area and the one reason expected. The welding row
    /// has three corners, but the last two lie about 0.0003 apart and merge, leaving two. The wall
    /// has real area in 3D but none seen from above. The bow tie's two halves cancel to a signed
    /// area of zero, yet the row expects the crossing to be the reason reported, not ZeroArea.
    /// </summary>
    public static TheoryData<string, Vector3[], int, NavBuildProblem> BadPolygons => new()
    {
        { "two corners", [P(0, 0), P(1, 0)], NavArea.Walkable, NavBuildProblem.TooFewVertices },
        { "corners that weld into two", [P(0, 0), P(1, 0), P(1.0002f, 0.0002f)], NavArea.Walkable, NavBuildProblem.TooFewVertices },
        { "corners in a line", [P(0, 0), P(1, 0), P(2, 0)], NavArea.Walkable, NavBuildProblem.ZeroArea },
        { "a wall on edge", [new(0, 0, 0), new(1, 0, 0), new(1, 2, 0), new(0, 2, 0)], NavArea.Walkable, NavBuildProblem.ZeroArea },
        { "a NaN corner", [P(0, 0), P(1, 0), P(float.NaN, 1)], NavArea.Walkable, NavBuildProblem.NonFiniteVertex },
        { "an infinite corner", [P(0, 0), P(1, 0), P(1, float.PositiveInfinity)], NavArea.Walkable, NavBuildProblem.NonFiniteVertex },
        { "a bow tie", [P(0, 0), P(1, 1), P(1, 0), P(0, 1)], NavArea.Walkable, NavBuildProblem.SelfIntersecting },
        { "no area flags", [P(0, 0), P(1, 0), P(1, 1)], NavArea.None, NavBuildProblem.NoArea },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void A_bad_polygon_is_skipped_with_its_reason_and_the_rest_still_builds(string name, Vector3[] corners, int area, NavBuildProblem problem)
    {
        var builder = new NavMeshBuilder();
        // This sound square must survive its bad neighbour; its two triangles are the whole count
        // expected below.
        builder.AddPolygon([P(10, 10), P(12, 10), P(12, 12), P(10, 12)]);
        var bad = builder.AddPolygon(corners, area);

        var mesh = builder.Build();

        var warning = Assert.Single(builder.warnings);
        // AddPolygon hands back a number even for a polygon that is later refused, and the warning
        // must carry that same number so the caller can find the culprit.
        Assert.Equal(new NavBuildWarning(bad, problem), warning);
        Assert.Contains($"polygon {bad}", warning.message);
        Assert.Equal(2, mesh.triangleCount);
        for (var p = 0; p < mesh.polygonCount; p++)
        {
            foreach (var v in mesh.GetPolygonVertices(p))
            {
                Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), name);
            }
        }
    }

    [Fact]
    public void A_mesh_of_only_bad_polygons_is_empty_and_answers_every_query_with_a_clear_no()
    {
        var builder = new NavMeshBuilder();
        builder.AddPolygon([P(0, 0), P(1, 0)]);
        var mesh = builder.Build();
        var path = new NavPath();

        Assert.True(mesh.isEmpty);
        Assert.False(mesh.SamplePosition(P(0, 0), 100f, NavArea.All, out var hit));
        Assert.Equal(NavHit.miss, hit);
        Assert.False(mesh.FindPath(P(0, 0), P(1, 1), NavArea.All, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Equal(0, path.cornerCount);
        // With no surface to stand on, the start comes back unchanged, its height of 5 included,
        // rather than being pulled to some default point.
        Assert.Equal(P(3, 4, 5), mesh.MoveAlongSurface(P(3, 4, 5), P(9, 9), NavArea.All));
        Assert.False(mesh.TryGetHeight(P(0, 0), NavArea.All, out _));
    }

    [Theory]
    [InlineData(0f, NavPathStatus.Complete)]
    [InlineData(0.0005f, NavPathStatus.Complete)] // inside the weld tolerance: the corners are one
    [InlineData(0.01f, NavPathStatus.Partial)] // a real gap, even if a small one
    public void Squares_whose_shared_corners_are_within_the_weld_tolerance_become_neighbours(float gap, NavPathStatus expected)
    {
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(2, 0), P(2, 2), P(0, 2)]);
            b.AddPolygon([P(2 + gap, 0), P(4, 0), P(4, 2), P(2 + gap, 2)]);
        });
        var path = new NavPath();

        // The status is what tells the cases apart: both ends lie on ground either way, so a gap
        // left unwelded gives a path that is Partial, not Invalid.
        mesh.FindPath(P(1, 1), P(3, 1), NavArea.All, path);

        Assert.Equal(expected, path.status);
    }

    [Fact]
    public void An_edge_that_meets_several_shorter_edges_along_its_length_is_joined_to_each()
    {
        // One long quay edge at x = 4, and three sheds of different widths against it, none sharing a corner.
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(4, 0), P(4, 9), P(0, 9)]);
            b.AddPolygon([P(4, -1), P(6, -1), P(6, 2), P(4, 2)]);
            b.AddPolygon([P(4, 2), P(7, 2), P(7, 3.5f), P(4, 3.5f)]);
            b.AddPolygon([P(4, 5), P(6, 5), P(6, 10), P(4, 10)]);
        });
        var path = new NavPath();

        // The first and last goals lie at z = -0.5 and 9.5, beyond the quay's own 0 to 9, so a
        // path has to enter through the stretch where the edges overlap and then carry on inside
        // the shed.
        foreach (var shed in new[] { P(5, -0.5f), P(6.5f, 3), P(5, 9.5f) })
        {
            Assert.True(mesh.FindPath(P(1, 4), shed, NavArea.All, path));
            Assert.Equal(NavPathStatus.Complete, path.status);
            NavAssert.Near(shed, path.end);
        }

        // The gap between the second and third shed (z from 3.5 to 5) is border: a move through it slides.
        var moved = mesh.MoveAlongSurface(P(3, 4.2f), P(6, 4.2f), NavArea.All);
        // The move runs square into the border, so no part of it is left to slide and it ends
        // where it hit.
        NavAssert.Near(P(4, 4.2f), moved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outlines_wound_either_way_cover_the_same_ground(bool clockwise)
    {
        // An L whose notch is the square from (4, 4) to (10, 10). The probes below take one point
        // in each arm and one in the notch, so filling the whole bounding square would fail.
        Vector3[] outline = [P(0, 0), P(10, 0), P(10, 4), P(4, 4), P(4, 10), P(0, 10)];
        if (clockwise)
        {
            Array.Reverse(outline);
        }

        var mesh = Build(b => b.AddPolygon(outline));

        Assert.True(mesh.TryGetHeight(P(8, 2), NavArea.All, out _));
        Assert.True(mesh.TryGetHeight(P(2, 8), NavArea.All, out _));
        Assert.False(mesh.TryGetHeight(P(7, 7), NavArea.All, out _), "the notch of the L is not walkable");
    }

    /// <summary>
    /// Each row holds an outline, points that must be walkable and points that must not. Several
    /// probes sit only 0.1 from an edge, such as (4.1, 4.1) beside the L's inner corner at (4, 4),
    /// so an ear cut across a notch is caught.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[], Vector3[]> ConcaveOutlines => new()
    {
        // An L, a U, a comb with three teeth: ear clipping must cover exactly the inside.
        { [P(0, 0), P(10, 0), P(10, 4), P(4, 4), P(4, 10), P(0, 10)], [P(9.9f, 3.9f), P(3.9f, 9.9f), P(2, 2)], [P(4.1f, 4.1f), P(9, 9)] },
        { [P(0, 0), P(10, 0), P(10, 10), P(8, 10), P(8, 2), P(2, 2), P(2, 10), P(0, 10)], [P(1, 9), P(9, 9), P(5, 1)], [P(5, 5), P(5, 2.1f)] },
        {
            [P(0, 0), P(7, 0), P(7, 5), P(6, 5), P(6, 1), P(4, 1), P(4, 5), P(3, 5), P(3, 1), P(1, 1), P(1, 5), P(0, 5)],
            [P(0.5f, 4.5f), P(3.5f, 4.5f), P(6.5f, 4.5f), P(5, 0.5f)],
            [P(2, 3), P(5, 3)]
        },
    };

    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void A_concave_outline_is_walkable_inside_and_nowhere_else(Vector3[] outline, Vector3[] inside, Vector3[] outside)
    {
        var mesh = Build(b => b.AddPolygon(outline));

        foreach (var p in inside)
        {
            Assert.True(mesh.TryGetHeight(p, NavArea.All, out _), $"{p} should be walkable");
        }

        foreach (var p in outside)
        {
            Assert.False(mesh.TryGetHeight(p, NavArea.All, out _), $"{p} should not be walkable");
        }
    }

    [Fact]
    public void A_bridge_above_the_beach_is_not_welded_to_it()
    {
        // Same outline seen from above, 3 metres apart in height: two floors, no way between them.
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(4, 0), P(4, 4), P(0, 4)]);
            b.AddPolygon([P(0, 0, 3), P(4, 0, 3), P(4, 4, 3), P(0, 4, 3)]);
        });

        // The height of the question picks the floor: 0.4 is nearest the beach at 0, and 2.6 is
        // nearest the deck at 3.
        Assert.True(mesh.TryGetHeight(P(2, 2, 0.4f), NavArea.All, out var low));
        Assert.True(mesh.TryGetHeight(P(2, 2, 2.6f), NavArea.All, out var high));
        Assert.Equal(0f, low);
        Assert.Equal(3f, high);
        // The target is given at height 0, yet the move must stay on the deck it started from and
        // end at height 3.
        NavAssert.Near(P(3.5f, 3.5f, 3), mesh.MoveAlongSurface(P(1, 1, 3), P(3.5f, 3.5f), NavArea.All));
    }

    /// <summary>
    /// NaN, negative and zero values give the default, a positive value that is too small is raised
    /// to 1e-6, and a usable one is kept as given.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, NavMeshBuilder.DefaultWeldTolerance)]
    [InlineData(-1f, NavMeshBuilder.DefaultWeldTolerance)]
    [InlineData(0f, NavMeshBuilder.DefaultWeldTolerance)]
    [InlineData(1e-9f, 1e-6f)]
    [InlineData(0.05f, 0.05f)]
    public void A_weld_tolerance_that_makes_no_sense_falls_back_to_a_sane_one(float given, float used)
    {
        var builder = new NavMeshBuilder { weldTolerance = given };

        Assert.Equal(used, builder.weldTolerance);
    }
}
