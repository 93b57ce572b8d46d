namespace Kesma.Platform.Tweens;

/// <summary>
/// The easing curves. Each maps progress 0..1 to eased progress with 0 → 0 and 1 → 1 exactly; OutBack
/// passes above 1 on its way. Tweens that set no easing use <see cref="defaultEase"/>.
/// </summary>
public static class Easing
{
    /// <summary>
    /// OutQuad: quick off the mark and gentle on arrival, the usual default of tweening layers, so moves,
    /// fades and jumps that name no easing look the way their authors expect.
    /// </summary>
    public const Ease defaultEase = Ease.OutQuad;

    /// <summary>The OutBack overshoot that gives about a tenth past the end.</summary>
    public const float defaultOvershoot = 1.70158f;

    extension(Ease)
    {
        /// <summary>
        /// Eased progress at <paramref name="t"/>, clamped to 0..1 (NaN counts as 0). The overshoot only
        /// shapes OutBack; one that is not a number falls back to the standard one.
        /// </summary>
        public static float Evaluate(Ease ease, float t, float overshoot = defaultOvershoot)
        {
            if (!(t > 0f)) return 0f;
            if (t >= 1f) return 1f;
            float u = 1f - t;
            switch (ease)
            {
                case Ease.Linear: return t;
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return 1f - u * u;
                case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * u * u;
                case Ease.InCubic: return t * t * t;
                case Ease.OutCubic: return 1f - u * u * u;
                case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
                case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
                case Ease.OutBack:
                    if (!float.IsFinite(overshoot)) overshoot = defaultOvershoot;
                    // 1 + (s + 1)(t - 1)^3 + s(t - 1)^2, written around t - 1 = -u.
                    return 1f - u * u * ((overshoot + 1f) * u - overshoot);
                default:
                    return Evaluate(defaultEase, t, overshoot);
            }
        }
    }
}
