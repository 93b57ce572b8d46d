/*
 * Blends a colour as a four-channel vector: CaptureStart reads the getter and fixes both ends, and
 * Apply, which relies on them, writes the mix through the setter.
 */
using System.Numerics;

namespace Kesma.Platform.Tweens;

/// <summary>A colour through a getter and setter, every channel (alpha too) along the same eased path.</summary>
internal sealed class ColorTween : ValueTween
{
    Func<Color>? getter;
    Action<Color>? setter;
    Vector4 given;
    Vector4 start;
    Vector4 end;

    public static ColorTween Make(TweenPool<ColorTween> pool, Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var t = pool.Rent();
        t.ResetBase(duration);
        t.getter = getter;
        t.setter = setter;
        t.given = to.ToVector4();
        t.start = t.end = Vector4.Zero;
        return t;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        getter = null;
        setter = null;
    }

    private protected override void CaptureStart()
    {
        start = getter!().ToVector4();
        // With an unusable start, an absolute tween holds at its target, while a relative one runs
        // from zero to the given change.
        if (!TweenArguments.IsFinite(start)) start = isRelative ? Vector4.Zero : given;
        end = isRelative ? start + given : given;
    }

    /// <summary>
    /// Progress above 1 extrapolates: 0.2 to 0.8 at 1.1 gives 0.86.
    /// </summary>
    private protected override void Apply(float progress) =>
        setter!(Color.FromVector4(start * (1f - progress) + end * progress));
}
