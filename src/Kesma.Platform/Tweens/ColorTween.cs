using System.Numerics;

namespace Kesma.Platform.Tweens;

/// <summary>A colour through a getter and setter, every channel (alpha too) along the same eased path.</summary>
internal sealed class ColorTween : ValueTween
{
    readonly Func<Color> getter;
    readonly Action<Color> setter;
    readonly Vector4 given;
    Vector4 start;
    Vector4 end;

    public ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        given = to.ToVector4();
    }

    private protected override void CaptureStart()
    {
        start = getter().ToVector4();
        if (!TweenArguments.IsFinite(start)) start = isRelative ? Vector4.Zero : given;
        end = isRelative ? start + given : given;
    }

    private protected override void Apply(float progress) =>
        setter(Color.FromVector4(start * (1f - progress) + end * progress));
}
