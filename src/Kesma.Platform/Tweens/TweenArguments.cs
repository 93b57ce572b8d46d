using System.Numerics;

namespace Kesma.Platform.Tweens;

/// <summary>
/// The checks every tween factory makes. Times that make no sense fall back to something harmless; values
/// that would spread NaN through the scene are refused, loudly, where the caller made them.
/// </summary>
internal static class TweenArguments
{
    /// <summary>Zero, negative or non-finite seconds count as none: the tween completes on its first advance.</summary>
    public static float Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    public static float Finite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"A tween cannot go to or by {value}.", name);
        return value;
    }

    public static Vector3 Finite(Vector3 value, string name)
    {
        if (!IsFinite(value)) throw new ArgumentException($"A tween cannot go to or by {value}.", name);
        return value;
    }

    public static Color Finite(Color value, string name)
    {
        // Channel by channel: the colour's own text form is not safe to print.
        if (!IsFinite(value.ToVector4()))
            throw new ArgumentException($"A tween cannot go to the colour ({value.r}, {value.g}, {value.b}, {value.a}).", name);
        return value;
    }

    public static Quaternion Rotation(Quaternion value, string name)
    {
        var lengthSquared = value.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
            throw new ArgumentException($"{value} is not a rotation.", name);
        return Quaternion.Normalize(value);
    }

    public static T NotNull<T>(T? value, string name) where T : class =>
        value ?? throw new ArgumentNullException(name);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);
}
