namespace Kesma.Platform.Tweens;

/// <summary>
/// How a tween's progress bends over its duration. The curves themselves are <see cref="Easing.Evaluate"/>,
/// also reachable as <c>Ease.Evaluate(ease, t)</c> for code that wants the shape without a tween.
/// </summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    InCubic = 4,
    OutCubic = 5,
    InOutCubic = 6,
    InOutSine = 7,

    /// <summary>Runs past the end and settles back; how far is the overshoot (1.70158 unless given).</summary>
    OutBack = 8,
}
