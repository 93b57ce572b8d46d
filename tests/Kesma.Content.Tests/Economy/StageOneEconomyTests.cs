/*
 * Tests stage one's resource economy and service start-up on a test host. One test boots through
 * the entry scene at index 0 and compares the journal the services write; the other two start the
 * stage directly through StageIndex and look at its counters, managers and stored values. The last
 * hands its data folder from a first host to a second, so the first must be shut down before the
 * second starts.
 */
using System.Numerics;
using System.Text.Json;
using Kesma.Content;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Services;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Economy;

/// <summary>
/// The shared collection keeps these tests from running at the same time as others in it, which
/// matters because the game is reached through static instances.
/// </summary>
[Collection("Serial")]
public sealed class StageOneEconomyTests
{
    static string[] JournalEvents(TestHost t)
    {
        var path = Path.Join(t.dataFolder.path, EventJournal.fileName);
        return File.ReadAllLines(path).Select(line =>
        {
            using var e = JsonDocument.Parse(line);
            var root = e.RootElement;
            // Gives "sdk call event"; an empty event would leave a trailing space, which TrimEnd
            // removes, as in "social initialize".
            return $"{root.GetProperty("sdk").GetString()} {root.GetProperty("call").GetString()} {root.GetProperty("event")}".TrimEnd();
        }).ToArray();
    }

    [Fact]
    public void Booting_from_the_entry_scene_starts_the_services_and_the_facade_stays_for_the_stage()
    {
        using var t = TestHost.Start(GameScenes.Create(), 0);
        t.StepSeconds(0.5);
        Assert.Equal(StageOneScene.name, SceneManager.activeScene.name);
        Assert.NotNull(Analytics.instance);
        Assert.True(Analytics.instance.sceneObject.survivesSceneLoads);
        Assert.Equal(new[]
        {
            "social initialize", "analytics initialize", "social advertiserTracking", "social activateApp", "attribution start",
        }, JournalEvents(t));

        Analytics.LogEvent(string.Format(Analytics.resourceCollectedEvent, ResourceType.Lumber1));
        // One logged event makes two journal lines, social first and analytics second, so the last
        // two are compared in that order.
        Assert.Equal(new[] { "social appEvent resourceCollected:Lumber1", "analytics design resourceCollected:Lumber1" }, JournalEvents(t)[^2..]);
    }

    [Fact]
    public void Stage_one_holds_a_hidden_counter_per_resource_stored_from_the_first_run_and_the_player_events()
    {
        var registry = GameScenes.Create();
        using var t = TestHost.Start(registry, StageIndex());
        t.Step(3);
        var counters = ResourceManager.instance.GetAllResources();
        Assert.Equal(Enum.GetValues<ResourceType>(), counters.Select(c => c.resourceType));
        Assert.All(counters, c => Assert.False(c.sceneObject.activeSelf));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.All(counters, c => Assert.Equal(0, t.keyValues.GetInt(c.saveName, -1)));
        Assert.All(counters, c => Assert.NotNull(c.resourceIcon.sceneObject.GetComponent<Kesma.Platform.Interface.Image>()!.texture));
        Assert.NotNull(UpgradesManager.instance);
        Assert.NotNull(UnlockManager.instance);
        Assert.NotNull(PlayerInventoryManager.instance);
        // The player comes back where the stage first put it.
        var respawn = EventManager.instance.mainIsland.transform.position;
        Assert.Equal(Kesma.Content.Islands.StageOneIsland.spawn.X, respawn.X, 3);
        // The spawn point is two-dimensional: its Y is the world's Z.
        Assert.Equal(Kesma.Content.Islands.StageOneIsland.spawn.Y, respawn.Z, 3);
        // And the ship where the sea's layout keeps it clear of the coast and the reefs.
        Assert.Equal(Kesma.Content.Islands.SeaLayout.shipRespawnPoint, EventManager.instance.shipResPos.position);
    }

    [Fact]
    public void Counts_carry_over_to_the_next_run_and_the_hud_shows_at_most_three()
    {
        var registry = GameScenes.Create();
        var first = TestHost.Start(registry, StageIndex());
        first.Step(3);
        var ui = UIManager.instance;
        foreach (var type in new[] { ResourceType.Lumber1, ResourceType.Stone1, ResourceType.Lumber2, ResourceType.Gold })
        {
            var counter = ResourceManager.instance.GetResource(type)!;
            counter.AddResource(4);
            ui.EditResourceUI(counter);
        }
        // Four counters are shown in turn but only three stay: Lumber1, the first, has given way.
        Assert.Equal(new[] { ResourceType.Stone1, ResourceType.Lumber2, ResourceType.Gold }, ui.activeResources.Select(c => c.resourceType));
        Assert.Equal(3, ResourceManager.instance.GetAllResources().Count(c => c.sceneObject.activeInHierarchy));
        ResourceManager.instance.GetResource(ResourceType.Gold)!.AddResource(3, Vector3.Zero); // still in flight at exit
        first.Step(5);
        // The test now has to delete the folder, hence the finally; second is declared inside the
        // try, so it is disposed before the deletion.
        var folder = first.DisposeKeepingData();
        try
        {
            using var second = TestHost.Start(registry, StageIndex(), folder: folder);
            Assert.Equal(4, ResourceManager.instance.GetResource(ResourceType.Lumber1)!.GetResource());
            // The 4 added first and the 3 in flight at exit make 7, so a flight cut short by the
            // exit loses nothing.
            Assert.Equal(7, ResourceManager.instance.GetResource(ResourceType.Gold)!.GetResource());
            Assert.Equal("7", ResourceManager.instance.GetResource(ResourceType.Gold)!.resourceCountText.text);
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }

    static int StageIndex() => 1;
}
