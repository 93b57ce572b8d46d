/*
 * Plays the gathering scene frame by frame and checks picking up, felling, refusal and regrowth.
 * Booted passes through the entry scene and then loads the gathering scene with its driver
 * switched off; two tests register a variant scene instead, with a pick-up under the player's
 * start. Results are read from three places: the live scene objects and managers, the key-value
 * store, and the analytics journal on disk. Flights, fades and cool-downs take game time, so the
 * steps between an action and its check are part of the test.
 */
using System.Numerics;
using System.Text.Json;
using Kesma.Content.Balance;
using Kesma.Content.Development;
using Kesma.Content.Gathering;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Gathering;

/// <summary>
/// The gathering tester played from a fresh data folder, booted through the entry scene so the analytics
/// facade is there to write its journal: the axe is picked up, an oak is felled into the counter, the slate
/// refuses, and the felled oak grows back only once the player has gone.
/// </summary>
[Collection("Serial")]
public sealed class GatheringScenarioTests
{
    /// <summary>
    /// The driver can be looked up only after a frame has run in the new scene, and it is disabled
    /// before the next three so that it does not hit anything first.
    /// </summary>
    static TestHost Booted()
    {
        var t = TestHost.Start(GameScenes.Create(), 0);
        t.StepSeconds(0.5);
        SceneManager.LoadScene(GatheringScene.name);
        t.Step();
        // The tester's own driver would swing too: the test does the hitting.
        t.Find("gathering driver").GetComponent<GatheringDriver>()!.enabled = false;
        t.Step(3);
        return t;
    }

    static List<GatherableController> Placed()
    {
        var all = new List<GatherableController>();
        SceneManager.FindComponents(all);
        return all;
    }

    /// <summary>
    /// Matches by object name, which is the kind's name, and throws if none was placed.
    /// </summary>
    static GatherableController First(GatherableKind kind) => Placed().First(g => g.sceneObject.name == kind.name);

    /// <summary>
    /// Warps the player instead of walking it, then runs three frames so that the scene can react
    /// to the new position.
    /// </summary>
    static void Walk(TestHost t, Vector3 to)
    {
        t.Find("player").GetComponent<NavAgent>()!.Warp(to);
        t.Step(3);
    }

    /// <summary>
    /// Counts the journal's analytics lines for one resource; each line is a JSON object of its
    /// own. The event is read with ToString because GetString would throw on a value that is not a
    /// string.
    /// </summary>
    static int Collected(TestHost t, ResourceType type)
    {
        var path = Path.Join(t.dataFolder.path, EventJournal.fileName);
        return File.ReadAllLines(path).Count(line =>
        {
            using var e = JsonDocument.Parse(line);
            var root = e.RootElement;
            return root.GetProperty("sdk").GetString() == "analytics" && root.GetProperty("event").ToString() == "resourceCollected:" + type;
        });
    }

    [Fact]
    public void The_axe_is_picked_up_an_oak_is_felled_into_the_counter_the_slate_refuses_and_the_oak_regrows_once_the_player_is_gone()
    {
        using var t = Booted();
        Assert.Equal(GatheringScene.name, SceneManager.activeScene.name);
        Assert.Equal(GatheringScene.placements.Length, Placed().Count);

        Walk(t, GatheringScene.axeSpot);
        Assert.True(UnlockManager.instance.axeUnlocked);
        Assert.Equal(1, t.keyValues.GetInt(UnlockManager.axeKey, 0));
        t.Step();
        Assert.Null(SceneManager.Find("axe pick-up"));

        var oak = First(GameBalance.oakTree);
        Walk(t, oak.transform.position + new Vector3(0, 0, -1.6f));
        // The oak's hardness is 0, so a hit of 0 breaks one stage. An oak of four stages would
        // take three hits, the last of them leaving the stump.
        for (int i = 0; i < GameBalance.oakTree.stages - 1; i++)
        {
            oak.TakeDamage(0f);
            t.StepSeconds(0.3);
        }
        Assert.False(oak.IsValidTarget());
        // Gives the last pieces time to reach the counter before the store is read.
        t.StepSeconds(1.5);
        var felled = (GameBalance.oakTree.stages - 1) * GameBalance.oakTree.pieceAmount;
        Assert.Equal(felled, t.keyValues.GetInt("k_Lumber1_count", -1));
        // The journal gets one event for each broken stage, not for each unit of wood, so
        // pieceAmount is left out here.
        Assert.Equal(GameBalance.oakTree.stages - 1, Collected(t, ResourceType.Lumber1));
        Assert.Equal(0, EventManager.instance.totalCollectable);
        Assert.Contains(ResourceManager.instance.GetResource(ResourceType.Lumber1)!, UIManager.instance.activeResources);

        // The slate wants a pickaxe of level 3: a swing of nothing only shows the sign.
        var slate = First(GameBalance.slateRock);
        // The refused hit returns false and leaves the slate at part 0 with nothing in flight. The
        // sign is fully up half a second later and gone again after 3 s more.
        Assert.False(slate.TakeDamage(0f));
        t.StepSeconds(0.5);
        Assert.True(slate.hardnessCanvas.canvas.alpha > 0.95f);
        Assert.Equal(0, slate.currentPart);
        Assert.Equal(0, EventManager.instance.totalCollectable);
        t.StepSeconds(3);
        Assert.Equal(0f, slate.hardnessCanvas.canvas.alpha);
        // The default of -1 tells a stored 0 from a missing key: the counter must have written its
        // 0.
        Assert.Equal(0, t.keyValues.GetInt("k_Stone2_count", -1));

        // The player stays by the stump past the cool-down: nothing grows.
        t.StepSeconds(GameBalance.oakTree.coolDownSeconds);
        Assert.False(oak.IsValidTarget());
        Assert.True(oak.parts[^1].activeSelf);
        Walk(t, GatheringScene.spawn + new Vector3(6, 0, 0));
        // Covers a full cool-down counted from the moment the player leaves, with 0.6 s to spare
        // for the oak to stand again.
        t.StepSeconds(GameBalance.oakTree.coolDownSeconds + 0.6);
        Assert.True(oak.IsValidTarget());
        Assert.True(oak.parts[0].activeSelf);
    }

