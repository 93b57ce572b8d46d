/*
 * Pins down a counter's whole life: where its first value comes from, how each change reaches the
 * label, the database file and the change event together, and how flights behave when a spend has
 * a target or the scene ends. Started builds a scene with an optional stored value and designer
 * value, then records the change events of the first lumber counter in a list the tests read.
 * Database values are read through a separate connection, so they show what has really been
 * written and not what the counter holds in memory. Several tests step three frames first, to get
 * past the HUD's start-up.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;

namespace Kesma.Game.Tests.Economy;

[Collection("Serial")]
public sealed class ResourceCounterTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty without
    /// any clearing.
    /// </summary>
    readonly List<(int old, int now)> changes = new();

    /// <summary>
    /// A null stored value means the key is absent, a first run, which differs from a stored 0. No
    /// frame is stepped here, so tests can look at the state right after the load.
    /// </summary>
    TestHost Started(int? stored = null, int designerCount = 0)
    {
        var registry = new SceneRegistry();
        registry.Add("economy", s => Build(s, c => c.resourceCount = c.resourceType == ResourceType.Lumber1 ? designerCount : 0));
        var t = TestHost.Empty(registry);
        if (stored.HasValue) t.keyValues.SetInt(KeyOf(ResourceType.Lumber1), stored.Value);
        t.host.Load(0);
        // The counter can only be found once the scene is loaded, so the handler is attached last.
        Counter(ResourceType.Lumber1).ResourceChangedEvent += (old, now) => changes.Add((old, now));
        return t;
    }

    /// <summary>
    /// A stored value wins whatever its sign: 12 stays 12 and -4 stays -4 against a designer count
    /// of 7. The designer count is used only when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(null, 7, 7)]
    [InlineData(12, 7, 12)]
    [InlineData(-4, 7, -4)]
    public void A_first_run_stores_the_designer_count_and_a_later_run_keeps_the_stored_one(int? stored, int designer, int expected)
    {
        using var t = Started(stored, designer);
        var lumber = Counter(ResourceType.Lumber1);
        Assert.Equal(expected, lumber.GetResource());
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), lumber.resourceCountText.text);
        Assert.Equal(expected, OnDisk(t, KeyOf(ResourceType.Lumber1)));
        // Counters at zero write their key too, so a missing key always means that the counter has
        // not run yet.
        foreach (var type in types) Assert.NotNull(OnDisk(t, KeyOf(type)));
        Assert.Equal("k_Gold_count", Counter(ResourceType.Gold).saveName);
        Assert.Empty(changes); // creation announces nothing
    }

    [Fact]
    public void Every_change_is_in_the_database_file_at_once_and_announced_even_when_nothing_changed()
    {
        using var t = Started();
        t.Step(3);
        var lumber = Counter(ResourceType.Lumber1);
        // The expected values are running totals from 0: 5, 8, 10, 6, 6, -1. Each step builds on
        // the one before, so the order matters.
        var steps = new (string what, Action act, int expected)[]
        {
            ("set", () => lumber.SetResource(5), 5),
            ("modify", () => lumber.ModifyResource(3), 8),
            ("add", () => lumber.AddResource(2), 10),
            ("spend", () => Assert.True(lumber.SpendResource(4)), 6),
            ("set the same", () => lumber.SetResource(6), 6),
            ("add a negative", () => lumber.AddResource(-7), -1),
        };
        int previous = 0;
        foreach (var (what, act, expected) in steps)
        {
            act();
            Assert.True(expected == lumber.GetResource(), what);
            Assert.True(expected == OnDisk(t, KeyOf(ResourceType.Lumber1)), what);
            Assert.True(expected.ToString(System.Globalization.CultureInfo.InvariantCulture) == lumber.resourceCountText.text, what);
            // The last event must carry the old and the new count, so setting 6 over 6 still
            // announces the pair (6, 6).
            Assert.True((previous, expected) == changes[^1], what);
            previous = expected;
        }
        // One event per step and no more; a method that announced twice would pass the checks
        // inside the loop but fail here.
        Assert.Equal(steps.Length, changes.Count);
    }

    /// <summary>
    /// 6 is one more than the stock of 5. The smallest integer is the overflow case: 5 minus it
    /// wraps round to a negative count, so a check made only after subtracting would be misled.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)] // spending a negative amount would create resources
    [InlineData(int.MinValue)]
    public void A_refused_spend_changes_nothing_at_all(int amount)
    {
        using var t = Started(stored: 5);
        t.Step(3);
        var lumber = Counter(ResourceType.Lumber1);
        // Taken before the calls, so that a refused spend which still started an animation would
        // show up as a higher number.
        int tweens = Tweens.activeCount;
        Assert.False(lumber.SpendResource(amount));
        Assert.False(lumber.SpendResource(amount, t.Find("camera"), _ => Assert.Fail("no flight for a refused spend")));
        Assert.Equal(tweens, Tweens.activeCount);
        // 60 frames are a full second, twice the length of a flight, so a late change or callback
        // would have shown by now.
        t.Step(60);
        Assert.Equal(5, lumber.GetResource());
        Assert.Equal("5", lumber.resourceCountText.text);
        Assert.Equal(5, OnDisk(t, KeyOf(ResourceType.Lumber1)));
        Assert.Empty(changes);
        Assert.Equal(2, lumber.transform.childCount);
    }

    [Fact]
    public void Spending_everything_leaves_zero_and_takes_the_counter_off_the_hud()
    {
        using var t = Started(stored: 5);
        t.Step(3);
        var lumber = Counter(ResourceType.Lumber1);
        // The start-up frames have hidden the counter, so it is put on the HUD first; 5 is enough
        // for it to be shown.
        UIManager.instance.EditResourceUI(lumber);
        Assert.True(lumber.sceneObject.activeSelf);

        Assert.True(lumber.SpendResource(5));
        Assert.Equal(0, lumber.GetResource());
        Assert.Equal(0, OnDisk(t, KeyOf(ResourceType.Lumber1)));
        Assert.Equal(new[] { (5, 0) }, changes);
        Assert.False(lumber.sceneObject.activeSelf);
        Assert.DoesNotContain(lumber, UIManager.instance.activeResources);
    }

    [Fact]
    public void The_manager_finds_counters_by_type_hides_them_all_and_a_hidden_counter_still_counts()
    {
        using var t = Started();
        var manager = ResourceManager.instance;
        // The counters come back in the order in which the scene built them, which is the order of
        // the types array.
        Assert.Equal(types, manager.GetAllResources().Select(c => c.resourceType));
        // Callers get the manager's own collection and not a copy.
        Assert.Same(manager.resourceControllers, manager.GetAllResources());
        Assert.Null(manager.GetResource(ResourceType.Stone7));
        // Counters are visible right after the load and are hidden by the first frame.
        Assert.All(manager.resourceControllers, c => Assert.True(c.sceneObject.activeSelf));

        t.Step();
        Assert.All(manager.resourceControllers, c => Assert.False(c.sceneObject.activeSelf));
        var stone = manager.GetResource(ResourceType.Stone1)!;
        stone.AddResource(3);
        Assert.Equal(3, OnDisk(t, KeyOf(ResourceType.Stone1)));
        Assert.False(stone.sceneObject.activeSelf);
    }

    [Fact]
    public void A_spend_that_flies_follows_its_target_and_calls_back_once_on_arrival()
    {
        using var t = Started(stored: 9);
        t.Step(3);
        var lumber = Counter(ResourceType.Lumber1);
        // This object serves only as something to fly to. The camera is a separate object, so
        // moving the target does not shift the view.
        var target = t.Find("camera-manager");
        target.transform.position = new Vector3(2, 0, 0);
        var arrivals = new List<(SceneObject target, int frame)>();
        int start = Kesma.Platform.Time.frameCount;

        Assert.True(lumber.SpendResource(4, target, o => arrivals.Add((o, Kesma.Platform.Time.frameCount))));
        Assert.Equal(5, lumber.GetResource()); // the count drops before the flight
        var clone = lumber.transform.GetChild(2).sceneObject.GetComponent<Kesma.Platform.Interface.RectTransform>()!;
        // Ten moves of 0.2 carry the target from x = 2 to x = 4 during the flight; an icon aimed
        // at the starting point would miss the position checked below.
        for (int i = 0; i < 10; i++)
        {
            target.transform.position += new Vector3(0.2f, 0, 0);
            t.Step();
        }
        t.StepUntil(() => arrivals.Count > 0, 40);
        var camera = Kesma.Game.Framework.CameraManager.instance.mainCam;
        var expected = camera.WorldToScreenPoint(target.transform.position);
        Assert.Equal(expected.X, clone.position.X, 2);
        Assert.Equal(expected.Y, clone.position.Y, 2);
        Assert.Same(target, arrivals[0].target);
        Assert.InRange(arrivals[0].frame - start, 31, 33); // 0.5 s of flight, a frame on the target, then hidden
        Assert.False(clone.sceneObject.activeSelf);
        // The arrived icon is only hidden at first and destroyed a little later; the extra frames
        // also give a second callback the chance to show itself.
        t.Step(10);
        Assert.True(clone.sceneObject.IsDestroyed);
        Assert.Single(arrivals);
    }

    [Fact]
    public void A_spend_whose_target_is_destroyed_mid_flight_lands_where_it_was_last_seen_and_is_removed()
    {
        using var t = Started(stored: 9);
        t.Step(3);
        var lumber = Counter(ResourceType.Lumber1);
        // Made by the test and not by the scene builder, so it can be destroyed without taking a
        // part of the economy with it.
        var target = new SceneObject("site");
        target.transform.position = new Vector3(-2, 0, 1);
        int calls = 0;
        Assert.True(lumber.SpendResource(2, target, _ => calls++));
        var clone = lumber.transform.GetChild(2).sceneObject.GetComponent<Kesma.Platform.Interface.RectTransform>()!;
        t.Step(10);
        // Read while the target still exists; the icon must end at this point once there is
        // nothing left to follow.
        var lastSeen = Kesma.Game.Framework.CameraManager.instance.mainCam.WorldToScreenPoint(target.transform.position);
        SceneObject.Destroy(target);
        t.StepUntil(() => !clone.sceneObject.activeSelf, 40);
        Assert.Equal(lastSeen.X, clone.position.X, 2);
        Assert.Equal(lastSeen.Y, clone.position.Y, 2);
        t.Step(10);
        Assert.True(clone.sceneObject.IsDestroyed);
        // The callback is handed the target, so it is not made once the target is gone. The spend
        // itself stands: 9 - 2 = 7.
        Assert.Equal(0, calls);
        Assert.Equal(7, lumber.GetResource());
    }

    [Fact]
    public void Gains_still_in_flight_reach_the_key_when_the_scene_is_replaced()
    {
        // Both scenes use the same build and so the same keys, which lets the second one show what
        // the first left behind.
        var registry = new SceneRegistry();
        registry.Add("first", Build);
        registry.Add("second", Build);
        using var t = TestHost.Start(registry, 0);
        t.Step(3);
        var lumber = Counter(ResourceType.Lumber1);
        var gold = Counter(ResourceType.Gold);
        lumber.AddResource(5, Vector3.Zero);
        gold.AddScatteredResource(3, Vector3.Zero, 2);
        gold.AddResource(1, Vector3.One); // lands before the scene goes
        // 0.8 s is past the 0.7 s of a popped gain but short of the 1.1 s at which scattered icons
        // begin to land, so the gold counter has 1 and not 7.
        t.StepSeconds(0.8);
        Assert.Equal(5, lumber.GetResource());
        Assert.Equal(1, gold.GetResource());

        lumber.AddResource(4, Vector3.Zero);
        t.Step(5);
        // At this point 4 lumber and 3 × 2 gold are still in the air. They must be credited as the
        // scene goes, giving 5 + 4 = 9 and 1 + 6 = 7.
        SceneManager.LoadScene(1);
        t.Step();
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        Assert.Equal(9, OnDisk(t, KeyOf(ResourceType.Lumber1)));
        Assert.Equal(7, OnDisk(t, KeyOf(ResourceType.Gold)));
        Assert.Equal(9, Counter(ResourceType.Lumber1).GetResource());
        Assert.Equal(7, Counter(ResourceType.Gold).GetResource());
        // Waits longer than any flight takes, to show that the credited gains do not land a second
        // time in the new scene.
        t.StepSeconds(2);
        Assert.Equal(9, Counter(ResourceType.Lumber1).GetResource());
        Assert.Equal(7, Counter(ResourceType.Gold).GetResource());
    }
}
