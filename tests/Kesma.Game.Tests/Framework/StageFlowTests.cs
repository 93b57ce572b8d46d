/*
 * Tests how play moves between stages: the boot in the entry scene, then next, restart, end and
 * random draw on GameManager. Build index 0 is the entry scene and the stages follow from 1, so an
 * index doubles as a stage number. Most tests start through BootInto, which leaves them in stage
 * 1, and compare the active scene with the stored stage keys. A stage change is only requested by
 * the manager's call; the next Step carries it out.
 */
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class StageFlowTests
{
    /// <summary>
    /// The tests read and write the store directly under these names, so they must match the keys
    /// the game uses or the lookups miss.
    /// </summary>
    const string lastPlayed = "k_lastPlayedStage";
    const string cumulative = "k_cumulativeStages";
    const string randomize = "k_randomizeStages";
    const string initial = "k_initialLevel";

    [Fact]
    public void The_first_boot_waits_a_quarter_second_then_opens_stage_one_and_writes_the_stage_keys()
    {
        using var t = TestHost.Start(StageFlowScenes.Create(3), 0);
        var boot = EntrySceneHandler.instance;
        // Fifteen steps fall one frame short: at 60 frames a second, 0.25 s is 15 frames counted
        // from the first, which makes 16.
        t.Step(15);
        Assert.Equal(0, SceneManager.activeScene.buildIndex);
        t.Step(); // frame 16: 0.25 s after the first frame
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        // The boot object outlives the load that removed its scene, so the same instance must
        // still be registered.
        Assert.Same(boot, EntrySceneHandler.instance);
        Assert.True(boot.sceneObject.survivesSceneLoads);
        Assert.Equal(1, t.keyValues.GetInt(initial));
        Assert.Equal(1, t.keyValues.GetInt(lastPlayed));
        Assert.Equal(1, t.keyValues.GetInt(cumulative));
        Assert.Equal(999, HostSettings.targetFrameRate);
        Assert.Equal(0, HostSettings.vSyncCount);
        Assert.Equal(HostSettings.neverSleep, HostSettings.sleepTimeout);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 1)]    // names the entry scene: would reboot forever
    [InlineData(-4, 1)]
    [InlineData(9, 1)]    // past the build (a build with fewer stages)
    public void The_boot_resumes_the_stage_recorded_last_and_falls_back_to_stage_one_when_it_names_none(int stored, int expected)
    {
        // Starts with no scene loaded, because the stored stage has to be in place before the boot
        // in scene 0 reads it.
        using var t = TestHost.Empty(StageFlowScenes.Create(3));
        t.keyValues.SetInt(lastPlayed, stored);
        t.host.Load(0);
        t.StepSeconds(0.3);
        Assert.Equal(expected, SceneManager.activeScene.buildIndex);
        // The boot records the stage it really opened, so a rejected value such as 9 is stored as
        // 1.
        Assert.Equal(expected, t.keyValues.GetInt(initial));
    }

    [Fact]
    public void NextStage_from_a_middle_stage_opens_the_next_and_stores_it_for_the_next_boot()
    {
        using var t = BootInto(StageFlowScenes.Create(3));
        GameManager.instance.NextStage();
        t.Step();
        Assert.Equal(2, SceneManager.activeScene.buildIndex);
        Assert.Equal(2, t.keyValues.GetInt(lastPlayed));
        Assert.Equal(2, t.keyValues.GetInt(cumulative));
        Assert.Equal(0, t.keyValues.GetInt(randomize));
    }

    [Fact]
    public void NextStage_from_the_last_stage_switches_to_random_stages_for_good()
    {
        // Declared outside the using block so that the saved data can pass from the first run to
        // the second.
        var folder = default(Kesma.Platform.Storage.DataFolder);
        using (var t = BootInto(StageFlowScenes.Create(3)))
        {
            GameManager.instance.NextStage();
            t.Step();
            GameManager.instance.NextStage(); // from stage 2 to 3, the last
            t.Step();
            Assert.Equal(3, SceneManager.activeScene.buildIndex);

            GameManager.instance.NextStage();
            t.Step();
            Assert.Equal(1, t.keyValues.GetInt(randomize));
            Assert.InRange(SceneManager.activeScene.buildIndex, 1, 3); // drawn from [k_initialLevel = 1, 4)
            Assert.Equal(SceneManager.activeScene.buildIndex, t.keyValues.GetInt(lastPlayed));
            // The count rises with each NextStage whichever stage is drawn: 1 after the boot, then
            // 2, 3 and 4.
            Assert.Equal(4, t.keyValues.GetInt(cumulative));
            // Ends the first run but keeps its files, which the second host opens to find the
            // randomize key already set.
            folder = t.DisposeKeepingData();
        }

        // After a relaunch every further stage is still drawn at random, including from a middle stage.
        try
        {
            using var again = TestHost.Start(StageFlowScenes.Create(3), 0, seed: 4, folder: folder);
            again.StepSeconds(0.3);
            // Thirty draws from three stages would miss one of them only about once in 60,000 fair
            // runs, so the set should hold all three.
            var seen = new HashSet<int>();
            for (int i = 0; i < 30; i++)
            {
                GameManager.instance.NextStage();
                again.Step();
                seen.Add(SceneManager.activeScene.buildIndex);
            }
            Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
        }
        finally
        {
            // Runs even when an assertion above fails, so the kept folder does not outlive the
            // test.
            folder!.DeleteIfTemporary();
        }
    }

    [Fact]
    public void RestartStage_raises_the_change_event_before_the_reload_and_leaves_the_stage_keys()
    {
        using var t = BootInto(StageFlowScenes.Create(3));
        var before = (t.keyValues.GetInt(lastPlayed), t.keyValues.GetInt(cumulative), t.keyValues.GetInt(randomize));
        var manager = GameManager.instance;
        var raised = false;
        manager.LevelAboutToChangeEvent += () =>
        {
            raised = true;
            Assert.False(manager.IsDestroyed); // the scene is still there when the event comes
        };
        manager.RestartStage();
        // Checked before any Step, which proves the event is raised inside the RestartStage call
        // itself.
        Assert.True(raised);
        t.Step();
        Assert.True(manager.IsDestroyed);
        // The reloaded stage brings its own manager, so a reference taken before a restart is dead
        // and instance must be read again.
        Assert.NotSame(manager, GameManager.instance);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        Assert.Equal(before, (t.keyValues.GetInt(lastPlayed), t.keyValues.GetInt(cumulative), t.keyValues.GetInt(randomize)));
    }

    [Theory]
    [InlineData(true, "ended,success")]
    [InlineData(false, "ended,failed")]
    public void EndGame_raises_ended_first_then_the_outcome(bool success, string expected)
    {
        using var t = BootInto(StageFlowScenes.Create(2));
        var gm = GameManager.instance;
        var order = new List<string>();
        gm.LevelEndedEvent += () => order.Add("ended");
        gm.LevelSuccessEvent += () => order.Add("success");
        gm.LevelFailedEvent += () => order.Add("failed");
        // EndGame is tried on a running level, so that isLevelActive has to change from true to
        // false.
        gm.StartGame();
        Assert.True(gm.isLevelActive);
        gm.EndGame(success);
        Assert.Equal(expected, string.Join(",", order));
        Assert.False(gm.isLevelActive);
        Assert.Equal(success, gm.isLevelSuccessful);
    }

    /// <summary>
    /// The lower bound is the initial level plus the offset and the upper bound is the stage count
    /// plus one, exclusive. With three stages, 1 + 2 leaves only stage 3; 1 + 9 = 10 passes the end
    /// and gives stage 1; 1 - 5 = -4 is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 4)]   // the whole range of stages
    [InlineData(1, 2, 3, 4)]   // offset raises the lower bound
    [InlineData(1, 9, 1, 2)]   // empty range: the first stage instead of nothing
    [InlineData(1, -5, 1, 4)]  // never down to the entry scene
    public void RandomStage_draws_from_its_range_and_guards_an_empty_one(int initialLevel, int offset, int low, int highExclusive)
    {
        using var t = BootInto(StageFlowScenes.Create(3, offset));
        // Written after the boot, because the boot stores its own value under this key.
        t.keyValues.SetInt(initial, initialLevel);
        for (int i = 0; i < 200; i++)
            Assert.InRange(GameManager.instance.RandomStage(), low, highExclusive - 1);
    }

    [Fact]
    public void A_stage_opened_directly_writes_its_keys_when_they_are_missing()
    {
        // Opens stage 2 without the entry scene, so no boot has written the keys and the stage's
        // own manager must do it.
        using var t = TestHost.Start(StageFlowScenes.Create(3), 2);
        Assert.Equal(2, t.keyValues.GetInt(lastPlayed));
        Assert.Equal(1, t.keyValues.GetInt(cumulative));
        Assert.Equal(1, GameManager.instance.GetTotalStagePlayed());
    }

    /// <summary>
    /// Boots a fresh host and returns it in stage 1; 0.3 s is just enough to pass the boot's 0.25 s
    /// wait. The caller owns the host and disposes it.
    /// </summary>
    static TestHost BootInto(SceneRegistry registry)
    {
        var t = TestHost.Start(registry, 0);
        try
        {
            t.StepSeconds(0.3);
            Assert.Equal(1, SceneManager.activeScene.buildIndex);
            return t;
        }
        catch
        {
            // The caller's using has not received the host yet, so a failure here must dispose it
            // before the exception moves on.
            t.Dispose();
            throw;
        }
    }
}
