namespace Kesma.Platform.Animation;

/// <summary>
/// A state machine of its own over some of the bones. Layer 0 is the base and always counts fully; each
/// further layer overrides the layers below it, on the bones of its mask, by its weight.
/// </summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorTransition> anyStateList = new();
    AnimatorState? defaultStateValue;

    internal AnimatorLayer(AnimatorController controller, int index, string name, float defaultWeight, HashSet<string>? mask)
    {
        this.controller = controller;
        this.index = index;
        this.name = name;
        this.defaultWeight = defaultWeight;
        this.mask = mask;
    }

    public AnimatorController controller { get; }
    public int index { get; }
    public string name { get; }

    /// <summary>The weight an animator starts with (the base layer always has 1).</summary>
    public float defaultWeight { get; }

    /// <summary>Names of the bones this layer may move; null lets it move every bone.</summary>
    public IReadOnlySet<string>? mask { get; }

    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyStateList;

    /// <summary>Where the layer starts; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue;
        set
        {
            controller.ThrowIfFrozen();
            if (value != null && value.layer != this)
            {
                AnimationWarnings.Warn($"controller '{controller.name}': {value} cannot be the default state of layer '{name}'; the default stays {defaultStateValue?.name ?? "unset"}.");
                return;
            }
            defaultStateValue = value;
        }
    }

    /// <summary>A state playing one clip, or an empty state when the clip is null.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f) =>
        AddStateCore(name, clip, null, speed);

    public AnimatorState AddState(string name, BlendTree2D blendTree, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(blendTree);
        return AddStateCore(name, null, blendTree, speed);
    }

    /// <summary>A transition taken from whatever state the layer is in (checked before the state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, string? trigger = null, float? exitTime = null, float duration = 0.25f) =>
        controller.AddTransition(this, null, to, trigger, exitTime, duration, anyStateList);

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in stateList)
            if (s.name == stateName) return s;
        return null;
    }

    AnimatorState AddStateCore(string stateName, AnimationClip? clip, BlendTree2D? tree, float speed)
    {
        controller.ThrowIfFrozen();
        stateName ??= string.Empty;
        if (!float.IsFinite(speed) || speed < 0f)
        {
            AnimationWarnings.Warn($"controller '{controller.name}': state '{stateName}' has speed {speed}; it plays at speed 1.");
            speed = 1f;
        }
        if (FindState(stateName) != null)
            AnimationWarnings.Warn($"controller '{controller.name}': layer '{name}' already has a state '{stateName}'; looking it up by name finds the first one.");
        var state = new AnimatorState(this, stateName, clip, tree, speed);
        stateList.Add(state);
        defaultStateValue ??= state;
        return state;
    }

    public override string ToString() => $"layer {index} '{name}'";
}
