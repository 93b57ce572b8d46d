using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>
/// Hops a transform's world position to an end: it travels the straight line with the tween's easing and
/// rises above it in parabolas, each topping out <c>power</c> above the line half-way through its hop.
/// </summary>
internal sealed class JumpTween : ValueTween
{
    Transform transform = null!;
    Vector3 given;
    float power;
    int jumps;
    Vector3 start;
    Vector3 end;

    public static JumpTween Make(TweenPool<JumpTween> pool, Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var t = pool.Rent();
        t.ResetBase(duration);
        t.transform = transform;
        t.given = to;
        t.power = power;
        t.jumps = Math.Max(1, jumps);
        t.start = t.end = Vector3.Zero;
        return t;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        transform = null!;
    }

    private protected override bool canIncrement => false;

    private protected override void CaptureStart()
    {
        start = transform.position;
        if (!TweenArguments.IsFinite(start)) start = isRelative ? Vector3.Zero : given;
        end = isRelative ? start + given : given;
    }

    private protected override void Apply(float progress)
    {
        var position = Mix(start, end, progress);
        float hops = Math.Clamp(progress, 0f, 1f) * jumps;
        float phase = hops >= jumps ? 0f : hops - MathF.Floor(hops);
        position.Y += 4f * power * phase * (1f - phase);
        transform.position = position;
    }
}
