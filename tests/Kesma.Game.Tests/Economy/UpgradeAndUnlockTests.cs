/*
 * Checks how tool levels and tool unlocks work on each other in the economy scene. A test begins
 * with Started, which stores any earlier unlocks, loads the scene and attaches listeners before a
 * single frame has run; the test then steps frames and compares the two managers, the stored keys
 * and the shared list of announcements. Timing matters throughout: stored unlocks are replayed in
 * the second frame, so a test that steps fewer frames sees the state before the replay.
 */
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;

namespace Kesma.Game.Tests.Economy;

[Collection("Serial")]
public sealed class UpgradeAndUnlockTests
{
    /// <summary>
    /// Announcements in the order they came. xUnit builds a new instance of the class for each test
    /// case, so the list starts empty without being cleared.
    /// </summary>
    readonly List<string> heard = new();

    TestHost Started(params string[] storedUnlocks)
    {
        var registry = new SceneRegistry();
        registry.Add("economy", Build);
        var t = TestHost.Empty(registry);
        // The keys must be in place before Load, so that the stage meets them as the leavings of
        // an earlier run.
        foreach (var key in storedUnlocks) t.keyValues.SetInt(key, 1);
        t.host.Load(0);
        var unlocks = UnlockManager.instance;
        unlocks.AxeUnlockEvent += () => heard.Add("axe");
        unlocks.PickaxeUnlockEvent += () => heard.Add("pickaxe");
        unlocks.PistolUnlockEvent += () => heard.Add("pistol");
        // The name is read when the event fires, so an entry also shows that upgradeable was
        // already set by then.
        UpgradesManager.instance.UpgradeableLevelChanged += () => heard.Add("level " + UpgradesManager.instance.upgradeable);
        return t;
    }

    static (bool axe, bool pickaxe, bool pistol) Flags() =>
        (UnlockManager.instance.axeUnlocked, UnlockManager.instance.pickaxeUnlocked, UnlockManager.instance.pistolUnlocked);

    [Fact]
    public void A_fresh_start_has_every_level_at_zero_and_nothing_unlocked_or_stored()
    {
        using var t = Started();
        t.Step(4);
        foreach (var type in Enum.GetValues<UpgradeableType>()) Assert.Equal(0, UpgradesManager.instance.GetLevel(type));
        Assert.Equal(4, UpgradesManager.instance.upgradeItems.Count);
        Assert.Equal((false, false, false), Flags());
        Assert.All(new[] { "axe", "pickaxe", "pistol" }, key => Assert.Null(OnDisk(t, key)));
        Assert.Empty(heard);
    }

    [Fact]
    public void Levels_are_assigned_not_added_and_every_assignment_is_announced()
    {
        using var t = Started();
        t.Step(3);
        var upgrades = UpgradesManager.instance;
        // The repeated call tells assigning from adding, since adding would give 4, and shows that
        // an unchanged level is still announced.
        upgrades.SetLevelAndUpgrade(UpgradeableType.Ship, 2);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Ship, 2);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Axe, 1);
        Assert.Equal(2, upgrades.GetLevel(UpgradeableType.Ship));
        Assert.Equal(UpgradeableType.Axe, upgrades.GetUpgradeType());
        Assert.Equal(new[] { "level Ship", "level Ship", "level Axe" }, heard);
    }

    [Fact]
    public void Picking_up_the_axe_stores_it_and_marks_it_without_a_level_announcement()
    {
        using var t = Started();
        t.Step(3);
        // Set to Ship so that the Axe read below can only come from the event. Writing the field
        // directly announces nothing, which is why the list ends with "axe" alone.
        UpgradesManager.instance.upgradeable = UpgradeableType.Ship;
        UnlockManager.instance.AxeUnlockEvent!.Invoke();
        Assert.Equal(1, OnDisk(t, "axe"));
        Assert.Equal((true, false, false), Flags());
        Assert.Equal(UpgradeableType.Axe, UpgradesManager.instance.upgradeable);
        Assert.Equal(new[] { "axe" }, heard);
    }

    [Fact]
    public void An_axe_picked_up_before_the_first_frame_is_not_lost()
    {
        using var t = Started();
        // As a pick-up touched in the stage's first physics step, which comes before every first frame.
        UnlockManager.instance.AxeUnlockEvent!.Invoke();
        t.Step(3);
        Assert.Equal(1, OnDisk(t, "axe"));
        Assert.True(UnlockManager.instance.axeUnlocked);
        Assert.Equal(UpgradeableType.Axe, UpgradesManager.instance.upgradeable);
    }

    [Theory]
    [InlineData(UpgradeableType.Pickaxe, "pickaxe")]
    [InlineData(UpgradeableType.Pistol, "pistol")]
    public void The_first_level_of_a_tool_unlocks_it_once_the_replay_is_in_place(UpgradeableType tool, string key)
    {
        using var t = Started();
        t.Step(2);
        // Neither level 0 of the tool nor a positive level of something else may store the unlock.
        UpgradesManager.instance.SetLevelAndUpgrade(tool, 0);
        Assert.Null(OnDisk(t, key));
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        Assert.Null(OnDisk(t, key));

        UpgradesManager.instance.SetLevelAndUpgrade(tool, 1);
        Assert.Equal(1, OnDisk(t, key));
        Assert.Equal(tool == UpgradeableType.Pickaxe, UnlockManager.instance.pickaxeUnlocked);
        Assert.Equal(tool == UpgradeableType.Pistol, UnlockManager.instance.pistolUnlocked);
        // Whole entries are compared, so "level Pickaxe" does not count as "pickaxe". The level
        // sets the flag without raising the unlock event.
        Assert.DoesNotContain("pickaxe", heard);
        Assert.DoesNotContain("pistol", heard);
    }

    [Fact]
    public void A_later_run_replays_the_stored_unlocks_in_the_second_frame_once_each_in_order()
    {
        // Given in a different order from the one expected below, so the order heard comes from
        // the replay and not from the storing.
        using var t = Started("pistol", "axe", "pickaxe");
        t.Step();
        Assert.Equal((false, false, false), Flags());
        Assert.Empty(heard);

        t.Step();
        Assert.Equal((true, true, true), Flags());
        Assert.Equal(new[] { "axe", "pickaxe", "pistol" }, heard);
        Assert.Equal(1, OnDisk(t, "axe"));
        // The replayed axe is no pick-up: nothing presents it as the latest change.
        Assert.Equal(UpgradeableType.Ship, UpgradesManager.instance.upgradeable);
        t.Step(5);
        Assert.Equal(3, heard.Count);
    }
}
