/*
 * Drives a small joystick scene through a test host and checks what keyboard, touch and gamepad
 * input leaves in JoystickManager.screenDelta. The tests step the host before using the manager
 * instances, set the input, then step again, because the output is read after a frame has
 * processed it. Input and managers are reached through statics, so the class belongs to the serial
 * collection.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Input;
using Kesma.Platform.Interface;
using Kesma.Testing;

namespace Kesma.Game.Tests.Joystick;

[Collection("Serial")]
public sealed class KeyboardJoystickTests
{
    static TestHost Stage() => TestHost.Start(s =>
    {
        JoystickScene.Build(s);
        s.Object("keys").AddComponent<KeyboardJoystick>();
        var start = s.Object("start");
        start.AddComponent<GameStarter>();
    });

    /// <summary>
    /// Expected pairs have length 1 or 0: W with D gives 1/√2 ≈ 0.7071 on both axes, while A with D
    /// cancels out.
    /// </summary>
    [Theory]
    [InlineData(new[] { "W" }, 0f, 1f)]
    [InlineData(new[] { "DOWN" }, 0f, -1f)]
    [InlineData(new[] { "W", "D" }, 0.70710677f, 0.70710677f)] // diagonals are not faster
    [InlineData(new[] { "A", "D" }, 0f, 0f)]
    public void Keys_write_the_joystick_output_through_the_curve(string[] keys, float x, float y)
    {
        using var t = Stage();
        t.Step();
        GameManager.instance.StartGame();
        foreach (var k in keys) Keyboard.Press(k);
        t.Step();
        var d = JoystickManager.instance.screenDelta;
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);

        // Letting go must bring the output back to zero within one frame, so the last direction is
        // not kept.
        foreach (var k in keys) Keyboard.Release(k);
        t.Step();
        Assert.Equal(Vector2.Zero, JoystickManager.instance.screenDelta);
    }

    [Fact]
    public void A_finger_takes_precedence_over_the_keys()
    {
        using var t = Stage();
        t.Step();
        GameManager.instance.StartGame();
        Keyboard.Press("W");
        t.FingerDown(new Vector2(400, 300));
        t.Step(2);
        // The finger travels 0.05 × 1280 = 64 to the right, which reads as 0.5. W is still held,
        // so a Y of zero shows that the keys were not mixed in.
        t.FingerMove(new Vector2(400 + 0.05f * 1280, 300));
        t.Step();
        Assert.Equal(0.5f, JoystickManager.instance.screenDelta.X, 3);
        Assert.Equal(0f, JoystickManager.instance.screenDelta.Y, 3);
    }

    [Fact]
    public void The_first_key_starts_the_level_and_a_stick_inside_its_dead_zone_does_not_steer()
    {
        using var t = Stage();
        t.Step(2);
        Assert.False(GameManager.instance.isLevelActive);
        // This push has length of about 0.14, which must neither start the level nor steer.
        Gamepad.SetLeftStick(new Vector2(0.1f, 0.1f));
        t.Step();
        Assert.False(GameManager.instance.isLevelActive);
        Assert.Equal(Vector2.Zero, JoystickManager.instance.screenDelta);

        Keyboard.Press("SPACE");
        t.Step();
        Assert.True(GameManager.instance.isLevelActive);

        Gamepad.SetLeftStick(new Vector2(1f, 0f));
        t.Step();
        Assert.Equal(1f, JoystickManager.instance.screenDelta.X, 4);
    }
}
