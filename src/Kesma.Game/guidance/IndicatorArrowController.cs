using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;
using System.Numerics;

namespace Kesma.Game.Guidance;

/// <summary>
/// A spinning, bobbing arrow over something in the world the player should go to. It fades in the first time
/// it is shown; switching its object off only hides it, and <see cref="Remove"/> fades it out for good.
/// </summary>
public sealed class IndicatorArrowController : Behaviour
{
    public const float fadeInSeconds = 0.5f;
    public const float fadeOutSeconds = 0.5f;

    /// <summary>Half a turn a second, about the vertical.</summary>
    public const float spinDegrees = 180f;
    public const float spinSeconds = 1f;

    /// <summary>How long the faded arrow lingers before its object goes.</summary>
    public const float destroyDelay = 0.1f;

    /// <summary>The model that bobs and spins; it carries the material overrider.</summary>
    [Designer] public Transform mesh = null!;

    /// <summary>How far above its rest the model rises, in world units.</summary>
    [Designer] public float upDownLenght;

    /// <summary>Seconds of each half of the bob, up and down.</summary>
    [Designer] public float upDownDuration;

    public Sequence sq;
    public Tween rotateTween;
    public KesmaMaterialOverrider materialOverrider = null!;

    Action? fadeComplete;

    protected override void OnCreate() => materialOverrider = mesh.sceneObject.GetComponent<KesmaMaterialOverrider>()!;

    protected override void OnFirstFrame()
    {
        mesh.localPosition = Vector3.Zero;
        sq = Tweens.Sequence()
            .Append(mesh.TweenLocalPositionY(upDownLenght, upDownDuration).SetEase(Ease.InOutCubic))
            .Append(mesh.TweenLocalPositionY(0f, upDownDuration).SetEase(Ease.InOutCubic))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(mesh);
        materialOverrider.AnimateAlpha(1f, fadeInSeconds).SetEase(Ease.Linear);
        // Each pass carries on from where the last one ended, so the spin is steady rather than jumping back.
        rotateTween = mesh.TweenLocalRotation(new Vector3(0f, spinDegrees, 0f), spinSeconds)
            .SetEase(Ease.Linear)
            .SetRelative()
            .SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Fades the arrow out and then destroys it.</summary>
    public void Remove()
    {
        fadeComplete ??= OnFadeComplete;
        materialOverrider.AnimateAlpha(0f, fadeOutSeconds).SetEase(Ease.Linear).OnComplete(fadeComplete);
    }

    /// <summary>The end of <see cref="Remove"/>: the bob and spin stop where they are, and the object goes shortly after.</summary>
    public void OnFadeComplete()
    {
        sq.Kill();
        rotateTween.Kill();
        Destroy(sceneObject, destroyDelay);
    }
}
