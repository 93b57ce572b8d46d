/*
 * Checks that the test host's tap, hold and drag helpers turn an interface element or a world
 * point into finger input at the right screen position. Each test gets a fresh scene from Start,
 * acts through the host, and then reads both the button's click count and the finger positions
 * that FingerLog gathered frame by frame. The host returned by Start belongs to the test, which
 * disposes it.
 */
using System.Numerics;
using Kesma.Platform.Input;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Interface;

/// <summary>The test host presses interface elements and world positions, not pixels.</summary>
[Collection("Serial")]
public sealed class PointerHelperTests
{
    /// <summary>Writes down where finger 0 was in each frame it was there, and in which phase.</summary>
    sealed class FingerLog : Behaviour
    {
        public readonly List<Finger> frames = new();

        protected override void OnUpdate()
        {
            // Frames without the finger add nothing, so the first entry is the press and the last
            // one the release.
            if (Touches.TryGet(0, out var f)) frames.Add(f);
        }
    }

    static (TestHost t, Button button, FingerLog log) Start(Vector2 anchor)
    {
        Button button = null!;
        FingerLog log = null!;
        var t = TestHost.Start(s =>
        {
            s.Object("dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>().referenceSize = new Vector2(1920, 1080);
            var b = s.Object("button", parent: canvas);
            b.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(300, 120));
            b.AddComponent<Image>();
            // The label must stay the button's first child: the last test fetches it with
            // GetChild(0).
            s.Object("label", parent: b).AddComponent<TextLabel>().rectTransform.Fill();
            button = b.AddComponent<Button>();
            log = s.Object("log").AddComponent<FingerLog>();
            var cam = s.Object("camera", position: new Vector3(0, 0, -10));
            cam.AddComponent<Camera>();
        });
        // A frame runs before the button is handed out, as the tests read its screen rectangle
        // straight away.
        t.Step();
        return (t, button, log);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)] // the layout moved: the same test still finds the button
    public void Tapping_an_element_presses_the_centre_of_its_rect_and_clicks_it(float ax, float ay)
    {
        var (t, button, log) = Start(new Vector2(ax, ay));
        using var _ = t;
        int clicks = 0;
        button.onClick = () => clicks++;
        t.Tap(button);
        Assert.Equal(1, clicks);
        Assert.Equal(button.GetComponent<RectTransform>()!.screenRect.center, log.frames[0].position);
        Assert.Equal((FingerPhase.Began, FingerPhase.Ended), (log.frames[0].phase, log.frames[^1].phase));
    }

    [Fact]
    public void Holding_keeps_the_finger_down_for_the_time_and_clicks_on_release()
    {
        var (t, button, log) = Start(new Vector2(0.5f, 0.5f));
        using var _ = t;
        int clicks = 0;
        button.onClick = () => clicks++;
        t.Hold(button, 0.5);
        Assert.Equal(1, clicks);
        // Half a second at 60 frames a second is 30 frames; one either way is allowed, because the
        // press and the release have phases of their own.
        Assert.InRange(log.frames.Count(f => f.phase == FingerPhase.Held), 29, 31);
    }

    [Fact]
    public void Dragging_from_an_element_moves_the_finger_evenly_to_the_offset()
    {
        var (t, button, log) = Start(new Vector2(0.5f, 0.5f));
        using var _ = t;
        var start = button.GetComponent<RectTransform>()!.screenRect.center;
        t.Drag(button, new Vector2(200, -60), 0.25);
        Assert.Equal(start, log.frames[0].position);
        Assert.Equal(start + new Vector2(200, -60), log.frames[^1].position);
        // Distances between neighbouring frames, without those in which the finger stood still.
        // The offset is about 209 pixels long and 0.25 seconds is about 15 frames, so a step is
        // near 14 pixels.
        var steps = log.frames.Zip(log.frames.Skip(1), (a, b) => (b.position - a.position).Length()).Where(d => d > 0).ToList();
        Assert.True(steps.Count >= 10 && steps.Max() - steps.Min() < 0.5f, "the finger should move in even steps");
    }

    [Fact]
    public void A_world_position_is_pressed_where_the_main_camera_shows_it()
    {
        var (t, _, log) = Start(new Vector2(0.1f, 0.1f));
        using var __ = t;
        // The camera stands at z = -10 and looks along +z, so the origin falls in the middle of a
        // 1280 by 720 screen, whatever the canvas reference size.
        Assert.Equal(new Vector2(640, 360), t.ScreenPointOf(Vector3.Zero));
        t.TapWorld(new Vector3(1, 0, 0));
        Assert.True(log.frames[0].position.X > 640f, "+x lies to the right of a camera looking along +z");
        // z = -20 lies behind the camera, so there is no screen point to give.
        Assert.Throws<InvalidOperationException>(() => t.ScreenPointOf(new Vector3(0, 0, -20)));
    }

    [Fact]
    public void An_element_that_a_press_would_not_reach_cannot_be_tapped()
    {
        var (t, button, _) = Start(new Vector2(0.5f, 0.5f));
        using var __ = t;
        var label = button.sceneObject.transform.GetChild(0).sceneObject;
        // The label takes no touches: a press there reaches the button, not the label.
        Assert.Throws<InvalidOperationException>(() => t.Tap(label));
        // An inactive button cannot be reached either, and the message must name the object so
        // that a failing test explains itself.
        button.sceneObject.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => t.Tap(button));
        Assert.Contains("'button' cannot be pressed", e.Message);
    }
}