    [Fact]
    public void A_stored_axe_leaves_no_pick_up_and_a_player_standing_on_one_from_the_start_still_gets_it()
    {
        var registry = GameScenes.Create();
        registry.AddDevelopment("gathering-on-the-axe", s =>
        {
            GatheringScene.Build(s, withDriver: false);
            Gatherables.Pickup(s, UpgradeableType.Pistol, GatheringScene.spawn);
        });
        using (var t = TestHost.Start(registry, 0))
        {
            t.StepSeconds(0.5);
            // Stored after the entry scene has run but before the gathering scene loads, so that
            // scene starts with the axe already owned.
            t.keyValues.SetInt(UnlockManager.axeKey, 1);
            SceneManager.LoadScene("gathering-on-the-axe");
            t.Step();
            int pistolHeard = 0;
            int axeHeard = 0;
            // The handlers go on after the first frame and before the three in which both events
            // are due; an event raised any earlier would be missed and leave its count at 0.
            UnlockManager.instance.PistolUnlockEvent += () => pistolHeard++;
            UnlockManager.instance.AxeUnlockEvent += () => axeHeard++;
            t.Step(3);
            Assert.Null(SceneManager.Find("axe pick-up"));
            // The replay of the stored axe is the unlock manager's, not the pick-up's.
            Assert.Equal(1, axeHeard);
            Assert.Equal(1, pistolHeard);
            Assert.Null(SceneManager.Find("pistol pick-up"));
        }
    }

    [Fact]
    public void An_axe_lying_where_the_player_starts_is_picked_up_in_the_first_frames_and_stored()
    {
        var registry = GameScenes.Create();
        registry.AddDevelopment("gathering-axe-underfoot", s =>
        {
            GatheringScene.Build(s, withDriver: false);
            Gatherables.Pickup(s, UpgradeableType.Axe, GatheringScene.spawn);
        });
        using var t = TestHost.Start(registry, 0);
        t.StepSeconds(0.5);
        SceneManager.LoadScene("gathering-axe-underfoot");
        // The player is never moved: the axe has to be taken from the spot where it starts.
        t.Step(3);
        Assert.True(UnlockManager.instance.axeUnlocked);
        Assert.Equal(UpgradeableType.Axe, UpgradesManager.instance.upgradeable);
        Assert.Equal(1, t.keyValues.GetInt(UnlockManager.axeKey, 0));
    }

    [Fact]
    public void The_players_own_swings_fell_an_oak_with_the_axe_it_picked_up_and_the_logs_fly_into_its_counter()
    {
        using var t = Booted();
        Walk(t, GatheringScene.axeSpot);
        Assert.True(UnlockManager.instance.axeUnlocked);
        var oak = First(GameBalance.oakTree);
        Walk(t, oak.transform.position + new Vector3(0, 0, -1.4f));
        // No damage is dealt by the test here; the character has to swing by itself, within 720
        // frames, which is 12 s at 60 frames a second.
        t.StepUntil(() => !oak.IsValidTarget(), maxFrames: 60 * 12);
        // The oak stops being a target while its last logs are still flying, so the counter is
        // read only after they have landed.
        t.StepSeconds(2);
        var felled = (GameBalance.oakTree.stages - 1) * GameBalance.oakTree.pieceAmount;
        Assert.Equal(felled, t.keyValues.GetInt("k_Lumber1_count", -1));
        Assert.Equal(GameBalance.oakTree.stages - 1, Collected(t, ResourceType.Lumber1));
        Assert.Equal(0, EventManager.instance.totalCollectable);
    }
}
