/*
 * Checks the two ways GameStarter begins a level: by itself shortly after the stage opens, or on
 * the first tap on its surface. Stage builds a canvas with a full-screen start surface and a
 * button over its corner, and returns a counter that goes up with each LevelStartedEvent. Taps are
 * a finger down and a finger up with a frame stepped after each, so that the input dispatcher sees
 * both.
 */
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class GameStarterTests
{
    static TestHost Stage(bool autoStart, out int[] starts)
    {
        // A one-element array serves as a shared box: C# does not let a lambda capture an out
        // parameter, and the caller must see counts added after this method returns.
        var counter = new int[1];
        starts = counter;
        var t = TestHost.Start(s =>
        {
            s.Object("gm").AddComponent<GameManager>();
            s.Object("dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            var surface = s.Object("surface", parent: canvas);
            surface.AddComponent<RectTransform>().Fill();
            surface.AddComponent<Image>();
            surface.AddComponent<GameStarter>().autoStart = autoStart;
            var button = s.Object("button", parent: canvas);
            button.AddComponent<RectTransform>().Place(new(1, 1), new(-100, -100), new(150, 150));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        });
        // Attached before any frame is stepped, so an automatic start cannot be missed.
        GameManager.instance.LevelStartedEvent += () => counter[0]++;
        return t;
    }

    [Fact]
    public void Auto_start_starts_the_level_two_frames_after_the_first_frame_and_ignores_taps()
    {
        using var t = Stage(autoStart: true, out var starts);
        t.Step(2);
        Assert.Equal(0, starts[0]);
        t.Step(); // frame 3
        Assert.Equal(1, starts[0]);
        Assert.True(GameManager.instance.isLevelActive);

        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.Equal(1, starts[0]);
    }

    [Fact]
    public void The_first_tap_on_the_start_surface_starts_the_level_once()
    {
        using var t = Stage(autoStart: false, out var starts);
        t.Step(5);
        Assert.Equal(0, starts[0]);
        var starter = t.Find("surface").GetComponent<GameStarter>()!;
        Assert.True(starter.readyToReceiveScreenTap);

        // Three full taps, of which only the first may count; the starter stops being ready once
        // it has started the level.
        for (int i = 0; i < 3; i++)
        {
            t.FingerDown(t.Pixels(0.3f, 0.4f));
            t.Step();
            t.FingerUp();
            t.Step();
        }
        Assert.Equal(1, starts[0]);
        Assert.False(starter.readyToReceiveScreenTap);
    }

    [Fact]
    public void A_press_on_a_button_above_the_start_surface_never_reaches_it()
    {
        using var t = Stage(autoStart: false, out var starts);
        t.Step();
        // The button sits in the top-right corner, drawn after the surface, so it is on top.
        var button = t.Find("button").GetComponent<RectTransform>()!.screenRect;
        // Guards the set-up: if the layout put the button elsewhere, the press could miss it and
        // the test would no longer be about overlap.
        Assert.True(button.center.X > Screen.width / 2f && button.center.Y > Screen.height / 2f);
        t.FingerDown(button.center);
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.Equal(0, starts[0]);
    }
}
