using Kesma.Platform.Animation;

namespace Kesma.Content.Characters;

/// <summary>
/// The character's state machine. Layer 0 blends idle and the four walking directions over "X" (sideways) and
/// "Y" (forward); layer 1, the upper body, plays the actions over it on the chest, arms and head. Sit and death
/// are states of the base layer with no way in yet: code that needs them cross-fades to them by name.
/// </summary>
public static class CharacterAnimations
{
    public const string sideways = "X";
    public const string forward = "Y";
    public const string startSweep = "Upper_StartSweep";
    public const string startShooting = "Upper_StartShooting";
    public const string returnToIdle = "Upper_ReturnToIdle";
    public const string row = "Upper_Row";

    public const int upperBodyLayer = 1;

    public const string locomotionState = "locomotion";
    public const string sitState = "sit";
    public const string deathState = "death";
    public const string upperIdleState = "idle";
    public const string sweepState = "sweep";
    public const string shootState = "shoot";
    public const string rowState = "row";

    /// <summary>Short enough that a chop starts at once, long enough that the arm never snaps.</summary>
    public const float actionFade = 0.12f;

    static readonly Lazy<AnimatorController> shared = new(Build);

    /// <summary>The one controller every character shares (each animator keeps its own parameters and states).</summary>
    public static AnimatorController CreateController() => shared.Value;

    static AnimatorController Build()
    {
        var controller = new AnimatorController("character");
        controller.AddFloat(sideways);
        controller.AddFloat(forward);
        controller.AddTrigger(startSweep);
        controller.AddTrigger(startShooting);
        controller.AddTrigger(returnToIdle);
        controller.AddTrigger(row);

        var walking = new BlendTree2D(sideways, forward)
            .Add(CharacterClips.Idle(), 0, 0)
            .Add(CharacterClips.Walk(1), 0, 1)
            .Add(CharacterClips.Walk(-1), 0, -1)
            .Add(CharacterClips.Strafe(-1), -1, 0)
            .Add(CharacterClips.Strafe(1), 1, 0);
        var baseLayer = controller.baseLayer;
        baseLayer.defaultState = baseLayer.AddState(locomotionState, walking);
        baseLayer.AddState(sitState, CharacterClips.Sit());
        baseLayer.AddState(deathState, CharacterClips.Death());

        // Weight 0 until the game raises it for an action; the game keeps it at a sliver above 0 at rest so
        // the marks of a fading action still fire.
        var upper = controller.AddLayer("upper body", 0f, CharacterBones.upperBody);
        var idle = upper.AddState(upperIdleState);
        upper.defaultState = idle;
        var sweep = upper.AddState(sweepState, CharacterClips.Sweep());
        var shoot = upper.AddState(shootState, CharacterClips.Shoot());
        var rowing = upper.AddState(rowState, CharacterClips.Row());

        // A trigger stays set until a transition takes it. If the one that leads into the state already playing
        // were skipped, it would linger and fire long after, the moment the layer left that state (an old
        // "return to idle" cutting the next chop short). So each trigger is taken even when its state plays:
        // resting again costs nothing, and a repeated start simply begins the swing anew.
        // Returning comes first, so an end and a new start set in one frame end the old action before the new
        // one begins, rather than the other way round.
        AnyState(upper, idle, returnToIdle);
        AnyState(upper, sweep, startSweep);
        AnyState(upper, shoot, startShooting);
        AnyState(upper, rowing, row);
        return controller;
    }

    static void AnyState(AnimatorLayer layer, AnimatorState to, string trigger) =>
        layer.AddAnyStateTransition(to, trigger, duration: actionFade).canTransitionToSelf = true;
}
