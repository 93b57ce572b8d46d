using System.Numerics;
using Kesma.Platform.Input;
using Raylib_cs;

namespace Kesma.Desktop.Window;

/// <summary>
/// Hands the window's keyboard and first gamepad to the game's input state once per frame, under the
/// same key names the play scripts use, and answers the window's own keys (screenshot, fullscreen). Every
/// press counts, a tap between two frames too: presses come from the window's press queue through a
/// <see cref="KeyLatch"/>, not from the held state alone.
/// </summary>
internal static class DesktopKeys
{
    // Keys without a name are the window's own; the game never sees them.
    static readonly (KeyboardKey key, string? name)[] watched =
    [
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
        (KeyboardKey.Up, "UP"), (KeyboardKey.Down, "DOWN"), (KeyboardKey.Left, "LEFT"), (KeyboardKey.Right, "RIGHT"),
        (KeyboardKey.Space, "SPACE"), (KeyboardKey.Enter, "ENTER"), (KeyboardKey.Escape, "ESCAPE"),
        (KeyboardKey.F2, null), (KeyboardKey.PrintScreen, null), (KeyboardKey.F11, null),
    ];

    static readonly KeyLatch latch = new(watched.Length);
    static readonly int[] presses = new int[watched.Length];
    static readonly bool[] down = new bool[watched.Length];

    public static void Poll()
    {
        Array.Clear(presses);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            int i = IndexOf((KeyboardKey)k);
            if (i >= 0) presses[i]++;
        }
        for (int i = 0; i < watched.Length; i++) down[i] = Raylib.IsKeyDown(watched[i].key);
        latch.Update(presses, down);
        for (int i = 0; i < watched.Length; i++)
        {
            if (watched[i].name is not { } name) continue;
            if (latch.WasReleased(i)) Keyboard.Release(name);
            if (latch.WasPressed(i)) Keyboard.Press(name);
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

    /// <summary>Whether a press of this watched key reached this frame (a quick tap included).</summary>
    public static bool WasPressed(KeyboardKey key)
    {
        int i = IndexOf(key);
        return i >= 0 && latch.WasPressed(i);
    }

    static int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < watched.Length; i++)
            if (watched[i].key == key) return i;
        return -1;
    }
}
