/*
 * Checks NavSurfaceCutter by cutting the same ground twice by different routes and demanding equal
 * surfaces. RollingGround makes the triangles, and AddObstacles fills two separate obstacle sets
 * from one seed, so both cutters meet the same obstacles. ChangeMany or Apply then makes the same
 * changes to both sets, each cutter rebuilds from its own set, and AssertSame compares the results
 * polygon by polygon. The reference cutter takes the plain route (every pair tried, or the whole
 * surface cut again), and the other takes the shortcut under test. The calls on both sets must
 * stay in step, or the surfaces differ for reasons unrelated to the cutter.
 */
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
        // The ground stays 40 wide whatever the count, so 2 cells are 20 across and 60 cells about
        // 0.67.
        var step = 40f / cells;
        // Height depends on the corner's grid indices alone, so neighbouring cells agree on the
        // corners they share and the ground has no cracks. It stays within 1.5 of zero.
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
                // Both triangles of a cell carry one source number: with 24 cells, i = 1 and j = 2
                // give 26.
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
        // A seeded generator makes two calls with the same count and seed produce the same shapes,
        // with the handles in the same order.
        var random = new Random(seed);
        var handles = new List<NavObstacleHandle>();
        for (var k = 0; k < count; k++)
        {
            // P takes x, z, then height. The centres run from -4 to 44 on ground from 0 to 40, and
            // from -1 to 5 in height, so some lie outside the border or well above the surface.
            var at = P(-4f + 48f * random.NextSingle(), -4f + 48f * random.NextSingle(), -1f + 6f * random.NextSingle());
            var shape = k % 3 == 0
                ? NavObstacleShape.Box(at, new Vector3(0.2f + 2f * random.NextSingle(), 1f, 0.2f + 1.5f * random.NextSingle()), 360f * random.NextSingle())
                : NavObstacleShape.Circle(at, 0.1f + 1.8f * random.NextSingle());
            // Obstacles 0, 7, 14 and so on start switched off, so a cut also has to pass over
            // inactive ones.
            handles.Add(set.Add(shape, active: k % 7 != 0));
        }

        return handles;
    }

    /// <summary>Moves, switches and removes some, adds one over everything that is off and one in the middle that is on.</summary>
    static void ChangeMany(NavObstacleSet set, List<NavObstacleHandle> handles, int seed)
    {
        // The offset keeps the new positions from repeating the numbers that placed the obstacles.
        var random = new Random(seed + 100);
        // Works in groups of five handles: the first is moved, the second switched, the third
        // removed and the other two left alone. Removed handles stay in the list, so a second call
        // with the same list passes them to the set again.
        for (var k = 0; k + 2 < handles.Count; k += 5)
        {
            set.Move(handles[k], P(40f * random.NextSingle(), 40f * random.NextSingle(), 0.5f), 90f * random.NextSingle());
            set.SetActive(handles[k + 1], k % 2 == 0);
            set.Remove(handles[k + 2]);
        }

        // Covers much of the ground but is switched off, so it would show up at once if a cut took
        // inactive obstacles into account.
        set.Add(NavObstacleShape.Box(P(20f, 20f), new Vector3(30f, 5f, 30f)), active: false);
        set.Add(NavObstacleShape.Circle(P(20f, 20f), 3f), active: true);
    }

    /// <summary>
    /// Cells per side, obstacle count and seed. A side of n cells gives 2 × n × n triangles: 8,
    /// 1152 and 7200 here.
    /// </summary>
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
        // One set each: a cut forgets the changes it has cut, so two cutters never share one.
        var plainSet = new NavObstacleSet { Clearance = 0.35f };
        var indexedSet = new NavObstacleSet { Clearance = 0.35f };
        var plainHandles = AddObstacles(plainSet, obstacleCount, seed);
        var indexedHandles = AddObstacles(indexedSet, obstacleCount, seed);
        // Both cutters cut the whole surface, so the search for triangle and obstacle pairs is the
        // only setting in which they differ.
        var plain = new NavSurfaceCutter(triangles, 1e-3f, scanEveryPair: true, alwaysWhole: true);
        var indexed = new NavSurfaceCutter(triangles, 1e-3f, alwaysWhole: true);

        plain.Rebuild(plainSet);
        indexed.Rebuild(indexedSet);
        AssertSame(plain.Surface, indexed.Surface, "first cut");
        // Guards against an empty success: with nothing cut out, both surfaces would hold just the
        // input triangles and agree trivially.
        Assert.True(indexed.Surface.PolygonCount > triangles.Length, "the obstacles should have cut pieces out");

        // A second rebuild reuses the index's memory.
        ChangeMany(plainSet, plainHandles, seed);
        // The same seed and matching handle lists put this set through the changes the other one
        // just had.
        ChangeMany(indexedSet, indexedHandles, seed);
        plain.Rebuild(plainSet);
        indexed.Rebuild(indexedSet);
        AssertSame(plain.Surface, indexed.Surface, "after changes");
    }

    /// <summary>What happens to obstacles between two cuts in play, one change or a few at a time.</summary>
    public static TheoryData<string, int, int> Changes => new()
    {
        { "one switched off", 24, 2 },
        { "one switched on again", 24, 2 },
        { "one moved", 24, 3 },
        { "one removed and one added in its slot", 24, 4 },
        { "a crowd switched off together", 24, 5 },
        { "one under many, on big triangles", 2, 6 },
        { "one over the border", 24, 7 },
        { "on small triangles", 60, 8 },
        { "many changes", 24, 9 },
    };

    /// <summary>
    /// Makes one step of a named change on one set. The multiplier 7 picks handles 0, 7, 14 up to
    /// 35 over six steps on 120 obstacles. The caller runs it once per set with equal arguments, so
    /// it must depend on nothing else.
    /// </summary>
    static void Apply(string change, NavObstacleSet set, List<NavObstacleHandle> handles, int step)
    {
        var one = handles[(step * 7) % handles.Count];
        switch (change)
        {
            case "one switched off":
                set.SetActive(one, false);
                break;
            case "one switched on again":
                set.SetActive(one, step % 2 == 1);
                break;
            case "one moved":
                set.Move(one, P(5f + step * 3f, 9f + step, 0.5f), step * 20f);
                // The handles picked here are among those added switched off, so without this the
                // moved obstacle would cut nothing.
                set.SetActive(one, true);
                break;
            case "one removed and one added in its slot":
                set.Remove(one);
                // The new handle takes the old one's place in the list, so later steps do not
                // reach for the removed obstacle.
                handles[(step * 7) % handles.Count] = set.Add(NavObstacleShape.Circle(P(10f + step * 2f, 12f, 0.5f), 1.1f), active: true);
                break;
            case "a crowd switched off together":
                // Takes every ninth handle from the step's own number on: 14 of 120 at step 0.
                // Even steps switch them on and odd steps off.
                for (var k = step; k < handles.Count; k += 9) set.SetActive(handles[k], step % 2 == 0);
                break;
            case "one under many, on big triangles":
                set.SetActive(one, step % 2 == 0);
                break;
            case "one over the border":
                // The centre lies half a unit outside the edge at x = 0, sliding along it from z =
                // 10 to z = 30.
                set.Move(one, P(-0.5f, 10f + step * 4f, 0.5f), 0f);
                set.SetActive(one, true);
                break;
            case "on small triangles":
                set.SetActive(one, step % 2 == 0);
                // At step 0 both picks are handle 0, so one obstacle is switched and moved between
                // two cuts; later steps touch two different ones.
                set.Move(handles[(step * 11) % handles.Count], P(20f + step, 20f - step, 0.5f), 45f);
                break;
            case "many changes":
                // The step stands in for the seed, so each step moves the obstacles to new places.
                ChangeMany(set, handles, step);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Cutting_again_only_what_changed_gives_what_a_whole_cut_gives(string change, int cells, int seed)
    {
        var triangles = RollingGround(cells);
        var wholeSet = new NavObstacleSet { Clearance = 0.35f };
        var localSet = new NavObstacleSet { Clearance = 0.35f };
        var wholeHandles = AddObstacles(wholeSet, 120, seed);
        var localHandles = AddObstacles(localSet, 120, seed);
        var whole = new NavSurfaceCutter(triangles, 1e-3f, alwaysWhole: true);
        // Without alwaysWhole this cutter may keep what it has and redo just the changed part.
        var local = new NavSurfaceCutter(triangles, 1e-3f);
        whole.Rebuild(wholeSet);
        local.Rebuild(localSet);

        // Each local cut builds on the one before, so an error left behind by one step can still
        // surface in a later one.
        for (var step = 0; step < 6; step++)
        {
            Apply(change, wholeSet, wholeHandles, step);
            Apply(change, localSet, localHandles, step);
            whole.Rebuild(wholeSet);
            local.Rebuild(localSet);
            AssertSame(whole.Surface, local.Surface, $"{change}, step {step}");
            // Many changes at once may fall back to a whole cut, so that case is held to the
            // result alone.
            if (change != "many changes")
            {
                Assert.True(local.LastCutWasLocal, $"{change}, step {step}: the cut should have stayed local");
            }
        }
    }

    [Fact]
    public void A_change_of_clearance_cuts_the_whole_surface_again()
    {
        var triangles = RollingGround(24);
        var set = new NavObstacleSet { Clearance = 0.35f };
        AddObstacles(set, 50, 1);
        var cutter = new NavSurfaceCutter(triangles, 1e-3f);
        // The first cut is whole in any case. It gives the second one a surface it could have
        // patched, which makes the check below mean something.
        cutter.Rebuild(set);

        set.Clearance = 0.6f;
        cutter.Rebuild(set);

        Assert.False(cutter.LastCutWasLocal);
    }

    [Fact]
    public void With_no_obstacles_every_triangle_stays_whole()
    {
        var triangles = RollingGround(4);
        var cutter = new NavSurfaceCutter(triangles, 1e-3f);

        cutter.Rebuild(new NavObstacleSet());

        // A grid of 4 cells gives 32 triangles, and the cutter must neither merge, split nor drop
        // any.
        Assert.Equal(triangles.Length, cutter.Surface.PolygonCount);
    }

    /// <summary>
    /// Compares without tolerance and in order: polygon p must have the same corners in both
    /// surfaces, not merely similar ones somewhere.
    /// </summary>
    static void AssertSame(NavSurface expected, NavSurface actual, string when)
    {
        // The counts come first because the loop uses one index for both surfaces.
        Assert.True(expected.PolygonCount == actual.PolygonCount, $"{when}: {actual.PolygonCount} polygons, expected {expected.PolygonCount}");
        for (var p = 0; p < expected.PolygonCount; p++)
        {
            Assert.True(expected.VerticesOf(p).SequenceEqual(actual.VerticesOf(p)), $"{when}: corners of polygon {p} differ");
            Assert.True(
                (expected.Area[p], expected.Source[p], expected.Triangle[p]) == (actual.Area[p], actual.Source[p], actual.Triangle[p]),
                $"{when}: polygon {p} comes from elsewhere");
            // The same links, in whatever order each polygon lists them.
            Assert.True(Sorted(expected.LinksOf(p)).SequenceEqual(Sorted(actual.LinksOf(p))), $"{when}: links of polygon {p} differ");
        }
    }

    /// <summary>
    /// Copies the links first, since a span cannot be passed to LINQ. Edge, then T0, then target
    /// put both lists into a comparable order.
    /// </summary>
    static IEnumerable<NavLink> Sorted(ReadOnlySpan<NavLink> links) =>
        links.ToArray().OrderBy(l => l.Edge).ThenBy(l => l.T0).ThenBy(l => l.Target);
}
