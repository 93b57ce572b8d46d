using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Holds a preview character's animator at fixed blend values, and keeps one upper-body action playing at full
/// weight, so a single frame shows the walk or the swing without any game code.
/// </summary>
public sealed class ArtPreviewDriver : Behaviour
{
    [Designer] public float sideways;
    [Designer] public float forward = 1f;

    /// <summary>A trigger of the upper-body layer to start once, or null to leave the upper body resting.</summary>
    [Designer] public string? action;

    Animator? animator;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        if (animator == null || action == null) return;
        animator.SetTrigger(action);
        animator.SetLayerWeight(1, 1f);
    }

    protected override void OnUpdate()
    {
        if (animator == null) return;
        animator.SetFloat("X", sideways);
        animator.SetFloat("Y", forward);
    }
}
