using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Combat;

/// <summary>
/// A gatherable drawn as a row of stage models, from whole to stump or rubble: exactly one of them shows.
/// Each breaking hit shows the next one, shakes the model and plays the burst; regrowth pops the whole
/// model back up out of the ground with a turn.
/// </summary>
public sealed class GatherableController : BaseGatherable
{
    public const float regrowSeconds = 0.5f;
    public const float regrowTurnSeconds = 0.45f;
    public const float regrowTurnDegrees = 270f;

    /// <summary>The stage models in order: the whole tree or rock first, the stump or rubble last.</summary>
    [Designer] public SceneObject[] parts = [];

    [Designer] public ParticleEffect? particle;

    public ShakeObject? shakeObject;
    public int currentPart;

    /// <summary>Nothing reads it.</summary>
    public bool isTaken;

    Action? resetState;

    protected override void OnCreate()
    {
        base.OnCreate();
        shakeObject = GetComponentInChildren<ShakeObject>();
        resetState = ResetState;
    }

    protected override void OnFirstFrame() => ResetGatherable(true);

    /// <summary>Standing while any stage is left to break; a single stage model is never a target.</summary>
    public override bool IsValidTarget() => currentPart < parts.Length - 1;

    public override void DoTakeHit()
    {
        parts[currentPart].SetActive(false);
        parts[currentPart + 1].SetActive(true);
        currentPart++;
        shakeObject?.Shake();
        particle?.Play();
    }

    /// <summary>
    /// The whole model shows at once; while it grows back <see cref="currentPart"/> still points at the last
    /// stage, so nothing targets or hits it until the growth is done.
    /// </summary>
    public override void ResetGatherable(bool skipAnimation)
    {
        for (int i = 0; i < parts.Length; i++) parts[i].SetActive(i == 0);
        if (skipAnimation)
        {
            ResetState();
            return;
        }
        var whole = parts[0].transform;
        var scale = whole.localScale;
        whole.localScale = new Vector3(scale.X, 0f, scale.Z);
        whole.TweenScaleY(1f, regrowSeconds).SetEase(Ease.OutBack).OnComplete(resetState);
        whole.localEulerAngles = new Vector3(0f, regrowTurnDegrees, 0f);
        whole.TweenLocalRotation(Quaternion.Identity, regrowTurnSeconds);
    }

    public void ResetState()
    {
        currentPart = 0;
        navmeshObstacle?.SetActive(true);
    }
}
