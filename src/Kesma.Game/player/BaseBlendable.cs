using Kesma.Platform;

namespace Kesma.Game.Player;

/// <summary>
/// A value that eases towards a target at a rate, owned by the component that steps it. The owner calls
/// <see cref="Blend"/> once per step, reads <see cref="currentValue"/> and writes <see cref="targetValue"/>.
/// </summary>
public abstract class BaseBlendable<T>
{
    public T currentValue = default!;
    public T targetValue = default!;

    /// <summary>Rate in 1/s; a negative rate is raised to 0 on the next blend.</summary>
    public float smoothing;

    public bool useUnscaledTime;

    public void Blend(float multiplier)
    {
        if (smoothing < 0f) smoothing = 0f;
        DoBlend((useUnscaledTime ? Time.realFrameTime : Time.frameTime) * multiplier);
    }

    public abstract void DoBlend(float dt);
}
