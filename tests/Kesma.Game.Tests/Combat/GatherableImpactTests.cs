/*
 * Counts the haptic impacts that TakeDamage sends, by putting a recording backend into the host's
 * HapticsSystem. Each test starts the shared gathering scene and calls Felt before the first blow,
 * since a blow struck earlier would go unrecorded. It then hits the tree and reads the recorder.
 */
using Kesma.Platform.Services;
using Kesma.Testing;
using static Kesma.Game.Tests.Combat.GatheringFixture;

namespace Kesma.Game.Tests.Combat;

/// <summary>Every blow that lands on a tree or rock is a medium haptic impact; one on a stump is not.</summary>
[Collection("Serial")]
public sealed class GatherableImpactTests
{
    static RecordingHapticsBackend Felt(TestHost t)
    {
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        return felt;
    }

    [Theory]
    [InlineData(10, 5f)]
    [InlineData(10, 10f)]
    public void A_blow_too_weak_or_strong_enough_is_one_medium_impact(int hardness, float damage)
    {
        using var t = Start(hardness);
        var felt = Felt(t);
        Tree(t).TakeDamage(damage);
        Assert.Equal([HapticImpact.Medium], felt.impacts);
    }

    [Fact]
    public void A_depleted_tree_is_felt_no_more_until_it_grows_back()
    {
        using var t = Start(hardness: 0);
        var felt = Felt(t);
        var tree = Tree(t);
        while (tree.IsValidTarget()) tree.TakeDamage(1f);
        // With hardness 0 each blow breaks one of the four stages, so the loop ends after three.
        Assert.Equal(3, felt.Count(HapticImpact.Medium));
        tree.TakeDamage(1f);
        Assert.Equal(3, felt.impacts.Count);
    }

    [Fact]
    public void With_the_switch_off_a_blow_is_not_felt()
    {
        using var t = Start(hardness: 0);
        var felt = Felt(t);
        Haptics.enabled = false;
        Tree(t).TakeDamage(1f);
        Assert.Empty(felt.impacts);
        // The blow still moves the tree on one stage; only the haptic is held back.
        Assert.Equal(1, VisibleStage(Tree(t)));
    }
}
