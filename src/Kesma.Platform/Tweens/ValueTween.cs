namespace Kesma.Platform.Tweens;

/// <summary>
/// A tween of one value along a path from its start: the pass and time become eased progress (0 at the
/// start, 1 at the end, beyond 1 for overshoot and incremental loops), and the kind turns that into a value.
/// </summary>
internal abstract class ValueTween : TweenNode
{
    private protected sealed override void RenderAt(int pass, double time)
    {
        float t = durationSeconds > 0f ? (float)Math.Clamp(time / durationSeconds, 0.0, 1.0) : 1f;
        var type = effectiveLoopType;
        // A yoyo pass going back plays the same eased path in reverse.
        if (type == LoopType.Yoyo && (pass & 1) == 1) t = 1f - t;
        float p = Easing.Evaluate(ease, t, overshoot);
        if (type == LoopType.Incremental) p += pass;
        Apply(p);
    }

    /// <summary>Writes the value at eased progress <paramref name="progress"/>.</summary>
    private protected abstract void Apply(float progress);

    /// <summary>a at 0 and b at 1 exactly, so a tween lands precisely on its end value.</summary>
    private protected static float Mix(float a, float b, float p) => a * (1f - p) + b * p;

    private protected static System.Numerics.Vector3 Mix(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float p) =>
        a * (1f - p) + b * p;
}
