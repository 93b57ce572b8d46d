using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>The stage's trees and rocks while they stand in for gatherables: each blocks walking on its own switch and has its shadow.</summary>
[Collection("Serial")]
public sealed class GatherableStandInTests
{
    [Fact]
    public void Every_gatherable_spot_of_the_stage_blocks_walking_on_its_own_switch_and_casts_its_shadow()
    {
        IslandLayout? layout = null;
        using (TestHost.Start(scene => layout = StageOneIsland.Build(scene))) { }
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(2);
        var obstacles = new List<NavObstacle>();
        var shadows = new List<ContactShadow>();
        SceneManager.FindComponents(obstacles);
        SceneManager.FindComponents(shadows);
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

        Assert.NotEmpty(layout!.gatherables);
        foreach (var spot in layout.gatherables)
        {
            var obstacle = Assert.Single(obstacles, o => Flat(o.transform.position, spot.position) < 0.01f);
            // Its own obstacle, so felling or mining it out opens only its foot.
            Assert.True(obstacle.enabled);
            // The standing stage's own shadow shows under it.
            Assert.Single(shadows, s => Flat(s.transform.position, spot.position) < 0.01f && s.isActiveAndEnabled && s.radius > 0.5f);
        }
    }
}
