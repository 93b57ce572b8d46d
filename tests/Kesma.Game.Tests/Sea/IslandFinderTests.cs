/*
 * Checks how an IslandFinder picks up, keeps and drops an island. Sea builds a small scene with
 * the finder at the origin, an island 20 ahead on its own layer and a smaller decoy between them.
 * Each test steps the host before reading islandFound, since the finder works as the scene runs.
 */
using System.Numerics;
using Kesma.Game.Sea;
using Kesma.Platform.Physics;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

[Collection("Serial")]
public sealed class IslandFinderTests
{
    const int islandLayer = 14;

    static (TestHost t, IslandFinder finder) Sea(bool check)
    {
        IslandFinder finder = null!;
        var t = TestHost.Start(s =>
        {
            var island = s.Object("island", new Vector3(0, 0, 20));
            island.layer = islandLayer;
            island.AddComponent<SphereCollider>().radius = 5f;
            // Directly in the line of sight and nearer than the island, but not given the island
            // layer, so a search that ignored the mask would meet it first.
            var decoy = s.Object("decoy", new Vector3(0, 0, 10));
            decoy.AddComponent<SphereCollider>().radius = 1f;
            var ship = s.Object("ship");
            finder = ship.AddComponent<IslandFinder>();
            finder.lookRadius = 1.5f;
            finder.lookDistance = 30f;
            finder.maxDistanceFromIsland = 25f;
            finder.island = 1 << islandLayer;
            finder.checkIslands = check;
        });
        return (t, finder);
    }

    [Fact]
    public void Looking_ahead_finds_an_island_on_its_layers_past_anything_else_and_forgets_it_when_far()
    {
        var (t, finder) = Sea(check: true);
        using (t)
        {
            t.Step(2);
            Assert.Equal("island", finder.islandFound?.sceneObject.name);
            // Turned away, the last island is kept while it is near.
            finder.transform.eulerAngles = new Vector3(0, 180, 0);
            t.Step(2);
            Assert.Equal("island", finder.islandFound?.sceneObject.name);
            // The island's centre is now 30 away, past the limit of 25, and the finder still faces
            // away, so it cannot find it afresh.
            finder.transform.position = new Vector3(0, 0, -10);
            t.Step(2);
            Assert.Null(finder.islandFound);
        }
    }

    [Fact]
    public void Switched_off_it_looks_for_nothing()
    {
        var (t, finder) = Sea(check: false);
        using (t)
        {
            t.Step(3);
            Assert.Null(finder.islandFound);
        }
    }
}
