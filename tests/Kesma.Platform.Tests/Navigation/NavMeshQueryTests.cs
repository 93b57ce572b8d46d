using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    [Theory]
    [InlineData(5f, 1.5f, 5f, true, 5f, 0f, 5f)] // straight above, 1.5 m
    [InlineData(5f, 2.1f, 5f, false, 0f, 0f, 0f)] // straight above, just too far
    [InlineData(11.9f, 0f, 5f, true, 10f, 0f, 5f)] // off the side by 1.9 m
    [InlineData(12.1f, 0f, 5f, false, 0f, 0f, 0f)] // off the side by 2.1 m
    [InlineData(11.2f, 1.2f, 5f, true, 10f, 0f, 5f)] // off the side and above: 1.2 √2 ≈ 1.7 m
    [InlineData(11.5f, 1.5f, 5f, false, 0f, 0f, 0f)] // 1.5 √2 ≈ 2.12 m: each axis is in range, the distance is not
    [InlineData(-1f, 0f, -1f, true, 0f, 0f, 0f)] // off a corner by √2
    public void Sample_position_finds_the_nearest_point_within_two_metres_and_nothing_beyond(
        float x, float y, float z, bool hits, float hx, float hy, float hz)
    {
        var mesh = Grid(10f, 4);
        var point = new Vector3(x, y, z);

        var found = mesh.SamplePosition(point, 2f, NavArea.All, out var hit);

        Assert.Equal(hits, found);
        Assert.Equal(hits, hit.hit);
        if (hits)
        {
            NavAssert.Near(new Vector3(hx, hy, hz), hit.position);
            Assert.Equal(Vector3.Distance(point, hit.position), hit.distance, 4);
            Assert.InRange(hit.polygon, 0, mesh.polygonCount - 1);
        }
        else
        {
            Assert.Equal(-1, hit.polygon);
        }
    }

    [Theory]
    [InlineData(6.9f, 4f)] // nearer the left island
    [InlineData(7.1f, 10f)] // nearer the right island
    [InlineData(20f, 14f)]
    [InlineData(-3f, 0f)]
    public void Sample_position_answers_the_nearest_of_two_unconnected_islands(float x, float expectedX)
    {
        var mesh = TwoIslands();

        Assert.True(mesh.SamplePosition(P(x, 2), 100f, NavArea.All, out var hit));

        NavAssert.Near(P(expectedX, 2), hit.position);
    }

    [Theory]
    [InlineData(6f, 0.3f, 5f, 0, 0.3f)] // over both: the low square is right under the point
    [InlineData(6f, 1.1f, 5f, 1, 0.09806f)] // over both: the ramp's surface is 0.1 below, 0.1 cos(slope) away
    [InlineData(11f, 0f, 5f, 0, 1f)] // beside the low square's edge: the edge is nearer than the ramp above
    [InlineData(12f, 1.5f, 5f, 1, 0.88252f)] // higher up: the ramp (y = 2.4 there) is nearer than the edge
    public void Sample_position_picks_the_nearer_of_overlapping_polygons_by_distance_in_3d(
        float x, float y, float z, int expectedSource, float expectedDistance)
    {
        // A low square and a ramp that overlaps half of it seen from above, rising from 1 at x = 5 to 3 at x = 15.
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(10, 0), P(10, 10), P(0, 10)]);
            b.AddPolygon([P(5, 0, 1), P(15, 0, 3), P(15, 10, 3), P(5, 10, 1)]);
        });

        Assert.True(mesh.SamplePosition(new Vector3(x, y, z), 5f, NavArea.All, out var hit));

        Assert.Equal(expectedSource, mesh.GetSourcePolygon(hit.polygon));
        Assert.Equal(expectedDistance, hit.distance, 3);
        var surfaceHeight = expectedSource == 0 ? 0f : 1f + (hit.position.X - 5f) * 0.2f;
        Assert.Equal(surfaceHeight, hit.position.Y, 4);
    }

    [Fact]
    public void Sample_position_ignores_areas_the_mask_leaves_out()
    {
        const int shallows = 2;
        var mesh = Build(b =>
        {
            b.AddPolygon([P(0, 0), P(4, 0), P(4, 4), P(0, 4)], shallows);
            b.AddPolygon([P(4, 0), P(8, 0), P(8, 4), P(4, 4)]);
        });

        Assert.True(mesh.SamplePosition(P(1, 2), 10f, NavArea.Walkable, out var walkable));
        Assert.True(mesh.SamplePosition(P(1, 2), 10f, shallows, out var water));
        Assert.False(mesh.SamplePosition(P(1, 2), 10f, 4, out _));

        NavAssert.Near(P(4, 2), walkable.position);
        Assert.Equal(NavArea.Walkable, walkable.area);
        NavAssert.Near(P(1, 2), water.position);
        Assert.Equal(shallows, water.area);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 5f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 5f)]
    [InlineData(1f, 0f, 1f, float.NaN)]
    [InlineData(1f, 0f, 1f, -1f)]
    public void Sample_position_refuses_nan_and_negative_distances_without_making_nan(float x, float y, float z, float maxDistance)
    {
        var mesh = Grid(4f, 1);

        Assert.False(mesh.SamplePosition(new Vector3(x, y, z), maxDistance, NavArea.All, out var hit));

        Assert.Equal(NavHit.miss, hit);
        Assert.False(float.IsNaN(hit.position.X + hit.position.Y + hit.position.Z));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(10f, 4f, 3f)]
    [InlineData(5f, 2f, 2f)]
    [InlineData(2.5f, 3.3f, 1.5f)]
    public void The_height_follows_a_ramp(float x, float z, float expected)
    {
        // Rises from 1 at x = 0 to 3 at x = 10, cut into a few polygons.
        var mesh = Build(b =>
        {
            for (var i = 0; i < 4; i++)
            {
                float x0 = i * 2.5f, x1 = x0 + 2.5f, y0 = 1f + x0 * 0.2f, y1 = 1f + x1 * 0.2f;
                b.AddPolygon([P(x0, 0, y0), P(x1, 0, y1), P(x1, 4, y1), P(x0, 4, y0)]);
            }
        });

        Assert.True(mesh.TryGetHeight(P(x, z, 0f), NavArea.All, out var height));

        Assert.Equal(expected, height, 4);
    }

    [Theory]
    [InlineData(10.5f, 2f)]
    [InlineData(-0.01f, 2f)]
    [InlineData(float.NaN, 2f)]
    public void There_is_no_height_off_the_mesh(float x, float z)
    {
        var mesh = Grid(10f, 2);

        Assert.False(mesh.TryGetHeight(P(x, z), NavArea.All, out var height));
        Assert.Equal(0f, height);
    }
}
