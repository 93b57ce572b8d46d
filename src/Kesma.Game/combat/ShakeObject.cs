using System.Collections;
using System.Numerics;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Combat;

/// <summary>
/// The wobble of a hit gatherable's model: shakes of scale, rotation and position as the designer picks,
/// each followed by a short settle back to rest so overlapping shakes never leave the model askew.
/// </summary>
public sealed class ShakeObject : Behaviour
{
    public const float fixBackSeconds = 0.2f;

    [Designer] public bool pos;
    [Designer] public bool rot;
    [Designer] public bool scale;

    [Designer] public float scaleDuration;
    [Designer] public float scaleStrenght;
    [Designer] public int scaleVibrato;
    [Designer] public float scaleRandomness;

    [Designer] public float posDuration;
    [Designer] public float posStrenght;
    [Designer] public int posVibrato;
    [Designer] public float posRandomness;

    [Designer] public float rotDuration;
    [Designer] public float rotStrenght;
    [Designer] public int rotVibrato;
    [Designer] public float rotRandomness;

    WaitSeconds? scaleWait;
    WaitSeconds? rotationWait;

    protected override void OnCreate()
    {
        scaleWait = Wait.Seconds(scaleDuration);
        rotationWait = Wait.Seconds(rotDuration);
        var gatherable = GetComponentInParent<BaseGatherable>(includeInactive: true);
        if (gatherable != null) gatherable.HitTakenEvent += OnGatherableHit;
    }

    public void OnGatherableHit(BaseGatherable gatherable) => Shake();

    public void Shake()
    {
        if (scale)
        {
            transform.TweenShakeScale(scaleDuration, scaleStrenght, scaleVibrato, scaleRandomness, fadeOut: true);
            // The settle of FixScaleBack as a delayed tween, which reads its start when the delay is over just
            // as the routine does after its wait: a hit then costs no routine, iterator or handle.
            transform.TweenScale(Vector3.One, fixBackSeconds).SetDelay(scaleDuration);
        }
        if (rot)
        {
            transform.TweenShakeRotation(rotDuration, rotStrenght, rotVibrato, rotRandomness, fadeOut: true);
            transform.TweenRotation(Quaternion.Identity, fixBackSeconds).SetDelay(rotDuration);
        }
        if (pos) transform.TweenShakePosition(posDuration, posStrenght, posVibrato, posRandomness, fadeOut: true, snapping: false);
    }

    /// <summary>The settle after a scale shake, as a routine for a caller that wants to wait on it.</summary>
    public IEnumerator FixScaleBack()
    {
        yield return scaleWait;
        transform.TweenScale(Vector3.One, fixBackSeconds);
    }

    /// <summary>The settle after a rotation shake, as a routine for a caller that wants to wait on it.</summary>
    public IEnumerator FixRotationBack()
    {
        yield return rotationWait;
        transform.TweenRotation(Quaternion.Identity, fixBackSeconds);
    }
}
