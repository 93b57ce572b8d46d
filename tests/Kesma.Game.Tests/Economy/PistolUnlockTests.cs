/*
 * Follows a building site that is shut at first and opens either on the pistol event or, after a
 * restart, from the stored pistol key. Scene builds the usual site and then shuts it, while
 * Started can store values before the scene loads. The tests depend on frame order, since the
 * unlock is heard only from the third frame, and they go on to check that an opened site loads its
 * progress and sells levels as usual.
 */
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Game.Economy.SpendArea;

namespace Kesma.Game.Tests.Economy;

/// <summary>The pistol's building site, closed until the pistol is picked up.</summary>
[Collection("Serial")]
public sealed class PistolUnlockTests
{
    static SpenderProgressData Levels() => SiteScene.Levels(
        [(ResourceType.Lumber1, 5)], [(ResourceType.Lumber1, 5)], [(ResourceType.Lumber1, 5)]);

    static void Scene(SceneBuilder s)
    {
        // Levels is passed as a function so that each build gets its own record; 50 lumber is more
        // than the 15 that the three levels cost together.
        SiteScene.With(Levels, [(ResourceType.Lumber1, 50)], UpgradeableType.Pistol)(s);
        var site = s.scene.Find("site")!;
        var area = site.GetComponent<SpendArea>()!;
        var board = site.transform.Find("board")!.sceneObject;
        var unlock = s.Object("pistol unlock").AddComponent<PistolUnlockController>();
        unlock.spendArea = area;
        unlock.spenderCanvas = board.GetComponent<SpenderCanvasController>()!;
        // Both parts are switched off while the scene is still being built, so neither is running
        // when it comes alive.
        area.enabled = false;
        board.SetActive(false);
    }

    static TestHost Started(Action<TestHost>? stored = null)
    {
        var registry = new SceneRegistry();
        registry.Add("pistol", Scene);
        var t = TestHost.Empty(registry);
        // The stored state has to be in place before the load, because the scene reads it while
        // starting up.
        stored?.Invoke(t);
        t.host.Load(0);
        return t;
    }

    /// <summary>
    /// Both halves must be on: an enabled area with a hidden board, or the reverse, counts as
    /// closed.
    /// </summary>
    static bool Open => SiteScene.Area.enabled && SiteScene.Board.sceneObject.activeSelf;

    [Fact]
    public void A_pickup_before_the_third_frame_is_missed_and_one_during_play_opens_the_site()
    {
        using var t = Started();
        t.Step(2);
        // The event may have no listener this early, hence the null check; after the third frame
        // the test insists on one.
        UnlockManager.instance.PistolUnlockEvent?.Invoke();
        Assert.False(Open);
        t.Step();
        UnlockManager.instance.PistolUnlockEvent!.Invoke();
        Assert.True(Open);

        // Switched on, the site loads and takes pieces like any other.
        t.Step();
        Assert.Single(SiteScene.Board.activeElements);
        SiteScene.Walk(t, SiteScene.inside);
        t.StepSeconds(2);
        // The player has stood in the footprint long enough for the 5 lumber of the first level to
        // be paid.
        Assert.Equal(1, SiteScene.Area.progressData.level);
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pistol));
        Assert.Equal(1, t.keyValues.GetInt(UnlockManager.pistolKey, 0));
    }

    [Fact]
    public void A_fresh_start_leaves_the_site_closed()
    {
        using var t = Started();
        t.Step(5);
        Assert.False(Open);
        Assert.Equal(0, UpgradesManager.instance.GetLevel(UpgradeableType.Pistol));
    }

    [Fact]
    public void After_a_restart_with_the_pistol_owned_the_site_is_open_with_its_bought_levels()
    {
        using var t = Started(t =>
        {
            t.keyValues.SetInt(UnlockManager.pistolKey, 1);
            var saved = Levels();
            saved.level = 2;
            Assert.True(SaveUtility.SaveToDisk(saved, SiteScene.identifier));
        });
        // The site is open straight after the load, before a single frame; its level and board
        // follow in the next frames.
        Assert.True(Open);
        t.Step(2);
        Assert.Equal(2, SiteScene.Area.progressData.level);
        Assert.Equal(2, UpgradesManager.instance.GetLevel(UpgradeableType.Pistol));
        t.Step();
        Assert.Single(SiteScene.Board.activeElements);
        Assert.True(UnlockManager.instance.pistolUnlocked);
    }
}
