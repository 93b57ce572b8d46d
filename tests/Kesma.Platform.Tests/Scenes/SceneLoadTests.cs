/*
 * Checks when a scene switch takes effect and which objects come through it. Two registered scenes
 * fill their objects with Recorders, the host is stepped frame by frame, and the shared journal is
 * compared with the expected entries.
 */
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Scenes;

/// <summary>
/// Tests in one xunit collection do not run in parallel, which the static journal and SceneManager
/// state depend on.
/// </summary>
[Collection("Serial")]
public sealed class SceneLoadTests
{
    static SceneRegistry TwoScenes()
    {
        var registry = new SceneRegistry();
        registry.Add("entry", s =>
        {
            var boot = s.Object("boot");
            boot.AddComponent<Recorder>().label = "boot";
            boot.MarkSurvivesSceneLoads();
            s.Object("entry-only").AddComponent<Recorder>().label = "entry";
        });
        registry.Add("stage", s => s.Object("stage-only").AddComponent<Recorder>().label = "stage");
        return registry;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        Recorder.journal.Clear();
        using var t = TestHost.Start(TwoScenes(), 0);
        var boot = t.Find("boot");
        var entryOnly = t.Find("entry-only");
        t.Step();
        // Dropping frame 1's entries leaves the journal with what the load itself causes.
        Recorder.journal.Clear();

        SceneManager.LoadScene(1);
        Assert.Equal("entry", SceneManager.activeScene.name); // nothing changes until the frame ends
        t.Step();
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        Assert.True(entryOnly.IsDestroyed);
        Assert.False(boot.IsDestroyed);
        Assert.True(boot.survivesSceneLoads);
        Assert.Contains("2:entry.destroyed", Recorder.journal);
        Assert.Equal("2:stage.create", Recorder.journal.First(e => e.Contains("stage")));

        Recorder.journal.Clear();
        t.Step();
        // The stage object was created as frame 2 ended, so its first-frame call waits for frame
        // 3. The boot object had its own in frame 1 and does not get a second.
        Assert.Equal(new[] { "3:stage.first", "3:boot.update", "3:stage.update", "3:boot.after", "3:stage.after" }, Recorder.journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_a_clear_message()
    {
        using var t = TestHost.Start(TwoScenes(), 0);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(5));
        Assert.Contains("build index 5", e.Message);
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Equal(2, SceneManager.sceneCountInBuildSettings);
    }
}
