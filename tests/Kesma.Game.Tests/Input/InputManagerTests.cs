/*
 * Feeds simulated fingers to a hosted InputManager and checks the touch events, positions and
 * states it produces. Start builds the scene and subscribes Note to the three touch events, so
 * each event lands in two parallel lists: its frame and kind in events, its data in records. Tests
 * then move fingers and step the host, since input takes effect at a step, and compare those lists
 * or the manager's current state. The default screen is 1280 by 720, so 128 pixels are 0.1 screen
 * widths.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Input;

[Collection("Serial")]
public sealed class InputManagerTests
{
    /// <summary>
    /// Entries read "frame:kind", so a single comparison checks order, timing and the absence of
    /// extra events. An index here matches the same index in records.
    /// </summary>
    readonly List<string> events = new();
    readonly List<InputManager.TouchData> records = new();

    /// <summary>
    /// Subscribes after the scene exists but before the first step, so nothing from frame 1 on is
    /// missed. Smoothing is zero by default, which makes frame deltas exact.
    /// </summary>
    TestHost Start(float smoothing = 0f, bool withButton = false)
    {
        var t = TestHost.Start(s =>
        {
            s.Object("input").AddComponent<InputManager>().frameDeltaSmoothing = smoothing;
            s.Object("dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            var surface = s.Object("touch-surface", parent: canvas);
            surface.AddComponent<RectTransform>().Fill();
            surface.AddComponent<Image>();
            surface.AddComponent<TouchSurface>();
            // The button is added to the canvas after the surface and lies above it: 200 pixels
            // square around the screen's centre, so a press at (640, 360) hits it and one at (100,
            // 100) reaches the surface.
            if (withButton)
            {
                var b = s.Object("button", parent: canvas);
                b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
                b.AddComponent<Image>();
                b.AddComponent<Button>();
            }
        });
        var im = InputManager.instance;
        im.TouchStartEvent += d => Note("start", d);
        im.TouchContinueEvent += d => Note("continue", d);
        im.TouchEndEvent += d => Note("end", d);
        return t;
    }

    void Note(string kind, InputManager.TouchData d)
    {
        events.Add($"{Kesma.Platform.Time.frameCount}:{kind}");
        records.Add(d);
    }

    [Fact]
    public void Positions_are_in_screen_widths_on_both_axes()
    {
        using var t = Start();
        // On this tall screen 540 / 1080 is 0.5 and 960 / 1080 is 0.8889. Y is divided by the
        // width too, so it can exceed 1, and equal distances on both axes stay equal.
        t.host.SetScreenSize(1080, 1920);
        t.FingerDown(new Vector2(540, 960));
        t.Step();
        Assert.Equal(new[] { "1:start" }, events);
        Assert.Equal(0.5f, records[0].initialPos.X, 5);
        Assert.Equal(0.8888889f, records[0].initialPos.Y, 5);
        Assert.Equal(records[0].initialPos, records[0].currentPos);
        Assert.Equal(Vector3.Zero, records[0].absoluteDelta);
        Assert.Equal(Vector3.Zero, records[0].frameDelta);
    }

    [Fact]
    public void A_held_touch_continues_every_frame_and_ends_with_its_last_position()
    {
        using var t = Start();
        t.FingerDown(new Vector2(100, 100));
        t.Step(3);
        t.FingerMove(new Vector2(228, 100)); // 0.1 screen widths to the right
        t.Step();
        t.FingerUp();
        t.Step();
        t.Step();
        // The frame of the press gives only a start and the frame of the lift only an end, without
        // a continue beside them; the sixth frame gives nothing.
        Assert.Equal(new[] { "1:start", "2:continue", "3:continue", "4:continue", "5:end" }, events);
        Assert.Equal(Vector3.Zero, records[2].absoluteDelta); // held still
        Assert.Equal(0.1f, records[3].absoluteDelta.X, 5);
        Assert.Equal(0.1f, records[3].frameDelta.X, 5);    // no smoothing: the movement since last frame
        Assert.Equal(records[3].currentPos, records[4].currentPos);
        // One frame after the end the touch data is back to its default, so a handler that needs
        // the last position has to take it from the end event.
        Assert.Equal(InputManager.TouchState.None, InputManager.instance.touchState);
        Assert.Equal(default, InputManager.instance.touchData);
    }

    [Fact]
    public void The_end_state_lasts_one_frame()
    {
        using var t = Start();
        t.FingerDown(new Vector2(10, 10));
        t.Step(2);
        t.FingerUp();
        t.Step();
        // Code that polls the state instead of subscribing has just this one frame in which to see
        // the end.
        Assert.Equal(InputManager.TouchState.End, InputManager.instance.touchState);
        t.Step();
        Assert.Equal(InputManager.TouchState.None, InputManager.instance.touchState);
    }

    [Fact]
    public void A_tap_gives_a_start_and_an_end_and_no_continue()
    {
        using var t = Start();
        t.FingerDown(new Vector2(300, 300));
        t.Step();
        t.FingerUp();
        t.Step(2);
        Assert.Equal(new[] { "1:start", "2:end" }, events);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_never_takes_over()
    {
        using var t = Start();
        t.FingerDown(new Vector2(100, 100), id: 0);
        t.Step();
        t.FingerDown(new Vector2(900, 500), id: 1);
        t.Step();
        // The second finger also lies on the surface, yet the first one stays active.
        Assert.Equal(0, InputManager.instance.activeFinger);
        t.FingerUp(id: 0);
        // Finger 1 is still down during these three frames, and the event list shows that it
        // starts no touch of its own.
        t.Step(3);
        Assert.Null(InputManager.instance.activeFinger);
        Assert.Equal(new[] { "1:start", "2:continue", "3:end" }, events);
    }

    [Fact]
    public void Smoothing_trails_the_finger_so_frame_delta_decays_while_it_holds_still()
    {
        using var t = Start(smoothing: 0.1f);
        t.FingerDown(new Vector2(0, 0));
        t.Step(2);
        t.FingerMove(new Vector2(128, 0));
        t.Step(30);
        // Skips the start and the one continue before the move. The first delta left is the full
        // 128 / 1280 = 0.1, as the trailing position has not caught up at all; later ones shrink
        // towards zero.
        var deltas = records.Skip(2).Select(r => r.frameDelta.X).ToArray();
        Assert.Equal(0.1f, deltas[0], 5);
        Assert.True(deltas[1] < deltas[0] && deltas[1] > 0f);
        Assert.True(deltas[^1] < 0.001f);
    }

    [Fact]
    public void A_press_on_a_button_above_the_surface_starts_no_touch()
    {
        using var t = Start(withButton: true);
        t.FingerDown(new Vector2(640, 360));
        t.Step(3);
        Assert.Empty(events);
        Assert.Equal(InputManager.TouchState.None, InputManager.instance.touchState);
    }

    [Fact]
    public void With_a_finger_resting_on_a_button_the_finger_that_presses_the_surface_is_followed()
    {
        using var t = Start(withButton: true);
        t.FingerDown(new Vector2(640, 360), id: 0); // on the button
        t.Step(2);
        t.FingerDown(new Vector2(100, 100), id: 1); // on the surface
        t.Step(2);
        // Both fingers move in the same frame, so following the wrong one would show up in the
        // deltas below.
        t.FingerMove(new Vector2(630, 360), id: 0);
        t.FingerMove(new Vector2(228, 100), id: 1);
        t.Step();

        Assert.Equal(1, InputManager.instance.activeFinger);
        // Both coordinates are divided by the width of 1280, whereas fingerScreenPos below stays
        // in pixels.
        Assert.Equal(new Vector3(100f / 1280f, 100f / 1280f, 0f), records[0].initialPos);
        Assert.Equal(0.1f, records[^1].absoluteDelta.X, 5);
        Assert.Equal(new Vector3(228, 100, 0), InputManager.instance.fingerScreenPos);

        // The button's finger lifting does not end the touch; the surface's finger does.
        t.FingerUp(id: 0);
        t.Step(2);
        Assert.Equal(InputManager.TouchState.Continue, InputManager.instance.touchState);
        t.FingerUp(id: 1);
        t.Step();
        Assert.Equal(InputManager.TouchState.End, InputManager.instance.touchState);
    }
}
