using System.Numerics;
using Kesma.Platform.Input;
using Raylib_cs;

namespace Kesma.Desktop.Window;

/// <summary>
/// Hands the window's keyboard and first gamepad to the game's input state once per frame, under the
/// same key names the play scripts use.
/// </summary>
internal static class DesktopKeys
{
    static readonly (KeyboardKey key, string name)[] watched =
    [
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
        (KeyboardKey.Up, "UP"), (KeyboardKey.Down, "DOWN"), (KeyboardKey.Left, "LEFT"), (KeyboardKey.Right, "RIGHT"),
        (KeyboardKey.Space, "SPACE"), (KeyboardKey.Enter, "ENTER"), (KeyboardKey.Escape, "ESCAPE"),
    ];

    static readonly bool[] wasDown = new bool[watched.Length];

    public static void Poll()
    {
        for (int i = 0; i < watched.Length; i++)
        {
            var down = Raylib.IsKeyDown(watched[i].key);
            if (down == wasDown[i]) continue;
            wasDown[i] = down;
            if (down) Keyboard.Press(watched[i].name);
            else Keyboard.Release(watched[i].name);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            // The pad reports y down; the game's screen directions have y up.
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            Gamepad.SetLeftStick(new Vector2(x, y));
        }
        else
        {
            Gamepad.SetLeftStick(Vector2.Zero);
        }
    }
}
