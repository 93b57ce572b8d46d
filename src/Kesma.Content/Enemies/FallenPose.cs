using System.Numerics;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Enemies;

/// <summary>
/// Shown while a character is dead, with its animation stopped: it lays the figure on its back, softly, and
/// stands it up again when hidden (the animation takes the bones back from there).
/// </summary>
public sealed class FallenPose : Behaviour
{
    const float fallSeconds = 0.5f;

    [Designer] public Transform hips = null!;

    Vector3 standingAt;
    Quaternion standingTurn;
    Tween? fall, drop;

    protected override void OnEnabled()
    {
        standingAt = hips.localPosition;
        standingTurn = hips.localRotation;
        fall = hips.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.48f) * standingTurn, fallSeconds).SetEase(Ease.OutQuad);
        drop = hips.TweenLocalPosition(new Vector3(standingAt.X, 0.28f, standingAt.Z), fallSeconds).SetEase(Ease.InQuad);
    }

    protected override void OnDisabled()
    {
        fall?.Kill();
        drop?.Kill();
        hips.localPosition = standingAt;
        hips.localRotation = standingTurn;
    }
}
