/*
 * Show, Hide or a direct write to targetAlpha only sets the goal; the after-update step then moves
 * the panel's alpha towards it and derives touch blocking from the result.
 */
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// Fades an interface panel towards a target alpha by itself; the panel takes touches only while it is
/// (almost) fully shown.
/// </summary>
public sealed class CanvasVisibilityController : Behaviour
{
    const float fadeRate = 15f;
    const float snapDistance = 0.01f;
    const float blockingAlpha = 0.99f;

    [Designer] public bool useUnscaledTime;
    [Designer] public bool startHidden;

    public PanelGroup canvas = null!;
    public float targetAlpha;

    protected override void OnCreate()
    {
        canvas = GetComponentInChildren<PanelGroup>()!;
        targetAlpha = startHidden ? 0f : 1f;
        // Alpha starts on its target, so creation itself plays no fade.
        canvas.alpha = targetAlpha;
        canvas.blocksTouches = !startHidden;
    }

    public void Show() => targetAlpha = 1f;

    public void Hide() => targetAlpha = 0f;

    protected override void OnAfterUpdate()
    {
        var dt = useUnscaledTime ? Time.realFrameTime : Time.frameTime;
        var alpha = KesmaUtilities.Decay(canvas.alpha, targetAlpha, fadeRate, dt);
        // Lands the fade exactly on its target: rising, 0.992 becomes 1; falling, 0.008 becomes 0.
        if (MathF.Abs(alpha - targetAlpha) <= snapDistance) alpha = targetAlpha;
        canvas.alpha = alpha;
        // A panel fading out gives up touches at 0.99, while still visible.
        canvas.blocksTouches = alpha > blockingAlpha;
    }
}
