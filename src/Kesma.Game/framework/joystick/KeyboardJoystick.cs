using System.Numerics;
using Kesma.Platform.Input;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// Desktop steering: WASD, the arrow keys and a gamepad's left stick drive the joystick's output while no
/// finger is down, through the same input curve, so keyboard players walk exactly as finger players do.
/// </summary>
[ExecutionOrder(-900)] // after touch processing, before anything reads the joystick
public sealed class KeyboardJoystick : Behaviour
{
    /// <summary>Stick movement below this counts as resting (worn sticks drift).</summary>
    [Designer] public float stickDeadZone = 0.2f;

    bool steering;

    /// <summary>The direction the keys and stick ask for, length at most 1, or zero.</summary>
    public Vector2 ReadDirection()
    {
        var keys = Vector2.Zero;
        if (Keyboard.IsDown("W") || Keyboard.IsDown("UP")) keys.Y += 1f;
        if (Keyboard.IsDown("S") || Keyboard.IsDown("DOWN")) keys.Y -= 1f;
        if (Keyboard.IsDown("D") || Keyboard.IsDown("RIGHT")) keys.X += 1f;
        if (Keyboard.IsDown("A") || Keyboard.IsDown("LEFT")) keys.X -= 1f;
        if (keys != Vector2.Zero) return Vector2.Normalize(keys);

        var stick = Gamepad.leftStick;
        var length = stick.Length();
        if (length <= stickDeadZone) return Vector2.Zero;
        // Rescale past the dead zone so the output still spans 0 to 1.
        var scaled = MathF.Min(1f, (length - stickDeadZone) / (1f - stickDeadZone));
        return stick / length * scaled;
    }

    protected override void OnUpdate()
    {
        var joystick = JoystickManager.instance;
        var input = InputManager.instance;
        if (joystick == null || input == null) return;
        if (input.touchState != InputManager.TouchState.None)
        {
            // A finger has the joystick; the keys wait until it lifts.
            steering = false;
            return;
        }
        var direction = ReadDirection();
        if (direction == Vector2.Zero)
        {
            if (steering) joystick.screenDelta = Vector2.Zero;
            steering = false;
            return;
        }
        if (!joystick.isActive) return;
        steering = true;
        joystick.screenDelta = joystick.ApplyInputCurve(direction);
    }
}
