using Kesma.Platform.Scenes;

namespace Kesma.Platform.Animation;

/// <summary>
/// The state machine asset an <see cref="Animator"/> plays: parameters, layers (layer 0 the base), states
/// and transitions, built in code. Every clone of a character shares one controller; each animator keeps
/// its own parameter values, states and times. The controller is frozen when the first animator plays it.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    readonly List<AnimatorParameter> parameterList = new();
    readonly Dictionary<int, int> parameterIndexById = new();
    readonly List<AnimatorLayer> layerList = new();
    ControllerPlan? plan;

    public AnimatorController(string name)
    {
        this.name = name ?? string.Empty;
        layerList.Add(new AnimatorLayer(this, 0, "Base", 1f, null));
    }

    public string name { get; }
    public bool isFrozen => plan != null;

    public IReadOnlyList<AnimatorParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorLayer> layers => layerList;
    public AnimatorLayer baseLayer => layerList[0];

    /// <summary>Adds a float parameter and returns its id (the hash of its name).</summary>
    public int AddFloat(string parameterName, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue))
        {
            AnimationWarnings.Warn($"controller '{name}': float '{parameterName}' has default {defaultValue}; it starts at 0.");
            defaultValue = 0f;
        }
        return AddParameter(parameterName, AnimatorParameterType.Float, defaultValue);
    }

    /// <summary>Adds a trigger parameter and returns its id (the hash of its name).</summary>
    public int AddTrigger(string parameterName) => AddParameter(parameterName, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// Adds a layer above the existing ones. With a mask it moves only the named bones (an upper-body layer
    /// lists the spine, arms and head); without one it may move every bone.
    /// </summary>
    public AnimatorLayer AddLayer(string layerName, float defaultWeight = 0f, IEnumerable<string>? mask = null)
    {
        ThrowIfFrozen();
        if (!float.IsFinite(defaultWeight))
        {
            AnimationWarnings.Warn($"controller '{name}': layer '{layerName}' has weight {defaultWeight}; it starts at 0.");
            defaultWeight = 0f;
        }
        var set = mask == null ? null : new HashSet<string>(mask);
        var layer = new AnimatorLayer(this, layerList.Count, layerName ?? string.Empty, Math.Clamp(defaultWeight, 0f, 1f), set);
        layerList.Add(layer);
        return layer;
    }

    public AnimatorParameter? FindParameter(string parameterName)
    {
        var p = FindParameter(Animator.StringToHash(parameterName ?? string.Empty));
        return p != null && p.name == parameterName ? p : null;
    }

    public AnimatorParameter? FindParameter(int id) =>
        parameterIndexById.TryGetValue(id, out var i) ? parameterList[i] : null;

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < layerList.Count; i++)
            if (layerList[i].name == layerName) return i;
        return -1;
    }

    // ----- for the animators -----

    /// <summary>Causes already reported for this controller, shared by all its animators.</summary>
    internal readonly WarningSet warnings = new();

    internal bool TryGetParameterIndex(int id, out int index) => parameterIndexById.TryGetValue(id, out index);

    internal AnimatorParameter GetParameterAt(int index) => parameterList[index];

    internal void ThrowIfFrozen()
    {
        // Animators size their buffers and bind bones and marks from the frozen controller once; build the
        // controller whole before anything plays it.
        if (plan != null) throw new InvalidOperationException($"Controller '{name}' is already played by an animator and can no longer change.");
    }

    internal AnimatorTransition AddTransition(AnimatorLayer layer, AnimatorState? from, AnimatorState to, string? trigger,
        float? exitTime, float duration, List<AnimatorTransition> into)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(to);
        var fromName = from?.name ?? "any state";
        if (!float.IsFinite(duration) || duration < 0f)
        {
            AnimationWarnings.Warn($"controller '{name}': transition {fromName} -> {to.name} has duration {duration}; it switches at once.");
            duration = 0f;
        }
        if (exitTime is float e && (!float.IsFinite(e) || e < 0f))
        {
            AnimationWarnings.Warn($"controller '{name}': transition {fromName} -> {to.name} has exit time {e}; it uses exit time 1.");
            exitTime = 1f;
        }
        if (string.IsNullOrEmpty(trigger) && exitTime == null)
        {
            AnimationWarnings.Warn($"controller '{name}': transition {fromName} -> {to.name} has neither trigger nor exit time; it is taken at exit time 1.");
            exitTime = 1f;
        }
        var transition = new AnimatorTransition(from, to, trigger, exitTime, duration);
        if (to.layer != layer)
        {
            // A transition cannot carry a layer into another layer's states; it is handed back but never taken.
            AnimationWarnings.Warn($"controller '{name}': transition {fromName} -> {to.name} leads out of layer '{layer.name}'; it is left out.");
            return transition;
        }
        into.Add(transition);
        return transition;
    }

    /// <summary>Freezes the controller and its clips and works out what its animators share.</summary>
    internal ControllerPlan Freeze() => plan ??= ControllerCompiler.Compile(this);

    int AddParameter(string parameterName, AnimatorParameterType type, float defaultValue)
    {
        ThrowIfFrozen();
        parameterName ??= string.Empty;
        int id = Animator.StringToHash(parameterName);
        if (parameterIndexById.TryGetValue(id, out var existing))
        {
            var p = parameterList[existing];
            if (p.name != parameterName)
                AnimationWarnings.Warn($"controller '{name}': parameter '{parameterName}' has the same id as '{p.name}'; rename one of them. '{parameterName}' is left out.");
            else if (p.type != type)
                AnimationWarnings.Warn($"controller '{name}': parameter '{parameterName}' already exists as a {p.type}; it stays one.");
            return id;
        }
        parameterIndexById.Add(id, parameterList.Count);
        parameterList.Add(new AnimatorParameter(parameterName, type, defaultValue, parameterList.Count));
        return id;
    }

    public override string ToString() => $"controller '{name}'";
}
