/*
 * Runs stage one in a test host and presses the settings panel's rows, checking the layout, the
 * values shown, the values stored and what takes effect in the running program. Opened starts the
 * host, binds the display and sound settings to its key-value store and walks through the pause
 * panel to the settings; the fade test makes that walk itself so that it can look at each stage of
 * it. The small lookups then find panels, labels and rectangles by object name. AppWindow,
 * Haptics, Time and SceneManager are static state shared by the tests, which is why the class
 * belongs to the "Serial" collection.
 */
using System.Numerics;
using Kesma.Content;
using Kesma.Content.Scenes;
using Kesma.Game.Framework;
using Kesma.Game.Services;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>The settings panel on stage one, reached from the pause panel and pressed through its own rows.</summary>
[Collection("Serial")]
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Stage one paused with the settings shown, the window settings bound to the store as the executable
    /// binds them; <paramref name="stored"/> runs on the store before they are read.
    /// </summary>
    static TestHost Opened(DataFolder? folder = null, Action<KeyValueStore>? stored = null, (int w, int h)? window = null)
    {
        var t = TestHost.Start(GameScenes.Create(), 1, folder: folder);
        try
        {
            // Order matters: seeded values must be in the store before Load and Bind read it, or
            // the panel would open on the defaults.
            stored?.Invoke(t.keyValues);
            AppWindow.UseSettings(DisplaySettings.Load(t.keyValues));
            t.host.GetSystem<AudioSystem>()!.settings.Bind(t.keyValues);
            if (window is var (w, h)) t.host.SetScreenSize(w, h);
            t.Step(5);
            t.TapAt(t.Pixels(0.5f, 0.5f));
            t.TapKey("ESCAPE");
            t.Tap(t.Find("settings"));
            // The panel fades in; thirty frames take it to full alpha, where its rows accept
            // presses.
            t.Step(30);
            Assert.True(Settings().isShown);
            return t;
        }
        catch
        {
            // A failure in here happens before the caller's using holds the host, so the host has
            // to be disposed on this path before the exception goes on.
            t.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Looked up by name on each call, so after a relaunch it finds the panel of the scene now
    /// running.
    /// </summary>
    static SettingsCanvas Settings() => SceneManager.Find("settings-panel")!.GetComponent<SettingsCanvas>()!;

    static PausePanel Pause() => SceneManager.Find("pause")!.GetComponent<PausePanel>()!;

    static string Shown(string name) => SceneManager.Find(name)!.GetComponent<TextLabel>()!.text;

    static Rect RectOf(string name) => SceneManager.Find(name)!.GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// Listed from top to bottom as drawn: the layout test compares each row with the one before
    /// it, so a reordered panel needs this order changed too.
    /// </summary>
    static readonly string[] soundRows = ["sound", "master-volume", "effects-volume", "music-volume"];
    static readonly string[] gameRows = ["vibration", "settings-fullscreen", "smooth-edges", "frame-cap"];

    [Fact]
    public void The_settings_row_fades_the_panel_in_over_the_standing_world_and_done_or_esc_go_back_to_the_pause_card()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        t.TapKey("ESCAPE");
        var group = t.Find("settings-panel").GetComponent<PanelGroup>()!;
        Assert.Equal((0f, false), (group.alpha, group.blocksTouches));
        // PressPoint throws InvalidOperationException when something covers the target, so calling
        // it and ignoring the result is itself the check.
        t.PressPoint(t.Find("resume")); // hidden, the panel takes no press from the pause card

        // Taken while paused: the clock must still read exactly this with the settings open, and
        // must have moved past it once the game resumes.
        var time = Time.gameTimeAsDouble;
        t.Tap(t.Find("settings"));
        Assert.InRange(group.alpha, 0.01f, 0.99f); // fading, on the real clock
        t.Step(30);
        Assert.Equal((1f, true), (group.alpha, group.blocksTouches));
        var pauseCard = t.Find("pause-card").GetComponent<PanelGroup>()!;
        Assert.Equal(0f, pauseCard.alpha); // one set of rows reads at a time
        Assert.Equal(time, Time.gameTimeAsDouble);
        Assert.True(t.host.worldHeld);
        Assert.Throws<InvalidOperationException>(() => t.PressPoint(t.Find("resume"))); // covered by the settings card

        // Both ways out run the same checks. Each pass ends by opening the settings again, which
        // gives the next pass its starting point and leaves them shown for the resume part below.
        foreach (var back in new Action[] { () => t.Tap(t.Find("settings-done")), () => t.TapKey("ESCAPE") })
        {
            back();
            t.Step(30);
            Assert.Equal(0f, group.alpha);
            Assert.True(Pause().isOpen, "leaving the settings goes back to the pause card, not on to the game");
            Assert.Equal(1f, pauseCard.alpha);
            t.PressPoint(t.Find("resume"));
            t.Tap(t.Find("settings"));
            t.Step(30);
        }

        // Resuming with the settings shown puts them away: the next pause opens on the pause card.
        t.TapKey("ESCAPE");
        // The first Escape only leaves the settings, as in the loop above; this second one closes
        // the pause panel.
        t.TapKey("ESCAPE");
        Assert.False(Pause().isOpen);
        t.Step(3);
        Assert.True(Time.gameTimeAsDouble > time);
        t.TapKey("ESCAPE");
        // Read with no further Step, so the pause card must be at full alpha as the pause opens,
        // without a fade from the settings.
        Assert.Equal((0f, 1f), (group.alpha, pauseCard.alpha));
        t.PressPoint(t.Find("resume"));
    }

    [Fact]
    public void Held_frames_under_the_settings_and_presses_on_its_rows_allocate_nothing_after_the_first_round()
    {
        using var t = Opened();
        // The first round may allocate while things are set up; only the second is held to zero. A
        // round steps the cap from off to 144 and back, but flips each switch once, so the rounds
        // cover both directions: off in the first, on again in the second.
        for (int round = 0; round < 2; round++)
        {
            // The counter covers this thread only, so work on other threads does not enter the
            // difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Step(60);
            t.Tap(t.Find("frame-cap-lower"));
            t.Tap(t.Find("frame-cap-raise"));
            t.Tap(t.Find("vibration"));
            t.Tap(t.Find("smooth-edges"));
            t.Tap(t.Find("settings-done"));
            t.Step(30);
            t.Tap(t.Find("settings"));
            t.Step(30);
            if (round == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(3840, 2160)]
    [InlineData(720, 1280)]
    [InlineData(1000, 300)]
    public void The_panel_scales_with_the_window_and_every_row_and_button_sits_inside_the_card_where_a_press_reaches_it(int width, int height)
    {
        using var t = Opened(window: (width, height));
        var card = RectOf("settings-card");
        var scale = t.Find("settings-card").GetComponent<RectTransform>()!.canvas!.scaleFactor;
        Assert.True(card.x >= 0 && card.y >= 0 && card.max.X <= width && card.max.Y <= height, $"the card {card} leaves the {width}x{height} window");
        foreach (var column in new[] { soundRows, gameRows })
        {
            // Starts empty for each column, so the first row is compared with nothing.
            Rect? above = null;
            foreach (var name in column)
            {
                var r = RectOf(name);
                Assert.True(r.x > card.x && r.max.X < card.max.X && r.y > card.y && r.max.Y < card.max.Y, $"{name} {r} is not inside the card {card}");
                // rowHeight is in canvas units; multiplied by the canvas scale it gives the height
                // in screen pixels.
                Assert.Equal(PausePanelBuilder.rowHeight * scale, r.height, 2);
                // Screen y grows upwards, so the top edge of a lower row must stay under the
                // bottom edge of the row before it.
                if (above is Rect a) Assert.True(r.max.Y < a.y, $"{name} overlaps the row above it");
                above = r;
                t.PressPoint(t.Find(name));
            }
        }
        Assert.True(RectOf("sound").max.X < RectOf("vibration").x, "the two columns overlap");
        var note = RectOf("settings-note");
        var done = RectOf("settings-done");
        // From the bottom up: the card's edge, the done button, the note, then the last sound row.
        // Note and button may touch what is above them, but the button must clear the card's edge.
        Assert.True(note.max.Y <= RectOf("music-volume").y && done.max.Y <= note.y && done.y > card.y, "the note and the done button sit below the rows, inside the card");
        t.PressPoint(t.Find("settings-done"));

        // A stepped row's name, buttons and value sit side by side inside it, each button where a press reaches it.
        foreach (var name in new[] { "master-volume", "effects-volume", "music-volume", "frame-cap" })
        {
            var row = RectOf(name);
            var (label, lower, value, raise) = (RectOf(name + "-label"), RectOf(name + "-lower"), RectOf(name + "-value"), RectOf(name + "-raise"));
            Assert.True(label.max.X <= lower.x && lower.max.X <= value.x && value.max.X <= raise.x && raise.max.X < row.max.X,
                $"{name}: {label} {lower} {value} {raise} overlap or leave the row {row}");
            Assert.True(lower.y > row.y && lower.max.Y < row.max.Y && raise.y > row.y && raise.max.Y < row.max.Y, $"{name}: a button leaves the row");
            t.PressPoint(t.Find(name + "-lower"));
            t.PressPoint(t.Find(name + "-raise"));
        }
    }

    [Fact]
    public void The_vibration_row_moves_the_knob_swaps_the_track_and_switches_the_camera_nudge()
    {
        using var t = Opened();
        var settings = Settings();
        var on = t.Find("vibration-on").GetComponent<Image>()!;
        var off = t.Find("vibration-off").GetComponent<Image>()!;
        var knob = t.Find("vibration-knob").GetComponent<RectTransform>()!;
        // The track serves as the fixed measure, read once; the knob's rectangle is read afresh
        // after each tap.
        var track = RectOf("vibration-track");
        // As built, state, knob and track agree: on, at the right end.
        Assert.Equal((true, true, false), (settings.vibrationEnabled, on.enabled, off.enabled));
        Assert.Equal(track.max.X, knob.screenRect.max.X, 2);

        t.Tap(t.Find("vibration"));
        Assert.Equal((false, false, true, false), (settings.vibrationEnabled, on.enabled, off.enabled, Haptics.enabled));
        Assert.Equal(track.x, knob.screenRect.x, 2);
        // With vibration off even a heavy impact must leave the camera where it is.
        Haptics.Impact(HapticImpact.Heavy);
        Assert.Equal(Vector2.Zero, Haptics.cameraOffset);

        t.Tap(t.Find("vibration"));
        Assert.Equal((true, true, false, true), (settings.vibrationEnabled, on.enabled, off.enabled, Haptics.enabled));
        Assert.Equal(track.max.X, knob.screenRect.max.X, 2);
    }

    [Theory]
    [InlineData(0, "-lower", 144, "144")]
    [InlineData(0, "-raise", 0, "OFF")]
    [InlineData(30, "-lower", 30, "30")]
    [InlineData(30, "-raise", 60, "60")]
    [InlineData(144, "-raise", 0, "OFF")]
    [InlineData(120, "-lower", 60, "60")]
    public void The_frame_cap_steps_through_its_choices_applies_at_once_and_is_stored(int stored, string button, int expected, string shown)
    {
        using var t = Opened(stored: s => s.SetInt(DisplaySettings.frameCapKey, stored));
        // The choices run 30, 60, 120, 144 and then 0, which means no cap and sits above 144. So
        // lowering 0 gives 144 and raising 144 gives 0, while 30 cannot go lower nor 0 higher.
        t.Tap(t.Find("frame-cap" + button));
        Assert.Equal(expected, AppWindow.settings.frameCap);
        // The fallback of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(expected, t.keyValues.GetInt(DisplaySettings.frameCapKey, -1));
        Assert.Equal(shown, Shown("frame-cap-value"));
        Assert.Equal(expected != 30, t.Find("frame-cap-lower").GetComponent<Button>()!.interactable);
        Assert.Equal(expected != 0, t.Find("frame-cap-raise").GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_cap_from_the_command_line_shows_as_it_is_and_steps_to_the_choices_beside_it()
    {
        using var t = Opened(stored: s => s.SetInt(DisplaySettings.frameCapKey, 60));
        AppWindow.settings.OverrideForRun(null, null, 75);
        // The panel was already open when the override came, so it is left and shown again before
        // its label is read.
        t.Tap(t.Find("settings-done"));
        t.Step(30);
        t.Tap(t.Find("settings"));
        t.Step(30);
        Assert.Equal("75", Shown("frame-cap-value"));
        Assert.Equal(60, t.keyValues.GetInt(DisplaySettings.frameCapKey));
        // 75 is not one of the choices; raising it goes to the next one above, 120.
        t.Tap(t.Find("frame-cap-raise"));
        Assert.Equal(120, AppWindow.settings.frameCap);
    }

    [Fact]
    public void Smooth_edges_are_kept_for_the_next_start_and_the_panel_says_so_while_this_run_keeps_its_own()
    {
        using var t = Opened();
        Assert.Equal("ON", Shown("smooth-edges-state-label"));
        Assert.Equal(SettingsPanelBuilder.nextStartNote, Shown("settings-note"));
        t.Tap(t.Find("smooth-edges"));
        Assert.Equal("OFF", Shown("smooth-edges-state-label"));
        Assert.Equal(0, t.keyValues.GetInt(DisplaySettings.multisamplingKey, -1));
        // The store now holds 0, yet the running program keeps the 4 samples it started with.
        Assert.Equal(4, AppWindow.settings.multisamplingThisRun);
    }

    [Fact]
    public void Our_settings_survive_a_relaunch_on_the_same_data_folder_and_the_vibration_switch_does_not()
    {
        DataFolder folder;
        using (var first = Opened())
        {
            first.Tap(first.Find("vibration"));
            first.Tap(first.Find("settings-fullscreen"));
            first.Tap(first.Find("smooth-edges"));
            first.Tap(first.Find("frame-cap-lower"));
            // Two steps down from no cap: 0 to 144, then 144 to 120.
            first.Tap(first.Find("frame-cap-lower"));
            first.Tap(first.Find("music-volume-lower"));
            first.Tap(first.Find("sound"));
            Assert.Equal("ON", Shown("settings-fullscreen-state-label"));
            // Off at the end of the first run, so finding it on after the relaunch shows that the
            // start switched it back.
            Assert.False(Haptics.enabled);
            folder = first.DisposeKeepingData();
        }

        try
        {
            // Declared inside the try, so this host is disposed before the finally block deletes
            // the folder it uses.
            using var again = Opened(folder);
            var display = AppWindow.settings;
            Assert.Equal((true, 0, 120), (display.fullscreen, display.multisampling, display.frameCap));
            // What the window is made with at the start; a headless host has no window to apply them to.
            Assert.Equal((true, 0), (display.fullscreenThisRun, display.multisamplingThisRun));
            Assert.Equal("OFF", Shown("smooth-edges-state-label"));
            Assert.Equal("120", Shown("frame-cap-value"));
            Assert.Equal("50%", Shown("music-volume-value"));
            Assert.Equal("OFF", Shown("sound-state-label"));
            Assert.True(Settings().vibrationEnabled);
            Assert.True(Haptics.enabled);
            Assert.True(again.Find("vibration-on").GetComponent<Image>()!.enabled);
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }
}
