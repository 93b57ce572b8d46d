using Kesma.Content.Development;
using Kesma.Game.Combat;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Enemies;

[Collection("Serial")]
public sealed class EnemyCampAllocationTests
{
    [Fact]
    public void Thirty_raiders_roaming_chasing_and_swinging_allocate_nothing_once_each_has_played()
    {
        using var t = TestHost.Start(EnemyCampScene.BuildSteady);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders);
        Assert.Equal(EnemyCampScene.raiders, raiders.Count);
        // Every raider's animator has played its first frame (and bound its marks) by now.
        t.StepSeconds(5);
        var before = t.allocatedInFrames;
        t.StepSeconds(20);
        Assert.Equal(0, t.allocatedInFrames - before);
    }
}
