using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Islands;

/// <summary>
/// The ships' water: every dock's berth and every patrol's start lie on it, and the walls that still stand
/// decide which of them a ship from the home dock can reach.
/// </summary>
[Collection("Serial")]
public sealed class SeaNavigationTests
{
    /// <summary>The sea with a stand-in for every wall that is still closed: an obstacle of the ships' kind where the wall's box is.</summary>
    static TestHost StartSea(Func<SeaWall, bool> standing)
    {
        return TestHost.Start(scene =>
        {
            Archipelago.Sea(scene);
            foreach (var wall in SeaLayout.walls.Where(standing))
            {
                var o = scene.Object("wall " + wall.opensAtShipLevel, wall.centre);
                o.transform.rotation = wall.rotation;
                var obstacle = o.AddComponent<NavObstacle>();
                obstacle.agentType = SeaNavigation.agentType;
                obstacle.shape = NavObstacleKind.Box;
                obstacle.size = wall.size;
            }
        });
    }

    /// <summary>Named places at sea, with the water each lies in.</summary>
    static IEnumerable<(string name, Vector3 point, int water)> Places()
    {
        foreach (var dock in SeaLayout.docks) yield return (dock.island + " berth", dock.shipParkPoint, SeaLayout.WaterOf(dock.shipParkPoint));
        for (int i = 0; i < SeaLayout.enemyShipSpawns.Length; i++)
            yield return ("patrol " + (i + 1), SeaLayout.enemyShipSpawns[i], SeaLayout.WaterOf(SeaLayout.enemyShipSpawns[i]));
        // A point in the middle of every water, so each is shown to be a water of its own.
        for (int k = 0; k < SeaLayout.waters.Length; k++)
        {
            float from = SeaLayout.reefBearings[k], to = SeaLayout.reefBearings[(k + 1) % SeaLayout.reefBearings.Length];
            float mid = from + ((to - from + 360f) % 360f) / 2f;
            yield return (SeaLayout.waters[k], SeaLayout.Bearing(mid) * 130f, k);
        }
    }

    static bool Reaches(NavMesh sea, Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        return sea.FindPath(from, to, NavArea.All, path) && path.status == NavPathStatus.Complete
            && Vector2.Distance(new(path.end.X, path.end.Z), new(to.X, to.Z)) < 1f;
    }

    [Fact]
    public void Every_berth_and_patrol_start_lies_on_open_water_with_every_wall_open()
    {
        using var host = StartSea(_ => false);
        var sea = NavigationSystem.current!.GetMesh(SeaNavigation.agentType)!;
        foreach (var (name, point, _) in Places())
        {
            Assert.True(sea.SamplePosition(point, 0.5f, NavArea.All, out var hit), $"{name} at {point} is off the sea");
            Assert.True(Reaches(sea, SeaLayout.homeDock.shipParkPoint, point), $"{name} cannot be reached from the home dock");
        }
        Assert.True(sea.SamplePosition(SeaLayout.shipRespawnPoint, 0.5f, NavArea.All, out _), "the ship's respawn point is off the sea");
    }

    public static TheoryData<int> ShipLevels => [0, 1, 2, 3, 4];

    /// <summary>A ship of level n has the first n walls open, and reaches exactly the waters up to n.</summary>
    [Theory, MemberData(nameof(ShipLevels))]
    public void The_walls_still_standing_close_off_every_water_beyond_the_ship_level(int shipLevel)
    {
        using var host = StartSea(wall => wall.opensAtShipLevel > shipLevel);
        var sea = NavigationSystem.current!.GetMesh(SeaNavigation.agentType)!;
        foreach (var (name, point, water) in Places())
        {
            bool open = water == 0 || water <= shipLevel;
            Assert.True(open == Reaches(sea, SeaLayout.homeDock.shipParkPoint, point),
                $"{name} (water {water}) at ship level {shipLevel}: expected {(open ? "reachable" : "closed off")}");
        }
    }

    public static TheoryData<int> Walls => [.. Enumerable.Range(0, SeaLayout.walls.Length)];

    /// <summary>One wall alone closes its channel: no way round it through another water or past the reefs' ends.</summary>
    [Theory, MemberData(nameof(Walls))]
    public void A_single_standing_wall_blocks_its_own_channel(int index)
    {
        using var host = StartSea(wall => wall == SeaLayout.walls[index]);
        var sea = NavigationSystem.current!.GetMesh(SeaNavigation.agentType)!;
        var wall = SeaLayout.walls[index];
        var mid = (wall.from + wall.to) / 2f;
        var across = Vector3.Transform(Vector3.UnitZ, wall.rotation) * 8f;
        Assert.False(Reaches(sea, mid + across, mid - across), "a path crosses the standing wall");
        Assert.False(Reaches(sea, mid - across, mid + across), "a path crosses the standing wall the other way");
        Assert.True(Reaches(sea, mid + across, mid + across * 2f));
    }
}
