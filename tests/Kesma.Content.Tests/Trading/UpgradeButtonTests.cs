/*
 * Drives the upgrade tester scene, where a button spends a resource to raise a stored level and
 * shows the price of the next one. Tester builds a host with just that scene, either on fresh
 * stored values or on the data folder of an earlier run, and the other helpers look up buttons and
 * counters through the static managers of the running host. The tests follow a purchase from the
 * tap to the counter, the label, the event and the stored key. They also cover the ends of the
 * price list, refused presses and a restart.
 */
using Kesma.Content.Development;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Trading;

/// <summary>The upgrade-button tester driven by taps: buying levels, their keys, the price list's ends.</summary>
[Collection("Serial")]
public sealed class UpgradeButtonTests
{
    /// <summary>Opens the tester on stored values (levels and counts by key), optionally on an earlier run's folder.</summary>
    static TestHost Tester(DataFolder? folder = null, params (string key, int value)[] stored)
    {
        var registry = new SceneRegistry();
        registry.Add(UpgradeButtonScene.name, UpgradeButtonScene.Build);
        TestHost t;
        // The stored values are written only on a fresh host, and before the scene loads, since
        // the buttons read their levels at load. With a folder given they are ignored and the
        // earlier run's data counts.
        if (folder == null)
        {
            t = TestHost.Empty(registry);
            foreach (var (key, value) in stored) t.keyValues.SetInt(key, value);
            t.host.Load(0);
        }
        else t = TestHost.Start(registry, 0, folder: folder);
        // The panel fades in; it takes presses once it is fully shown.
        t.StepSeconds(0.5);
        return t;
    }

    static UpgradeButton Button(UpgradeType type) => UpgradeManager.instance.GetButton(type)!;

    static ResourceController Counter(ResourceType type) => ResourceManager.instance.GetResource(type)!;

    [Fact]
    public void A_tap_buys_the_next_level_at_its_price_stores_it_and_announces_it_and_the_level_survives_a_restart()
    {
        // Held without using, because an ordinary dispose would not hand over the data folder the
        // second run needs. The finally block shuts this host down even when FirstRun fails, so
        // that the second one does not start beside it.
        var t = Tester(stored: ("k_Gold_count", 15));
        DataFolder folder;
        try
        {
            FirstRun(t);
        }
        finally
        {
            folder = t.DisposeKeepingData();
        }
        try
        {
            using var again = Tester(folder);
            // The first run left level 1 and 5 + 15 = 20 gold. That is exactly the second price,
            // so the tap reaches level 2 and leaves 0.
            Assert.Equal(1, Button(UpgradeType.Option1).GetUpgradeLevel());
            Assert.Equal("20", Button(UpgradeType.Option1).costText.text);
            again.Tap(Button(UpgradeType.Option1));
            Assert.Equal(2, again.keyValues.GetInt("k_Option1level"));
            Assert.Equal(0, Counter(ResourceType.Gold).GetResource());
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }

    static void FirstRun(TestHost t)
    {
        var button = Button(UpgradeType.Option1);
        Assert.Equal("k_Option1level", button.saveName);
        Assert.Equal("10", button.costText.text);
        Assert.True(button.button.interactable);
        Assert.Equal(1f, button.costText.color.a);
        var announced = new List<int>();
        // Subscribed before the tap, so the list holds the levels announced from here on: one
        // purchase must add a single 1.
        button.UpgradeLeveledUpEvent += announced.Add;
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);

        t.Tap(button);
        Assert.Equal([HapticImpact.Light], felt.impacts);
        Assert.Equal(5, Counter(ResourceType.Gold).GetResource());
        Assert.Equal(1, button.GetUpgradeLevel());
        Assert.Equal("20", button.costText.text);
        // The 5 gold left are short of the next price of 20, so the button is disabled and its
        // label drawn at half alpha.
        Assert.False(button.button.interactable);
        Assert.Equal(0.5f, button.costText.color.a);
        Assert.Equal(1, t.keyValues.GetInt("k_Option1level"));
        Assert.Equal(new[] { 1 }, announced);

        // A gain that covers the next price makes it pressable again.
        Counter(ResourceType.Gold).AddResource(15);
        // 5 + 15 = 20 meets the price exactly, which is enough. The button reacts to the counter's
        // change, without a step or a reload.
        Assert.True(button.button.interactable);
        Assert.Equal(1f, button.costText.color.a);
    }

