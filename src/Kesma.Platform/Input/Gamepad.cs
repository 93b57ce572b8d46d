using System.Numerics;

namespace Kesma.Platform.Input;

/// <summary>The first gamepad's left stick, x right and y up, each −1 to 1; zero without a gamepad.</summary>
public static class Gamepad
{
    public static Vector2 leftStick { get; private set; }

    /// <summary>Set by the window each frame before the game reads it.</summary>
    public static void SetLeftStick(Vector2 value) =>
        leftStick = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Clamp(value, -Vector2.One, Vector2.One) : Vector2.Zero;

    internal static void Reset() => leftStick = Vector2.Zero;
}
