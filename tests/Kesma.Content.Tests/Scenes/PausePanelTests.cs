/*
 * Drives the pause panel as a player would, with the Esc key and taps on rows found by name, and
 * checks the held world, the window state, the layout and the memory used. Most tests begin with
 * StartedStage, which leaves stage one in play, and then open the panel themselves. The last test
 * builds the panel in a small scene of its own to add a row to it.
 */
using System.Numerics;
using Kesma.Content;
using Kesma.Content.Scenes;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>Esc on stage one: the pause panel over the world, pressed through its own rows.</summary>
[Collection("Serial")]
public sealed class PausePanelTests
{
    /// <summary>
    /// Loads stage one and taps the middle of the screen to start the level. The assertion stops a
    /// test here if the level did not start. The caller owns the host and must dispose it.
    /// </summary>
    static TestHost StartedStage()
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        Assert.True(GameManager.instance.isLevelActive);
        return t;
    }

    /// <summary>
    /// Looked up anew at each call, so it is the panel of the scene loaded now.
    /// </summary>
    static PausePanel Pause() => SceneManager.Find("pause")!.GetComponent<PausePanel>()!;

    static SceneObject Row(string name) => SceneManager.Find(name)!;

    [Fact]
    public void Esc_pauses_the_world_and_a_finger_on_the_play_surface_does_not_move_the_player()
    {
        using var t = StartedStage();
        var player = Kesma.Game.Player.AgentMover.instance.transform;
        t.Step(2);
        t.TapKey("ESCAPE");
        Assert.True(Pause().isOpen);
        Assert.True(t.host.worldHeld);

        // Taken after Esc, so the frames before the pause do not count as movement or game time.
        var (time, at) = (Time.gameTimeAsDouble, player.position);
        t.DragAt(t.Pixels(0.5f, 0.3f), t.Pixels(0.8f, 0.3f), 1.0);
        t.HoldAt(t.Pixels(0.1f, 0.1f), 0.5);
        // Exact equality is meant: a second and a half of dragging and holding must add nothing to
        // game time.
        Assert.Equal(time, Time.gameTimeAsDouble);
        // Its own opening runs on the real clock: faded in and risen into place while the world stood still.
        Assert.Equal(1f, Row("pause-panel").GetComponent<PanelGroup>()!.alpha);
        Assert.Equal(Vector2.Zero, Row("pause-card").GetComponent<RectTransform>()!.anchoredPosition);
        Assert.True(at == player.position, $"the player moved from {at} to {player.position}");
        // The play surface's input must not have taken up either of the touches above.
        Assert.Equal(InputManager.TouchState.None, InputManager.instance.touchState);

        t.Tap(Row("resume"));
        Assert.False(Pause().isOpen);
        Assert.False(t.host.worldHeld);
        t.Step(3);
        Assert.True(Time.gameTimeAsDouble > time);

        // Playing again: the same drag walks.
        t.DragAt(t.Pixels(0.5f, 0.3f), t.Pixels(0.5f, 0.5f), 1.0);
        Assert.True(Vector3.Distance(at, player.position) > 1f, "the player should walk once the game goes on");
    }

    [Fact]
    public void Esc_toggles_the_panel_and_never_counts_as_the_key_that_starts_the_level()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        Assert.False(GameManager.instance.isLevelActive);
        // The second round shows that closing the panel leaves it ready to open again. The steps
        // after each close give a late key press time to start the level by mistake.
        for (int i = 0; i < 2; i++)
        {
            t.TapKey("ESCAPE");
            Assert.True(Pause().isOpen);
            t.TapKey("ESCAPE");
            Assert.False(Pause().isOpen);
            t.Step(3);
        }
        Assert.False(GameManager.instance.isLevelActive);
        // Another key does start the level, so the checks above did not pass merely because keys
        // were ignored.
        t.TapKey("W");
        Assert.True(GameManager.instance.isLevelActive);
    }

    [Fact]
    public void The_fullscreen_row_switches_the_window_and_shows_its_state_however_it_changed()
    {
        using var t = StartedStage();
        t.TapKey("ESCAPE");
        var state = Row("fullscreen-state-label").GetComponent<TextLabel>()!;
        Assert.Equal("OFF", state.text);
        t.Tap(Row("fullscreen"));
        Assert.True(AppWindow.isFullscreen);
        Assert.Equal("ON", state.text);
        AppWindow.ToggleFullscreen(); // as F11 does while the panel shows
        // No frame is stepped between the toggle and this check, so the label has to follow at
        // once.
        Assert.Equal("OFF", state.text);
        Assert.True(Pause().isOpen);
    }

    [Fact]
    public void Pausing_costs_its_two_opening_tweens_and_the_held_frames_presses_and_resuming_allocate_nothing()
    {
        using var t = StartedStage();
        // Lets the stage's start settle, so its own allocations stay out of the first measurement.
        t.Step(60);
        for (int round = 0; round < 2; round++)
        {
            // The counter covers this thread only, so work on other threads does not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.TapKey("ESCAPE");
            var opening = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(opening, 0, 512); // the fade and the rise, started as every tween is; even the first time

            // A new baseline, so the opening's tweens are not charged to the held frames, the
            // presses and the resume.
            before = GC.GetAllocatedBytesForCurrentThread();
            t.Step(60);
            t.TapAt(t.Pixels(0.1f, 0.1f));
            t.Tap(Row("resume"));
            t.Step(10);
            // The first round warms what any button's first press wakes (its click sound).
            if (round == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void Quit_asks_the_run_to_end()
    {
        using var t = StartedStage();
        t.TapKey("ESCAPE");
        // Checked first, so the true below can only come from the tap on the row.
        Assert.False(AppWindow.quitRequested);
        t.Tap(Row("quit"));
        Assert.True(AppWindow.quitRequested);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(720, 1280)]
    [InlineData(1000, 300)]
    public void The_panel_scales_with_the_window_and_every_row_sits_inside_the_card(int width, int height)
    {
        using var t = StartedStage();
        // The size changes after the stage has loaded and before the panel opens, so the layout
        // has to follow the window.
        t.host.SetScreenSize(width, height);
        t.TapKey("ESCAPE");
        var card = Row("pause-card").GetComponent<RectTransform>()!.screenRect;
        // Row height is set in the canvas's reference units, and this factor turns it into the
        // pixels that screenRect reports.
        var scale = Row("pause-card").GetComponent<RectTransform>()!.canvas!.scaleFactor;
        Assert.True(card.x >= 0 && card.y >= 0 && card.max.X <= width && card.max.Y <= height, $"the card {card} leaves the {width}x{height} window");
        Rect? above = null;
        // Listed from top to bottom. Screen y grows upwards, so each row's top edge must lie below
        // the bottom edge of the one before.
        foreach (var name in new[] { "resume", "settings", "fullscreen", "quit" })
        {
            var r = Row(name).GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.x > card.x && r.max.X < card.max.X && r.y > card.y && r.max.Y < card.max.Y, $"{name} {r} is not inside the card {card}");
            Assert.Equal(PausePanelBuilder.rowHeight * scale, r.height, 2);
            if (above is Rect a) Assert.True(r.max.Y < a.y, $"{name} overlaps the row above it");
            above = r;
            t.PressPoint(Row(name)); // each row is where a press reaches it
        }
    }

    [Fact]
    public void Later_settings_are_rows_added_to_the_list_and_the_card_grows_to_hold_them()
    {
        // Stands for the setting itself: the row reads it through one delegate and writes it
        // through the other.
        bool muted = false;
        var registry = new SceneRegistry();
        PausePanel pause = null!;
        // A dispatcher and a canvas are all the panel gets here, so the test needs neither the
        // stage nor a started level.
        registry.Add("stage", s =>
        {
            s.Object("input-dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            pause = PausePanelBuilder.Build(s, canvas);
            PausePanelBuilder.AddSwitchRow(s, pause, "mute", "MUTE", () => muted, v => muted = v);
        });
        using var t = TestHost.Start(registry, 0);
        t.TapKey("ESCAPE");
        var quit = Row("quit").GetComponent<RectTransform>()!.screenRect;
        var mute = Row("mute").GetComponent<RectTransform>()!.screenRect;
        var card = Row("pause-card").GetComponent<RectTransform>()!.screenRect;
        // With y growing upwards, below the quit row means a smaller y, and staying above the
        // card's lower edge shows that the card grew.
        Assert.True(mute.max.Y < quit.y && mute.y > card.y, "the new row sits below the last one, inside the card");
        t.Tap(Row("mute"));
        // The tap went through the setter with the flipped value, and the label below must show
        // the same state.
        Assert.True(muted);
        Assert.Equal("ON", Row("mute-state-label").GetComponent<TextLabel>()!.text);
    }
}
