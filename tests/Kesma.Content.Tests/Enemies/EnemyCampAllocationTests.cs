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

    /// <summary>
    /// Lands <paramref name="blows"/> blows a few frames apart, within one knock-back, and steps through all
    /// they set going (knock-backs, health bar), counting every byte.
    /// </summary>
    static long Blows(TestHost t, Enemy raider, int blows)
    {
        long made = 0;
        var inFrames = t.allocatedInFrames;
        for (int i = 0; i < blows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            raider.unit.TakeDamage(raider.unit.maxHealth * 0.05f);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            t.Step(4);
        }
        t.StepSeconds(4);
        return made + t.allocatedInFrames - inFrames;
    }

    [Fact]
    public void Hits_on_a_raider_allocate_nothing_through_their_knock_backs_and_health_bar()
    {
        using var t = TestHost.Start(EnemyCampScene.BuildSteady);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders);
        t.StepSeconds(5);
        // Another raider takes the first hits of the camp, so what any first blow makes once is made.
        Blows(t, raiders[0], 3);
        var target = raiders[1];
        Assert.Equal(0, Blows(t, target, 1));
        Assert.Equal(0, Blows(t, target, 3));
        Assert.True(target.isAlive);
        Assert.True(target.unit.currentHealth < target.unit.maxHealth);
    }
}
