/*
 * Checks the inventory manager as the entry point for removing and adding resources, with the
 * counters behind it holding the amounts. Removal returns the amount taken or -1 when it refuses,
 * and the tests compare that answer with the counter, the database file and the number of change
 * events. Gains are followed further, through the collected event to the HUD's list of shown
 * counters, which needs the frames that Started steps.
 */
using Kesma.Game.Economy;
using Kesma.Platform.Interface;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;

namespace Kesma.Game.Tests.Economy;

[Collection("Serial")]
public sealed class InventoryTests
{
    static TestHost Started()
    {
        var t = TestHost.Start(Build);
        t.Step(3);
        return t;
    }

    /// <summary>
    /// With 5 in stock a request for 8 is refused with -1 and leaves 5, but with partial set it
    /// takes the 5 and leaves 0. A request of zero or less, or a stock of zero or less, gives -1
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false, 3, 2)]
    [InlineData(5, 5, false, 5, 0)]
    [InlineData(5, 8, false, -1, 5)]
    [InlineData(5, 8, true, 5, 0)]
    [InlineData(0, 1, true, -1, 0)]
    [InlineData(0, 0, false, -1, 0)]
    [InlineData(5, -3, false, -1, 5)]
    [InlineData(5, -3, true, -1, 5)]
    [InlineData(-2, 1, true, -1, -2)]
    public void Removal_is_all_or_nothing_or_what_is_left_and_never_from_empty_or_negative(
        int count, int request, bool partial, int removed, int left)
    {
        using var t = Started();
        var counter = Counter(ResourceType.Stone1);
        // The starting count is set before the handler is attached, so the tally holds only what
        // the removal raises.
        counter.SetResource(count);
        int events = 0;
        counter.ResourceChangedEvent += (_, _) => events++;
        Assert.Equal(removed, PlayerInventoryManager.instance.RemoveResource(ResourceType.Stone1, request, partial));
        Assert.Equal(left, counter.GetResource());
        Assert.Equal(left, OnDisk(t, KeyOf(ResourceType.Stone1)));
        Assert.Equal(removed > 0 ? 1 : 0, events);
    }

    [Fact]
    public void While_removal_is_blocked_even_an_available_amount_is_refused()
    {
        using var t = Started();
        Counter(ResourceType.Gold).SetResource(9);
        // The block comes before any look at the stock: 9 would cover the request for 1, partial
        // or not.
        PlayerInventoryManager.instance.isRemoveBlocked = true;
        Assert.Equal(-1, PlayerInventoryManager.instance.RemoveResource(ResourceType.Gold, 1, false));
        Assert.Equal(-1, PlayerInventoryManager.instance.RemoveResource(ResourceType.Gold, 1, true));
        Assert.Equal(9, Counter(ResourceType.Gold).GetResource());
    }

    [Fact]
    public void A_gain_shows_a_hidden_counter_adds_at_once_pulses_its_number_and_is_announced_once()
    {
        using var t = Started();
        var counter = Counter(ResourceType.Lumber2);
        // The counter must start hidden, or its being active after the gain would prove nothing.
        Assert.False(counter.sceneObject.activeSelf);
        var heard = new List<ResourceController>();
        PlayerInventoryManager.instance.ResourceCollectedEvent += heard.Add;

        PlayerInventoryManager.instance.AddResource(ResourceType.Lumber2, 4);
        Assert.True(counter.sceneObject.activeSelf);
        Assert.Equal(4, counter.GetResource());
        Assert.Equal(4, OnDisk(t, KeyOf(ResourceType.Lumber2)));
        Assert.Equal(new[] { counter }, heard);

        var label = counter.GetComponentInChildren<TextLabel>()!.transform;
        // The number is near the top of its pulse after 0.25 s and back at normal size by 0.52 s
        // in total.
        t.StepSeconds(0.25);
        Assert.InRange(label.localScale.X, 1.45f, 1.5f);
        t.StepSeconds(0.27);
        Assert.Equal(1f, label.localScale.X, 3);
        // The shown-counter list hears it too, once the HUD has started up.
        Assert.Contains(counter, UIManager.instance.activeResources);
    }

    [Fact]
    public void Zero_and_negative_gains_are_passed_on_as_they_are()
    {
        // Unlike removal, a gain has no check on its sign: 0 + 0 - 3 leaves -3.
        using var t = Started();
        PlayerInventoryManager.instance.AddResource(ResourceType.Gold, 0);
        PlayerInventoryManager.instance.AddResource(ResourceType.Gold, -3);
        Assert.Equal(-3, Counter(ResourceType.Gold).GetResource());
    }
}
