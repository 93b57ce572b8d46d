using Kesma.Content.Development;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Enemies;

/// <summary>Thirty raiders round the player in the arena of the figures, with deaths on both sides.</summary>
[Collection("Serial")]
public sealed class LandFightAllocationTests
{
    /// <summary>A blow that kills, counted: the death starts inside it.</summary>
    static long Kill(UnitController unit)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        unit.TakeDamage(unit.currentHealth + 1f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Raiders_falling_their_coins_flying_home_and_the_player_dying_and_coming_back_allocate_nothing_once_each_has_happened()
    {
        using var t = TestHost.Start(EnemyCampScene.BuildSteady);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders);
        var player = t.Find("player").GetComponent<UnitController>()!;
        var gold = ResourceManager.instance.GetResource(ResourceType.Gold)!;
        var standing = new Queue<Enemy>(raiders);

        // Each raider falls where the fight has brought it; its coins fly home and it is gone 1.5 s later.
        long Fell(int count)
        {
            long made = 0;
            for (int i = 0; i < count; i++)
            {
                made += Kill(standing.Dequeue().unit);
                t.StepSeconds(3);
            }
            return made;
        }

        // The fight warms up (every raider has chased and swung), and each kind of moment happens once.
        t.StepSeconds(5);
        Fell(3);
        Kill(player);
        t.StepSeconds(6);
        Assert.False(player.isDead);

        int goldBefore = gold.GetResource();
        long made = -t.allocatedInFrames;
        made += Fell(3);
        made += Kill(player);
        t.StepSeconds(6);
        made += Fell(2);
        t.StepSeconds(5);
        made += t.allocatedInFrames;

        Assert.Equal(0, made);
        Assert.Equal(8, raiders.Count(r => r.IsDestroyed));
        Assert.True(gold.GetResource() > goldBefore);
        Assert.False(player.isDead);
    }
}
