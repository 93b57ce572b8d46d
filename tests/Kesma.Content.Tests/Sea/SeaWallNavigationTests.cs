using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Content.Sea;
using Kesma.Platform.Navigation;
using Kesma.Testing;

namespace Kesma.Content.Tests.Sea;

/// <summary>
/// The walls as the stage builds them close their channels to ships that steer by the sea's navigation, and
/// a wall opened the way the ship's level opens it (its boom's object switched off) lets them through.
/// </summary>
[Collection("Serial")]
public sealed class SeaWallNavigationTests
{
    static bool Reaches(NavMesh sea, Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        return sea.FindPath(from, to, NavArea.All, path) && path.status == NavPathStatus.Complete
            && Vector2.Distance(new(path.end.X, path.end.Z), new(to.X, to.Z)) < 1f;
    }

    public static TheoryData<int> Walls => [.. Enumerable.Range(0, SeaLayout.walls.Length)];

    [Theory, MemberData(nameof(Walls))]
    public void A_built_wall_blocks_its_channel_until_it_is_opened(int index)
    {
        Kesma.Game.Sea.InvisibleWall[] walls = [];
        using var host = TestHost.Start(scene =>
        {
            Archipelago.Sea(scene);
            walls = SeaWalls.Build(scene, SeaLayout.walls);
        });
        host.Step();
        var sea = NavigationSystem.current!.GetMesh(SeaNavigation.agentType)!;
        var wall = SeaLayout.walls[index];
        var mid = (wall.from + wall.to) / 2f;
        var across = Vector3.Transform(Vector3.UnitZ, wall.rotation) * 8f;
        Assert.False(Reaches(sea, mid + across, mid - across), "a path crosses the standing wall");

        walls[index].wallMesh.sceneObject.SetActive(false);
        host.Step(2);
        Assert.True(Reaches(sea, mid + across, mid - across), "the opened wall still blocks its channel");
    }
}
