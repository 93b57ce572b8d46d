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

    [Fact]
    public void A_hit_on_a_raider_allocates_nothing_through_its_knock_back_and_health_bar()
    {
        using var t = TestHost.Start(EnemyCampScene.BuildSteady);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders);
        t.StepSeconds(5);
        // Another raider takes the first hit of the camp, so what any first blow makes once is made.
        Blow(t, raiders[0], raiders[0].unit.maxHealth * 0.1f);
        var target = raiders[1];
        Assert.Equal(0, Blow(t, target, target.unit.maxHealth * 0.1f));
        Assert.Equal(0, Blow(t, target, target.unit.maxHealth * 0.1f));
        Assert.True(target.isAlive);
        Assert.True(target.unit.currentHealth < target.unit.maxHealth);
    }
}
