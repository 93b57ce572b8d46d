using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>
/// A large surface (a 40 × 40 grid of 1 m squares, 3,200 triangles) asked for paths from inside frames, the way a
/// ship's or a raider's brain asks: neither the first question nor a cut into more pieces than any before may
/// allocate once the scene is built.
/// </summary>
[Collection("Serial")]
public sealed class NavAllocationTests
{
    const int extraWalls = 6;

    /// <summary>
    /// Asks a small surface of another agent kind for a path every frame from the start, as the land is walked
    /// while the sea waits, and from <see cref="firstAsk"/> on the large grid too; at <see cref="wallsOn"/> moves the walls from off the grid onto it.
    /// </summary>
    sealed class PathAsker : Component
    {
        public NavMeshSurface surface = null!;
        public NavMeshSurface small = null!;
        public NavObstacle[] walls = [];
        public double firstAsk;
        public double wallsOn = double.PositiveInfinity;
        public readonly NavPath path = new(64);
        public int asked;
        public int polygonsBeforeWalls;

        protected override void OnUpdate()
        {
            small.mesh!.FindPath(P(-9, 1), P(-1, 9), NavArea.All, path);
            var now = Time.gameTimeAsDouble;
            if (now < firstAsk) return;
            if (now >= wallsOn && polygonsBeforeWalls == 0)
            {
                polygonsBeforeWalls = surface.mesh!.polygonCount;
                for (var k = 0; k < walls.Length; k++) walls[k].transform.position = WallOnGrid(k);
            }
            surface.mesh!.FindPath(P(1, 1), P(39, 39), NavArea.All, path);
            asked++;
        }
    }

    static Vector3 WallOnGrid(int k) => P(4.3f + 6 * k, 24.4f);

    static (TestHost host, PathAsker asker) Grid(double firstAsk, double wallsOn)
    {
        PathAsker asker = null!;
        var host = TestHost.Start(s =>
        {
            var surface = s.Object("wide ground").AddComponent<NavMeshSurface>();
            NavAgentScenes.AddGrid(surface, 0f, 0f, 40f, 40);
            var small = s.Object("small ground").AddComponent<NavMeshSurface>();
            small.agentType = 1;
            NavAgentScenes.AddGrid(small, -10f, 0f, 10f, 2);

            // Off the grid's lines, so that every wall cuts triangles into pieces. One wall stands on the grid from
            // the start, so the first cut already has pieces; the others wait beside it until they are moved on.
            var standing = s.Object("standing wall", P(20.3f, 10.4f)).AddComponent<NavObstacle>();
            standing.size = new Vector3(6, 2, 1);
            var walls = new NavObstacle[extraWalls];
            for (var k = 0; k < extraWalls; k++)
            {
                walls[k] = s.Object($"wall {k}", WallOnGrid(k) - new Vector3(100, 0, 0)).AddComponent<NavObstacle>();
                walls[k].size = new Vector3(1.3f, 2, 10.2f);
            }

            asker = s.Object("asker").AddComponent<PathAsker>();
            asker.surface = surface;
            asker.small = small;
            asker.walls = walls;
            asker.firstAsk = firstAsk;
            asker.wallsOn = wallsOn;
        });
        return (host, asker);
    }

    [Theory]
    // Nothing asks this surface until six seconds into play (the sea before the first patrol).
    [InlineData(6.0, double.PositiveInfinity)]
    // Asked from the start; at six seconds walls move onto it that cut it into more pieces than ever before.
    [InlineData(0.0, 6.0)]
    public void Asking_a_large_surface_for_paths_allocates_nothing_after_the_scene_build(double firstAsk, double wallsOn)
    {
        var (host, asker) = Grid(firstAsk, wallsOn);
        using var _ = host;
        // Five seconds warm what any first frames make, as in the game's own warm-up.
        host.StepSeconds(5.0);
        var before = host.allocatedInFrames;
        host.StepSeconds(3.0);

        Assert.True(asker.asked > 60, $"the surface was asked {asker.asked} times");
        Assert.Equal(NavPathStatus.Complete, asker.path.status);
        if (double.IsFinite(wallsOn))
            Assert.True(asker.surface.mesh!.polygonCount > asker.polygonsBeforeWalls,
                $"the walls should cut more pieces: {asker.polygonsBeforeWalls} before, {asker.surface.mesh.polygonCount} after");
        Assert.Equal(0, host.allocatedInFrames - before);
    }
}
