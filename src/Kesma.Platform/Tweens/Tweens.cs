using System.Numerics;

namespace Kesma.Platform.Tweens;

/// <summary>
/// Where game code makes free tweens and sequences and kills tweens by target, without holding the host.
/// The ready-made kinds are extension methods on what they move (<see cref="TransformTweens"/>,
/// <see cref="PanelGroupTweens"/>). Making a tween when no host runs throws InvalidOperationException.
/// <para>
/// After warm-up, making, advancing and finishing tweens allocates nothing in the engine: ended tweens are
/// reused, and a handle kept after its tween ended cannot reach the tween that reuses it (see
/// <see cref="Tween"/>). Delegates are the caller's: a method group or a capturing lambda is a new delegate
/// every call, so a hot caller keeps its delegates in fields.
/// </para>
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Readies completions that hand over a <typeparamref name="TState"/> (<see cref="Tween.OnComplete{TState}"/>)
    /// for a caller whose first one falls in play: the first of each state type otherwise makes its invoker then.
    /// </summary>
    public static void PrepareCallbacks<TState>() where TState : class => TweenCallback.Prepare<TState>();

    /// <summary>A number from its present value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = TweenSystem.Require();
        return system.Add(FloatTween.Accessor(system.floats, getter, setter, TweenArguments.Finite(to, nameof(to)), duration));
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = TweenSystem.Require();
        return system.Add(Vector3Tween.Accessor(system.vectors, getter, setter, TweenArguments.Finite(to, nameof(to)), duration));
    }

    /// <summary>A two-dimensional value such as an interface element's anchored position.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenArguments.Finite(new Vector3(to, 0f), nameof(to));
        var system = TweenSystem.Require();
        return system.Add(Vector3Tween.Accessor(system.vectors, getter, setter, to, duration));
    }

    /// <summary>A colour, every channel including alpha.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = TweenSystem.Require();
        return system.Add(ColorTween.Make(system.colors, getter, setter, TweenArguments.Finite(to, nameof(to)), duration));
    }

    /// <summary>A number from a fixed <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var system = TweenSystem.Require();
        return system.Add(FloatTween.From(system.floats,
            TweenArguments.Finite(from, nameof(from)), TweenArguments.Finite(to, nameof(to)), duration, onValue));
    }

    /// <summary>An empty sequence, to fill with Append, Join, AppendInterval and AppendCallback.</summary>
    public static Sequence Sequence() => TweenSystem.Require().AddSequence();

    /// <summary>
    /// Kills every tween bound to <paramref name="target"/>; for a scene object also those of its transform
    /// and components, and any sequence holding one. Returns how many were killed (0 when no host runs).
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        TweenSystem.current?.Kill(target, complete) ?? 0;

    /// <summary>Live tweens of the running host.</summary>
    public static int activeCount => TweenSystem.current?.activeCount ?? 0;
}
