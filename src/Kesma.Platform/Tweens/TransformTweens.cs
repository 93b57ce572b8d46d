using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>
/// Tweens of a transform, bound to it: they die, without completing, once its object is destroyed. Every
/// start value is read when the tween starts. Shakes and punches use local values, run linear unless
/// given an easing and always end exactly where they began.
/// </summary>
public static class TransformTweens
{
    // ----- position -----

    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Add(transform, Vector3Tween.Channel(Pools(transform).vectors, transform, TransformChannel.Position, TweenArguments.Finite(to, nameof(to)), duration));

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Add(transform, Vector3Tween.Channel(Pools(transform).vectors, transform, TransformChannel.LocalPosition, TweenArguments.Finite(to, nameof(to)), duration));

    public static Tween TweenPositionX(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.Position, 0, to, duration);
    public static Tween TweenPositionY(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.Position, 1, to, duration);
    public static Tween TweenPositionZ(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.Position, 2, to, duration);

    public static Tween TweenLocalPositionX(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalPosition, 0, to, duration);
    public static Tween TweenLocalPositionY(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalPosition, 1, to, duration);
    public static Tween TweenLocalPositionZ(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalPosition, 2, to, duration);

    // ----- scale -----

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Add(transform, Vector3Tween.Channel(Pools(transform).vectors, transform, TransformChannel.LocalScale, TweenArguments.Finite(to, nameof(to)), duration));

    /// <summary>The same scale on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        TweenScale(transform, new Vector3(TweenArguments.Finite(to, nameof(to))), duration);

    public static Tween TweenScaleX(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalScale, 0, to, duration);
    public static Tween TweenScaleY(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalScale, 1, to, duration);
    public static Tween TweenScaleZ(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalScale, 2, to, duration);

    // ----- rotation -----

    /// <summary>To a world rotation, the short way. Relative: turns by <paramref name="to"/> from the start.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Add(transform, RotationTween.ToRotation(Pools(transform).rotations, transform, true, TweenArguments.Rotation(to, nameof(to)), duration));

    /// <summary>
    /// To world Euler degrees, the short way. Relative: adds the degrees to the start's angles and turns
    /// through them as written, however many turns that makes.
    /// </summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Add(transform, RotationTween.ToEuler(Pools(transform).rotations, transform, true, TweenArguments.Finite(eulerDegrees, nameof(eulerDegrees)), duration));

    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Add(transform, RotationTween.ToRotation(Pools(transform).rotations, transform, false, TweenArguments.Rotation(to, nameof(to)), duration));

    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Add(transform, RotationTween.ToEuler(Pools(transform).rotations, transform, false, TweenArguments.Finite(eulerDegrees, nameof(eulerDegrees)), duration));

    // ----- jumps -----

    /// <summary>One hop to a world position, topping out <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 to, float jumpPower, float duration) =>
        TweenJump(transform, to, jumpPower, 1, duration);

    /// <summary>
    /// <paramref name="jumps"/> hops (at least one) to a world position; the easing moves along the line and
    /// each hop is a parabola <paramref name="jumpPower"/> high above it. Ends exactly at the end.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration)
    {
        Check(transform);
        return Add(transform, JumpTween.Make(Pools(transform).jumps, transform, TweenArguments.Finite(to, nameof(to)),
            TweenArguments.Finite(jumpPower, nameof(jumpPower)), jumps, duration));
    }

    // ----- shakes -----

    /// <summary>
    /// Shakes the local position within <paramref name="strength"/> of its start. Vibrato is direction changes
    /// per second, randomness (0-180) how many degrees each new direction may stray from straight back,
    /// fade out shrinks the shake to nothing by the end, and snapping moves by whole units only.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Shake(transform, ShakeTween.Kind.Position, duration, new Vector3(TweenArguments.Finite(strength, nameof(strength))), vibrato, randomness, fadeOut, snapping);

    /// <summary>As the other position shake, with its own strength per axis; an axis of 0 stays still.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Shake(transform, ShakeTween.Kind.Position, duration, TweenArguments.Finite(strength, nameof(strength)), vibrato, randomness, fadeOut, snapping);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about each axis.</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeTween.Kind.Rotation, duration, new Vector3(TweenArguments.Finite(strength, nameof(strength))), vibrato, randomness, fadeOut, false);

    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeTween.Kind.Rotation, duration, TweenArguments.Finite(strength, nameof(strength)), vibrato, randomness, fadeOut, false);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on each axis.</summary>
    public static Tween TweenShakeScale(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeTween.Kind.Scale, duration, new Vector3(TweenArguments.Finite(strength, nameof(strength))), vibrato, randomness, fadeOut, false);

    public static Tween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeTween.Kind.Scale, duration, TweenArguments.Finite(strength, nameof(strength)), vibrato, randomness, fadeOut, false);

    // ----- punches -----

    /// <summary>
    /// Kicks the local scale towards start + <paramref name="punch"/> and lets it swing back and settle.
    /// Vibrato is swings per second; elasticity (0-1) how far each swing passes back beyond the start.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchTween.Kind.Scale, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchTween.Kind.Position, punch, duration, vibrato, elasticity);

    // ----- shared -----

    static Tween Axis(Transform transform, TransformChannel channel, int axis, float to, float duration)
    {
        Check(transform);
        return Add(transform, FloatTween.Axis(Pools(transform).floats, transform, channel, axis, TweenArguments.Finite(to, nameof(to)), duration));
    }

    static Tween Shake(Transform transform, ShakeTween.Kind kind, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, bool snapping)
    {
        Check(transform);
        TweenArguments.Finite(randomness, nameof(randomness));
        return Add(transform, ShakeTween.Make(Pools(transform).shakes, transform, kind, duration, strength, vibrato, randomness, fadeOut, snapping));
    }

    static Tween Punch(Transform transform, PunchTween.Kind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Check(transform);
        return Add(transform, PunchTween.Make(Pools(transform).punches, transform, kind, TweenArguments.Finite(punch, nameof(punch)), duration, vibrato,
            TweenArguments.Finite(elasticity, nameof(elasticity))));
    }

    static void Check(Transform transform) => ArgumentNullException.ThrowIfNull(transform);

    /// <summary>The running system, whose free lists the tween comes from (throws when no host runs).</summary>
    static TweenSystem Pools(Transform transform)
    {
        Check(transform);
        return TweenSystem.Require();
    }

    static Tween Add(Transform transform, TweenNode tween) => TweenSystem.Require().Add(tween).SetTarget(transform);
}