    /// <summary>Option3 has one price (25 stone); a stored level beyond the list or below it is clamped to it.</summary>
    [Theory]
    [InlineData(0, 0, "25")]
    [InlineData(1, 1, "MAX")]
    [InlineData(7, 1, "MAX")]
    [InlineData(-3, 0, "25")]
    public void A_stored_level_outside_the_price_list_counts_as_the_nearest_level_it_knows(int stored, int level, string label)
    {
        // A hundred stones cover the price of 25, so only the level can disable the button. With
        // one price the levels are 0 and 1: a stored 7 becomes 1 and reads MAX, a stored -3
        // becomes 0 and costs 25.
        using var t = Tester(stored: [("k_Option3level", stored), ("k_Stone1_count", 100)]);
        var button = Button(UpgradeType.Option3);
        Assert.Equal(level, button.GetUpgradeLevel());
        Assert.Equal(label, button.costText.text);
        Assert.Equal(level == 0, button.button.interactable);
    }

    [Fact]
    public void At_the_last_level_the_button_reads_MAX_whatever_the_count_and_a_press_changes_nothing()
    {
        using var t = Tester(stored: ("k_Stone1_count", 60));
        var button = Button(UpgradeType.Option3);
        t.Tap(button);
        Assert.Equal(1, button.GetUpgradeLevel());
        // 60 - 25 = 35, which would pay the same price again. The button is disabled because the
        // list has ended, not for lack of stone.
        Assert.Equal(35, Counter(ResourceType.Stone1).GetResource());
        Assert.Equal("MAX", button.costText.text);
        Assert.False(button.button.interactable);
        Assert.Equal(0.5f, button.costText.color.a);

        var announced = 0;
        button.UpgradeLeveledUpEvent += _ => announced++;
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        t.keyValues.SetInt("k_Option3level", 1);
        // The handler is called directly because a disabled button takes no tap. Level, count,
        // stored key, announcements and haptics must stay as they were.
        button.OnButtonPressed();
        t.Step();
        Assert.Equal((1, 35, 1, 0), (button.GetUpgradeLevel(), Counter(ResourceType.Stone1).GetResource(), t.keyValues.GetInt("k_Option3level"), announced));
        Assert.Equal("MAX", button.costText.text);
        Assert.Empty(felt.impacts);
    }

    [Fact]
    public void A_press_the_counter_refuses_buys_nothing_and_the_tester_panel_shows_at_load_with_every_button()
    {
        using var t = Tester(stored: ("k_Lumber1_count", 4));
        Assert.Equal(UpgradeButtonScene.options.Select(o => o.option), UpgradeManager.instance.buttons.Select(b => b.upgradeType));
        // A value no button was made for gives null and does not throw.
        Assert.Null(UpgradeManager.instance.GetButton((UpgradeType)9));
        Assert.Equal(1f, UpgradeManager.instance.visibility.canvas.alpha);

        var button = Button(UpgradeType.Option2);
        Assert.False(button.button.interactable);
        button.OnButtonPressed();
        Assert.Equal((0, 4), (button.GetUpgradeLevel(), Counter(ResourceType.Lumber1).GetResource()));
        // A refused press must not write even a zero: the key is still missing afterwards.
        Assert.False(t.keyValues.HasKey("k_Option2level"));

        // The gift row hands out enough for the first price; the button follows the count by itself.
        t.Tap(t.Find("gift"));
        // The 4 logs held at the start stay and the gift is added to them. The button becomes
        // pressable with no call to it from the test.
        Assert.Equal(4 + UpgradeButtonScene.gift, Counter(ResourceType.Lumber1).GetResource());
        Assert.True(button.button.interactable);
        t.Tap(button);
        Assert.Equal(1, t.keyValues.GetInt("k_Option2level"));
        Assert.Equal("10", button.costText.text);
    }
}
