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

    [Fact]
    public void The_fight_with_raiders_falling_and_their_coins_flying_allocates_nothing_once_the_first_has_fallen()
    {
        using var t = TestHost.Start(EnemyCampScene.Build);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders);
        t.StepUntil(() => raiders.Any(r => r.sceneObject.IsDestroyed), 60 * 30);
        t.StepSeconds(3);
        int standing = raiders.Count(r => !r.sceneObject.IsDestroyed);
        var before = t.allocatedInFrames;
        t.StepSeconds(25);
        Assert.Equal(0, t.allocatedInFrames - before);
        Assert.True(raiders.Count(r => !r.sceneObject.IsDestroyed) <= standing - 2, "fewer than two raiders fell while measured");
    }

    /// <summary>Steps through a blow and all it sets going (knock-back, health bar, the fall, coins, removal), counting every byte.</summary>
    static long Blow(TestHost t, Enemy raider, float damage)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var inFrames = t.allocatedInFrames;
        raider.unit.TakeDamage(damage);
        var atBlow = GC.GetAllocatedBytesForCurrentThread() - before;
        t.StepSeconds(4);
        return atBlow + t.allocatedInFrames - inFrames;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1000f)]
    public void A_hit_and_a_death_of_a_raider_allocate_nothing(float share)
    {
        using var t = TestHost.Start(EnemyCampScene.BuildSteady);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders);
        t.StepSeconds(5);
        // One raider takes its first hit and falls first, so what any first blow or first fall makes once is made.
        Blow(t, raiders[0], raiders[0].unit.maxHealth * 0.1f);
        Blow(t, raiders[0], raiders[0].unit.maxHealth * 1000f);
        var target = raiders[1];
        Assert.Equal(0, Blow(t, target, target.unit.maxHealth * share));
        Assert.Equal(share >= 1f, target.sceneObject.IsDestroyed);
    }
}
