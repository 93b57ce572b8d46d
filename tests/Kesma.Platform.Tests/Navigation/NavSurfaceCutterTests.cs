using System.Numerics;
using Kesma.Platform.Navigation;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

public class NavSurfaceCutterTests
{
    /// <summary>
    /// A rolling 40 × 40 ground of uneven triangles, so triangles span several grid cells and obstacles at
    /// several heights meet some and miss others.
    /// </summary>
    static NavBaseTriangle[] RollingGround(int cells)
    {
        var step = 40f / cells;
        float Height(int i, int j) => 1.5f * MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.4f);
        var triangles = new List<NavBaseTriangle>();
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var a = P(i * step, j * step, Height(i, j));
                var b = P((i + 1) * step, j * step, Height(i + 1, j));
                var c = P((i + 1) * step, (j + 1) * step, Height(i + 1, j + 1));
                var d = P(i * step, (j + 1) * step, Height(i, j + 1));
                var source = i * cells + j;
                // Wound counter-clockwise in (x, z), as the builder leaves them.
                triangles.Add(new NavBaseTriangle(a, b, c, NavArea.Walkable, source));
                triangles.Add(new NavBaseTriangle(a, c, d, NavArea.Walkable, source));
            }
        }

        return triangles.ToArray();
    }

    /// <summary>Circles and turned boxes, overlapping each other, over the border, above the ground, and some off.</summary>
    static List<NavObstacleHandle> AddObstacles(NavObstacleSet set, int count, int seed)
    {
        var random = new Random(seed);
        var handles = new List<NavObstacleHandle>();
        for (var k = 0; k < count; k++)
        {
            var at = P(-4f + 48f * random.NextSingle(), -4f + 48f * random.NextSingle(), -1f + 6f * random.NextSingle());
            var shape = k % 3 == 0
                ? NavObstacleShape.Box(at, new Vector3(0.2f + 2f * random.NextSingle(), 1f, 0.2f + 1.5f * random.NextSingle()), 360f * random.NextSingle())
                : NavObstacleShape.Circle(at, 0.1f + 1.8f * random.NextSingle());
            handles.Add(set.Add(shape, active: k % 7 != 0));
        }

        return handles;
    }

    public static TheoryData<int, int, int> Fields => new()
    {
        { 2, 30, 1 },    // big triangles, each under many obstacles
        { 24, 200, 2 },  // many triangles, obstacles a cell or two across
        { 60, 400, 3 },  // small triangles, each obstacle over dozens
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void The_grid_cuts_exactly_what_trying_every_pair_cuts(int cells, int obstacleCount, int seed)
    {
        var triangles = RollingGround(cells);
        var set = new NavObstacleSet { Clearance = 0.35f };
        var handles = AddObstacles(set, obstacleCount, seed);
        var plain = new NavSurfaceCutter(triangles, 1e-3f, scanEveryPair: true);
        var indexed = new NavSurfaceCutter(triangles, 1e-3f);
        var expected = new NavSurface();
        var actual = new NavSurface();

        plain.Rebuild(expected, set);
        indexed.Rebuild(actual, set);
        AssertSame(expected, actual, "first cut");
        Assert.True(actual.PolygonCount > triangles.Length, "the obstacles should have cut pieces out");

        // A second rebuild reuses the index's memory: move, switch and remove some, add one over everything.
        var random = new Random(seed + 100);
        for (var k = 0; k < handles.Count; k += 5)
        {
            set.Move(handles[k], P(40f * random.NextSingle(), 40f * random.NextSingle(), 0.5f), 90f * random.NextSingle());
            set.SetActive(handles[k + 1], k % 2 == 0);
            set.Remove(handles[k + 2]);
        }

        set.Add(NavObstacleShape.Box(P(20f, 20f), new Vector3(30f, 5f, 30f)), active: false);
        set.Add(NavObstacleShape.Circle(P(20f, 20f), 3f), active: true);
        plain.Rebuild(expected, set);
        indexed.Rebuild(actual, set);
        AssertSame(expected, actual, "after changes");
    }

    [Fact]
    public void With_no_obstacles_every_triangle_stays_whole()
    {
        var triangles = RollingGround(4);
        var surface = new NavSurface();

        new NavSurfaceCutter(triangles, 1e-3f).Rebuild(surface, new NavObstacleSet());

        Assert.Equal(triangles.Length, surface.PolygonCount);
    }

    static void AssertSame(NavSurface expected, NavSurface actual, string when)
    {
        Assert.True(expected.PolygonCount == actual.PolygonCount, $"{when}: {actual.PolygonCount} polygons, expected {expected.PolygonCount}");
        for (var p = 0; p < expected.PolygonCount; p++)
        {
            Assert.True(expected.VerticesOf(p).SequenceEqual(actual.VerticesOf(p)), $"{when}: corners of polygon {p} differ");
            Assert.True(
                (expected.Area[p], expected.Source[p], expected.Triangle[p]) == (actual.Area[p], actual.Source[p], actual.Triangle[p]),
                $"{when}: polygon {p} comes from elsewhere");
            Assert.True(expected.LinksOf(p).SequenceEqual(actual.LinksOf(p)), $"{when}: links of polygon {p} differ");
        }
    }
}
