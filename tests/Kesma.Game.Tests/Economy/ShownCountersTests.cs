/*
 * Tests which counters the HUD shows: a counter needs at least two of its resource, three fit at
 * once, and the one that has been there longest gives way. Changing a count through ModifyResource
 * does not by itself put a counter on the list, so the tests set counts first and then call the UI
 * manager in a chosen order. Shown reads the manager's list and Visible the objects that are
 * really active, and the two can differ in order. The last test covers when the list starts to
 * hear about pickups.
 */
using Kesma.Game.Economy;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;

namespace Kesma.Game.Tests.Economy;

[Collection("Serial")]
public sealed class ShownCountersTests
{
    static TestHost Started()
    {
        var t = TestHost.Start(Build);
        t.Step(3);
        return t;
    }

    /// <summary>
    /// Ordered by age on the HUD, with the oldest first.
    /// </summary>
    static ResourceType[] Shown() => UIManager.instance.activeResources.Select(c => c.resourceType).ToArray();

    /// <summary>
    /// Follows the fixed order of the resource manager, so it shows which counters are active but
    /// not which came first.
    /// </summary>
    static ResourceType[] Visible() =>
        ResourceManager.instance.resourceControllers.Where(c => c.sceneObject.activeSelf).Select(c => c.resourceType).ToArray();

    /// <summary>
    /// One is below the limit and two is the first count that shows; a negative count is treated
    /// like any other low one.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-5, false)]
    public void A_counter_is_shown_only_from_two_on(int count, bool shown)
    {
        using var t = Started();
        var lumber = Counter(ResourceType.Lumber1);
        lumber.ModifyResource(count);
        UIManager.instance.EditResourceUI(lumber);
        Assert.Equal(shown, lumber.sceneObject.activeSelf);
        Assert.Equal(shown ? new[] { ResourceType.Lumber1 } : [], Shown());
    }

    [Fact]
    public void At_most_three_are_shown_and_the_one_shown_longest_makes_way()
    {
        using var t = Started();
        // Every counter gets 3, above the limit, so that only the number of places decides who is
        // shown.
        foreach (var c in ResourceManager.instance.resourceControllers) c.ModifyResource(3);
        var ui = UIManager.instance;
        ui.EditResourceUI(Counter(ResourceType.Lumber1));
        ui.EditResourceUI(Counter(ResourceType.Stone1));
        ui.SwapActiveResource(Counter(ResourceType.Gold));
        ui.EditResourceUI(Counter(ResourceType.Lumber1)); // already shown: no change of order
        Assert.Equal(new[] { ResourceType.Lumber1, ResourceType.Stone1, ResourceType.Gold }, Shown());

        // The fourth counter pushes out Lumber1, the oldest; asking for Lumber1 again just above
        // did not renew its place.
        ui.EditResourceUI(Counter(ResourceType.Stone2));
        Assert.Equal(new[] { ResourceType.Stone1, ResourceType.Gold, ResourceType.Stone2 }, Shown());
        Assert.Equal(new[] { ResourceType.Stone1, ResourceType.Stone2, ResourceType.Gold }, Visible());
    }

    [Fact]
    public void A_counter_that_empties_leaves_and_comes_back_as_the_newest()
    {
        using var t = Started();
        foreach (var c in ResourceManager.instance.resourceControllers) c.ModifyResource(4);
        var ui = UIManager.instance;
        ui.EditResourceUI(Counter(ResourceType.Lumber1));
        ui.EditResourceUI(Counter(ResourceType.Stone1));
        ui.EditResourceUI(Counter(ResourceType.Gold));

        // Spending the last piece takes the counter off the list with no call to the UI manager
        // from here.
        Assert.True(Counter(ResourceType.Lumber1).SpendResource(4));
        Assert.Equal(new[] { ResourceType.Stone1, ResourceType.Gold }, Shown());
        Assert.False(Counter(ResourceType.Lumber1).sceneObject.activeSelf);

        ui.RemoveEmptyResource(Counter(ResourceType.Lumber2)); // not shown: nothing happens
        // Exactly two is enough to return, and the counter joins at the end, not in its former
        // first place.
        Counter(ResourceType.Lumber1).ModifyResource(2);
        ui.EditResourceUI(Counter(ResourceType.Lumber1));
        Assert.Equal(new[] { ResourceType.Stone1, ResourceType.Gold, ResourceType.Lumber1 }, Shown());
        Assert.True(Counter(ResourceType.Lumber1).sceneObject.activeSelf);
    }

    [Fact]
    public void Pickups_feed_the_list_from_the_end_of_the_second_frame()
    {
        // Started is not used because it steps past the very frames under test.
        using var t = TestHost.Start(Build);
        var lumber = Counter(ResourceType.Lumber1);
        lumber.ModifyResource(5);
        t.Step();
        // The HUD is not listening after one frame, and this pickup is lost: it is not made up for
        // when listening begins.
        PlayerInventoryManager.instance.RaiseResourceCollected(lumber);
        Assert.Empty(Shown());

        t.Step();
        PlayerInventoryManager.instance.RaiseResourceCollected(lumber);
        Assert.Equal(new[] { ResourceType.Lumber1 }, Shown());
        Assert.Same(PlayerInventoryManager.instance, UIManager.instance.playerInventoryManager);
        Assert.Same(UpgradesManager.instance, UIManager.instance.upgradesManager);
        Assert.Same(UnlockManager.instance, UIManager.instance.unlockManager);
    }
}
