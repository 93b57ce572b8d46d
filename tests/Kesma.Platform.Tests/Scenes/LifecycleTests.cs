/*
 * Checks which lifecycle calls a component receives, in what order and in which frame. Recorder
 * components write "frame:label.call" to one static journal, and the tests compare it with the
 * exact expected list. Scene building happens in the callback given to TestHost.Start and counts
 * as frame 0; each Step then runs one frame. Tests clear the journal midway to look at a single
 * stage.
 */
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Scenes;

[Collection("Serial")]
public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this empties the shared journal before
    /// every one.
    /// </summary>
    public LifecycleTests() => Recorder.journal.Clear();

    /// <summary>
    /// The label is set after AddComponent returns. While a scene is being built that is early
    /// enough for the creation entries; on a live object creation has already run under the initial
    /// label.
    /// </summary>
    static Recorder Add<T>(SceneObject obj, string label) where T : Recorder, new()
    {
        var r = obj.AddComponent<T>();
        r.label = label;
        return r;
    }

    [Fact]
    public void A_scene_is_created_whole_in_hierarchy_order_before_its_first_frame()
    {
        using var t = TestHost.Start(s =>
        {
            var a = s.Object("a");
            Add<Recorder>(a, "a");
            Add<Recorder>(s.Object("a.child", parent: a), "child");
            Add<Recorder>(s.Object("b"), "b");
            Assert.Empty(Recorder.journal); // nothing comes alive while the scene is still being built
        });
        // Each component is created and enabled before the next one is created, and a child comes
        // right after its parent, ahead of later roots.
        Assert.Equal(new[] { "0:a.create", "0:a.enabled", "0:child.create", "0:child.enabled", "0:b.create", "0:b.enabled" }, Recorder.journal);

        Recorder.journal.Clear();
        t.Step();
        // The frame goes by phases: first-frame calls for the whole scene, then updates, then the
        // after calls, each in hierarchy order.
        Assert.Equal(new[] { "1:a.first", "1:child.first", "1:b.first", "1:a.update", "1:child.update", "1:b.update", "1:a.after", "1:child.after", "1:b.after" }, Recorder.journal);
    }

    [Fact]
    public void Execution_order_puts_lower_orders_first_and_keeps_creation_order_within_one()
    {
        using var t = TestHost.Start(s =>
        {
            Add<Recorder>(s.Object("x"), "late1");
            Add<EarlyRecorder>(s.Object("y"), "early");
            Add<Recorder>(s.Object("z"), "late2");
        });
        Recorder.journal.Clear();
        t.Step();
        var updates = Recorder.journal.Where(e => e.EndsWith(".update")).ToArray();
        // "early" was added second yet updates first, while late1 and late2 keep the order they
        // were created in.
        Assert.Equal(new[] { "1:early.update", "1:late1.update", "1:late2.update" }, updates);
    }

    [Fact]
    public void A_component_that_starts_disabled_gets_its_first_frame_when_first_enabled()
    {
        Recorder? r = null;
        using var t = TestHost.Start(s =>
        {
            r = Add<Recorder>(s.Object("site"), "site");
            // A disabled component on an active object is still created with the scene; only its
            // enabled and frame calls are held back.
            r.enabled = false;
        });
        t.Step(3);
        Assert.Equal(new[] { "0:site.create" }, Recorder.journal);

        r!.enabled = true;
        t.Step();
        // Enabling takes effect at once, in frame 3, but the first frame waits for frame 4, where
        // it precedes the update.
        Assert.Equal(new[] { "0:site.create", "3:site.enabled", "4:site.first", "4:site.update", "4:site.after" }, Recorder.journal);
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_when_first_activated()
    {
        SceneObject? obj = null;
        using var t = TestHost.Start(s =>
        {
            obj = s.Object("hidden");
            Add<Recorder>(obj, "h");
            // Unlike a disabled component, one on an inactive object is not even created until the
            // object is activated.
            obj.SetActive(false);
        });
        t.Step(2);
        Assert.Empty(Recorder.journal);

        obj!.SetActive(true);
        Assert.Equal(new[] { "2:h.create", "2:h.enabled" }, Recorder.journal);
        obj.SetActive(false);
        obj.SetActive(true);
        // Creation happens once; the second activation brings only another enabled call.
        Assert.Equal(new[] { "2:h.create", "2:h.enabled", "2:h.disabled", "2:h.enabled" }, Recorder.journal);
    }

    /// <summary>
    /// A sleeper built switched off and handed to the builder to be created asleep, beside a root built after
    /// it: where it stands decides whether the scene's load creates it.
    /// </summary>
    [Theory]
    [InlineData("switched off", new[] { "0:late.create", "0:late.enabled", "0:s.create", "0:s.enabled", "0:s.disabled" })]
    [InlineData("switched on", new[] { "0:s.create", "0:s.enabled", "0:late.create", "0:late.enabled" })]
    [InlineData("under a switched-off parent", new[] { "0:late.create", "0:late.enabled" })]
    public void An_object_created_asleep_is_created_after_the_rest_of_its_scene_and_switched_off_before_its_first_frame(string how, string[] loaded)
    {
        SceneObject sleeper = null!;
        using var t = TestHost.Start(s =>
        {
            var parent = s.Object("camp");
            sleeper = s.Object("sleeper", parent: parent);
            Add<Recorder>(sleeper, "s");
            if (how == "switched off") sleeper.SetActive(false);
            if (how == "under a switched-off parent") parent.SetActive(false);
            s.CreateAsleep(sleeper);
            Add<Recorder>(s.Object("late"), "late");
        });
        // The sleeper that is switched off comes alive after "late" and is disabled again within
        // frame 0. One already on is created in its normal place, and one under an inactive parent
        // is left uncreated.
        Assert.Equal(loaded, Recorder.journal);
        Assert.Equal(how == "switched on", sleeper.activeInHierarchy);

        // Asleep it takes no frame calls; woken, it gets its first frame as anything switched on does.
        t.Step(2);
        Assert.Equal(how == "switched on", Recorder.journal.Contains("1:s.first"));
        if (how != "switched off") return;
        Recorder.journal.Clear();
        sleeper.SetActive(true);
        t.Step();
        // Waking it in frame 2 gives no second create call. The filter drops the entries of
        // "late", which goes on updating.
        Assert.Equal(new[] { "2:s.enabled", "3:s.first", "3:s.update", "3:s.after" }, Recorder.journal.Where(e => e.Contains(":s.")));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_stops_their_frame_calls()
    {
        SceneObject? parent = null;
        using var t = TestHost.Start(s =>
        {
            parent = s.Object("p");
            Add<Recorder>(s.Object("c", parent: parent), "c");
        });
        t.Step();
        parent!.SetActive(false);
        // Clearing after the switch discards the disabled entry, so any entry found later would be
        // a frame call.
        Recorder.journal.Clear();
        t.Step(2);
        Assert.Empty(Recorder.journal);
        var child = parent.transform.GetChild(0).sceneObject;
        // The parent's switch leaves the child's own flag alone; only the value combined over the
        // hierarchy turns false.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_then_reads_as_destroyed()
    {
        using var t = TestHost.Start(s =>
        {
            var a = s.Object("a");
            Add<Recorder>(a, "a");
            Add<Recorder>(s.Object("kid", parent: a), "kid");
        });
        t.Step();
        var a = t.Find("a");
        var kid = a.transform.GetChild(0).sceneObject;
        var recorder = a.GetComponent<Recorder>()!;
        // Destroy queues the object, so it and its components read as alive until the next frame
        // ends.
        SceneObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.False(recorder.IsDestroyed);

        Recorder.journal.Clear();
        t.Step();
        Assert.True(a.IsDestroyed);
        Assert.True(kid.IsDestroyed);
        Assert.True(recorder.IsDestroyed);
        Assert.Null(SceneManager.Find("a"));
        // The doomed objects still get a full frame of updates. Afterwards the parent is disabled
        // and destroyed completely before its child is.
        Assert.Equal(new[] { "2:a.update", "2:kid.update", "2:a.after", "2:kid.after", "2:a.disabled", "2:a.destroyed", "2:kid.disabled", "2:kid.destroyed" }, Recorder.journal);

        Recorder.journal.Clear();
        t.Step();
        Assert.Empty(Recorder.journal);
    }

    [Fact]
    public void A_delayed_destroy_happens_at_the_end_of_the_first_frame_past_the_delay()
    {
        using var t = TestHost.Start(s => s.Object("bomb"));
        var bomb = t.Find("bomb");
        SceneObject.Destroy(bomb, 0.5f);
        // Half a second at 1/60 s a frame is 30 frames: the object outlives 29 and goes at the end
        // of the thirtieth.
        t.Step(29);
        Assert.False(bomb.IsDestroyed);
        t.Step();
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void Pause_and_resume_reach_every_created_component_and_hold_game_time()
    {
        using var t = TestHost.Start(s => Add<Recorder>(s.Object("p"), "p"));
        t.Step();
        var before = Time.gameTime;
        Recorder.journal.Clear();
        t.host.SetPaused(true);
        t.Step(5);
        Assert.Equal(before, Time.gameTime);
        t.host.SetPaused(false);
        // Frames are still counted during the pause, which puts the resume in frame 6, but no
        // update entry appears between the two calls.
        Assert.Equal(new[] { "1:p.pause", "6:p.resume" }, Recorder.journal);
    }

    [Fact]
    public void Adding_a_component_to_a_live_object_creates_it_at_once_and_starts_it_next_frame()
    {
        using var t = TestHost.Start(s => s.Object("host"));
        t.Step();
        Add<Recorder>(t.Find("host"), "late");
        // The label is set after AddComponent returns, so creation still reports the initial one.
        Assert.Equal(new[] { "1:r.create", "1:r.enabled" }, Recorder.journal);
        t.Step();
        // Entries 0 and 1 are the creation calls, so index 2 is the first thing the new frame did.
        Assert.Equal("2:late.first", Recorder.journal[2]);
    }
}
