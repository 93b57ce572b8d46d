/*
 * Drives JoystickManager with simulated drags and checks its output, its knob, cradle and arrow,
 * and its return to rest. Started builds the scene, steps once and starts the game, which is
 * needed before the joystick reacts to touches. Drag then presses, waits and moves, and the tests
 * read the result from the manager, mostly after further steps. Pixel values assume a screen of
 * 1280 by 720 unless a test resizes it.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Joystick;

[Collection("Serial")]
public sealed class JoystickTests
{
    static TestHost Started(bool fadeOut = false, float range = 0.1f)
    {
        var t = TestHost.Start(s => JoystickScene.Build(s, fadeOut, range));
        t.Step();
        GameManager.instance.StartGame();
        return t;
    }

    /// <summary>Presses at a point, holds a frame so the drag begins there, then moves by an offset in screen widths.</summary>
    static void Drag(TestHost t, Vector2 fromPixels, Vector2 offsetInWidths)
    {
        // The press takes one frame and the beginning of the drag a second, which gives no output,
        // so the finger moves only in the third. An offset of 0.05 widths is 64 pixels here.
        t.FingerDown(fromPixels);
        t.Step(2);
        t.FingerMove(fromPixels + offsetInWidths * Screen.width);
        t.Step();
    }

    /// <summary>
    /// The range is 0.1 widths, so 0.05 gives 0.5, and 0.3 is cut to 0.1 and gives 1. An offset of
    /// 0.00005 is 0.0005 of the range, under the threshold, so the output is zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float> DragCases => new()
    {
        // offset (screen widths), expected output, expected knob distance from the centre (screen widths)
        { new Vector2(0.05f, 0f), new Vector2(0.5f, 0f), 0.05f },
        { new Vector2(0.3f, 0f), new Vector2(1f, 0f), 0.1f },       // clamped to the range
        { new Vector2(0f, -0.2f), new Vector2(0f, -1f), 0.1f },
        { new Vector2(0.00005f, 0f), Vector2.Zero, 0.00005f },     // below 0.001 of the range: no output, knob still moves
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void The_output_is_the_clamped_drag_through_the_curve_and_the_knob_shows_the_clamped_drag(Vector2 offset, Vector2 expected, float knobDistance)
    {
        using var t = Started();
        var start = new Vector2(400, 300);
        Drag(t, start, offset);
        var jm = JoystickManager.instance;
        Assert.Equal(expected.X, jm.screenDelta.X, 4);
        Assert.Equal(expected.Y, jm.screenDelta.Y, 4);
        // Knob and cradle positions are in pixels, hence the division to get screen widths.
        var knob = (jm.stick.position - jm.cradle.position) / Screen.width;
        Assert.Equal(knobDistance, knob.Length(), 3);
        Assert.Equal(start, jm.cradle.position); // the cradle jumped under the finger at the drag's start
    }

    /// <summary>Drag bearings on the screen, clockwise from up, every 22.5 degrees and a few odd ones.</summary>
    public static TheoryData<float> DragBearings()
    {
        var data = new TheoryData<float>();
        // Sixteen bearings from 0 to 337.5; the ones added below lie a degree away from straight
        // up and straight down, where an angle formula is likeliest to flip sign or wrap.
        for (var b = 0f; b < 360f; b += 22.5f) data.Add(b);
        data.Add(1f);
        data.Add(179f);
        data.Add(181f);
        data.Add(359f);
        return data;
    }

    [Theory]
    [MemberData(nameof(DragBearings))]
    public void The_arrow_turns_counter_clockwise_from_up_by_the_drag_angle_at_every_bearing(float bearing)
    {
        using var t = Started();
        var b = bearing * MathF.PI / 180f;
        var drag = new Vector2(MathF.Sin(b), MathF.Cos(b)); // screen up is +y, right is +x
        Drag(t, new Vector2(640, 360), drag * 0.05f);
        var arrow = JoystickManager.instance.directionIndicator;
        Assert.True(arrow.sceneObject.activeSelf);

        // The arrow's up, turned by its rotation, is the drag's direction.
        var up = Vector3.Transform(Vector3.UnitY, arrow.transform.rotation);
        Assert.Equal(0f, up.Z, 5);
        Assert.True(Vector2.Dot(new Vector2(up.X, up.Y), drag) > 0.99999f, $"bearing {bearing}: arrow up {up}");
        // Bearings run clockwise but z rotation runs counter-clockwise: a drag to the right,
        // bearing 90, expects 270. The remainder turns 360 into 0 for a drag straight up.
        var expectedZ = (360f - bearing) % 360f;
        var z = arrow.transform.localEulerAngles.Z;
        // IEEERemainder brings the difference into -180 to 180, so 359.99 against 0 counts as 0.01
        // apart and not as a whole turn.
        Assert.True(MathF.Abs(MathF.IEEERemainder(z - expectedZ, 360f)) < 0.05f, $"bearing {bearing}: turned {z}, expected {expectedZ}");
    }

    public static TheoryData<int, int> WindowShapes => new()
    {
        { 720, 1280 },   // a tall window
        { 1920, 1080 },  // fullscreen
        { 800, 600 },
        { 2560, 1080 },
        { 640, 360 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_rest_place_follows_the_window_in_fractions_of_its_width_and_height(int width, int height)
    {
        using var t = Started();
        var jm = JoystickManager.instance;
        t.host.SetScreenSize(width, height);
        t.Step();
        // In the 720 by 1280 window this is (360, 256).
        var rest = new Vector2(0.5f * width, 0.2f * height);
        Assert.Equal(rest, jm.absoluteStickRestPosition);
        Assert.True(Vector2.Distance(rest, jm.cradle.position) < 0.01f, $"resting at {jm.cradle.position}, not {rest}");

        // A drag in the new window ends with the glide home to the same place.
        Drag(t, new Vector2(0.3f * width, 0.5f * height), new Vector2(0.05f, 0f));
        // The window changes while the finger is still down, so the glide must aim at the rest
        // place of the new size, 0.5 × 1280 and 0.2 × 720, and not at one remembered from the
        // drag's start.
        t.host.SetScreenSize(1280, 720);
        t.Step();
        t.FingerUp();
        t.Step(300);
        Assert.True(Vector2.Distance(new Vector2(640, 144), jm.cradle.position) < 0.01f, $"came home to {jm.cradle.position}");
    }

    [Fact]
    public void The_first_frame_of_a_drag_gives_no_output()
    {
        using var t = Started();
        t.FingerDown(new Vector2(400, 300));
        // The second frame is the first of the drag: it places the cradle and clears firstTouch,
        // and output can only come from movement after it.
        t.Step(2);
        Assert.Equal(Vector2.Zero, JoystickManager.instance.screenDelta);
        Assert.False(JoystickManager.instance.firstTouch);
    }

    [Fact]
    public void A_press_before_the_level_starts_does_nothing()
    {
        // Builds the host directly because Started would also start the game.
        using var t = TestHost.Start(s => JoystickScene.Build(s));
        t.Step();
        var jm = JoystickManager.instance;
        var rest = jm.cradle.position;
        Drag(t, new Vector2(900, 500), new Vector2(0.05f, 0));
        Assert.Equal(Vector2.Zero, jm.screenDelta);
        Assert.Equal(rest, jm.cradle.position);
        Assert.Equal(new Vector2(0.5f * Screen.width, 0.2f * Screen.height), rest);
    }

    [Fact]
    public void After_a_release_the_knob_and_cradle_glide_home_exponentially()
    {
        using var t = Started();
        var jm = JoystickManager.instance;
        Drag(t, new Vector2(900, 500), new Vector2(0.05f, 0f));
        t.FingerUp();
        t.Step();
        Assert.Equal(Vector2.Zero, jm.screenDelta);
        Assert.False(jm.directionIndicator.sceneObject.activeSelf);
        t.Step(); // touch state is None from here on

        var before = jm.cradle.position - jm.absoluteStickRestPosition;
        t.Step();
        var after = jm.cradle.position - jm.absoluteStickRestPosition;
        // Share of the remaining distance covered in one frame at smoothing 10 and 1/60 s: 1 -
        // e^(-1/6) ≈ 0.154. About 85% is left each time, so an offset of 260 pixels becomes
        // roughly 220.
        var k = 1f - MathF.Exp(-10f / 60f);
        Assert.Equal(before.X * (1 - k), after.X, 2);

        // Five seconds of gliding shrink the offset by a factor of e^50, far below what a float
        // position can show.
        t.Step(300);
        Assert.Equal(jm.absoluteStickRestPosition, jm.cradle.position);
        Assert.True(jm.stick.anchoredPosition.Length() < 1e-6f); // approaching zero never snaps early
    }

    [Fact]
    public void With_fade_out_the_joystick_fades_in_at_a_drag_and_out_in_place_at_release()
    {
        using var t = Started(fadeOut: true);
        var jm = JoystickManager.instance;
        Assert.Equal(0f, jm.visibility.canvas.alpha);
        Drag(t, new Vector2(900, 500), new Vector2(0.05f, 0f));
        // Only the target is checked, since the alpha itself is still on its way up after so few
        // frames.
        Assert.Equal(1f, jm.visibility.targetAlpha);
        t.FingerUp();
        t.Step(120);
        Assert.Equal(0f, jm.visibility.canvas.alpha);
        Assert.Equal(new Vector2(900, 500), jm.cradle.position); // stayed where the drag was
    }

    [Fact]
    public void A_range_of_zero_gives_zero_output_instead_of_nan()
    {
        using var t = Started(range: 0f);
        Drag(t, new Vector2(400, 300), new Vector2(0.05f, 0f));
        // Dividing a drag clamped to length zero by a range of zero would give NaN, which would
        // spread into whatever uses the output.
        Assert.Equal(Vector2.Zero, JoystickManager.instance.screenDelta);
    }

    [Fact]
    public void Ending_the_level_releases_the_drag_and_ignores_further_touches()
    {
        using var t = Started();
        Drag(t, new Vector2(400, 300), new Vector2(0.05f, 0f));
        GameManager.instance.EndGame(true);
        var jm = JoystickManager.instance;
        // No step lies between EndGame and this check, so the release has to happen within that
        // call and not at the next frame.
        Assert.Equal(Vector2.Zero, jm.screenDelta);
        Assert.False(jm.isActive);
        // The finger was never lifted, so this also covers a drag that carries on across the end
        // of the level.
        t.FingerMove(new Vector2(600, 300));
        t.Step();
        Assert.Equal(Vector2.Zero, jm.screenDelta);
    }
}
