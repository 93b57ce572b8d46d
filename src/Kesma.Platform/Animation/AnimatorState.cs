namespace Kesma.Platform.Animation;

/// <summary>
/// One state of a layer: a clip, a 2D blend of clips, or nothing at all (a layer in an empty state leaves the
/// pose to the layers below). Its speed multiplies the clip's own pace.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitionList = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, BlendTree2D? blendTree, float speed)
    {
        this.layer = layer;
        this.name = name;
        this.clip = clip;
        this.blendTree = blendTree;
        this.speed = speed;
        nameHash = Animator.StringToHash(name);
    }

    public AnimatorLayer layer { get; }
    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? clip { get; }
    public BlendTree2D? blendTree { get; }
    public float speed { get; }

    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    /// <summary>
    /// A transition from this state. Give a trigger, an exit time or both; with neither the transition is
    /// taken at the end of the state's first pass (exit time 1).
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState to, string? trigger = null, float? exitTime = null, float duration = 0.25f) =>
        layer.controller.AddTransition(layer, this, to, trigger, exitTime, duration, transitionList);

    // ----- filled in when the controller is frozen -----

    /// <summary>One binding per clip of the state (the clip, or the blend tree's clips in order).</summary>
    internal ClipBinding[] bindings = [];
    internal AnimatorTransition[] compiledTransitions = [];
    internal bool loops;
    internal int xParameterIndex = -1;
    internal int yParameterIndex = -1;

    internal int motionCount => bindings.Length;

    public override string ToString() => $"state '{name}' of layer '{layer.name}'";
}
