using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// Starts the character's upper-body actions (sweeps, shots, rowing) and blends the upper-body layer in
/// while one runs and out afterwards.
/// </summary>
public sealed class CharacterAnimator : Behaviour
{
    const int upperBodyLayer = 1;
    const float blendRate = 15f;

    // The layer never rests at exactly zero, so its timing marks keep firing and it never has to restart.
    const float restingWeight = 0.01f;

    public float targetUpperWeight;
    public float currentUpperWeight;
    public Animator animator = null!;

    protected override void OnCreate() => animator = GetComponentInChildren<Animator>(includeInactive: true)!;

    public void StartAttackAnimation() => StartAction("Upper_StartSweep", 1f);
    public void StartShootAnimation() => StartAction("Upper_StartShooting", 1f);
    public void StartRowAnimation() => StartAction("Upper_Row", 1f);
    public void EndAttackAnimation() => StartAction("Upper_ReturnToIdle", 0f);

    void StartAction(string trigger, float weight)
    {
        targetUpperWeight = weight;
        animator.SetTrigger(trigger);
    }

    protected override void OnUpdate()
    {
        if (KesmaUtilities.Approximately(currentUpperWeight, targetUpperWeight)) return;
        currentUpperWeight += (targetUpperWeight - currentUpperWeight) * Math.Clamp(blendRate * Time.frameTime, 0f, 1f);
        animator.SetLayerWeight(upperBodyLayer, MathF.Max(currentUpperWeight, restingWeight));
    }
}
