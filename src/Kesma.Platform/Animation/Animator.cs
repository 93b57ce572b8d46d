using System.Numerics;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Animation;

/// <summary>
/// Plays a controller on the bones below its object. Once per frame, after the routines, the animation system
/// advances it: each layer takes at most one transition, its states' times move on, the clips are blended
/// (cross-fades within a layer, then layers over each other by weight and mask) and the local positions and
/// rotations of the bones are written. Then the timing marks passed in that frame call their operations on
/// the components of this object, in the order they were passed.
/// <para>
/// Which marks fire: those of every clip that had weight during the frame. During a cross-fade both states
/// fire theirs (the sweep that fades out still closes its damage window if it gets there); the clips of a
/// blend fire only while they have weight (no sideways footsteps when walking straight); a layer at weight 0
/// keeps its state machine running but fires nothing, since it shows nothing (the character keeps its
/// upper-body layer at 0.01 at rest for that reason). A frozen pose that an interrupted fade starts from
/// fires nothing.
/// </para>
/// <para>
/// Bones are the descendants named by the clips, found once at the first frame played; a channel no clip
/// covers at the moment falls back to the pose the bone had then. Bones no clip keys are never written.
/// Switching the animator off, or its object, stops it where it is; switching it back on resumes there.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The state machine to play; every clone of a character shares one.</summary>
    [Designer] public AnimatorController? controller;

    [Designer] float playbackSpeed = 1f;

    AnimatorController? bound;
    ControllerPlan? plan;
    float[] floats = [];
    bool[] triggers = [];
    LayerPlayer[] layers = [];
    MarkPassList passes = new(0);
    MarkReceiver?[] receivers = [];
    bool[] emptyWarned = [];
    int receiversComponentCount;
    Transform?[] bones = [];
    Vector3[] restPositions = [];
    Quaternion[] restRotations = [];
    Vector3[] finalPositions = [];
    Quaternion[] finalRotations = [];
    bool bonesBound;
    bool warnedNoController;
    bool warnedSpeed;
    bool warnedNegativeSpeed;

    internal AnimationSystem? system;

    /// <summary>
    /// The stable id of a parameter or state name (FNV-1a over its characters), the same in every run, so the
    /// game can hash the names it sets every frame once, at start-up.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name ?? string.Empty)
            {
                hash ^= c;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }

    /// <summary>Multiplies every layer's pace and every cross-fade. Not negative: NaN is refused, below 0 is 0.</summary>
    public float speed
    {
        get => playbackSpeed;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                playbackSpeed = value;
                return;
            }
            if (value < 0f)
            {
                // Clips do not play backwards (their marks would have to fire in reverse); stopping is the
                // nearest sound reading.
                if (!warnedNegativeSpeed) AnimationWarnings.Warn($"animator on '{name}' was given speed {value}; it plays at 0.");
                warnedNegativeSpeed = true;
                playbackSpeed = 0f;
                return;
            }
            if (!warnedSpeed) AnimationWarnings.Warn($"animator on '{name}' was given speed {value}; it keeps {playbackSpeed}.");
            warnedSpeed = true;
        }
    }

    public int layerCount => EnsureBound() ? layers.Length : 0;

    // ----- parameters -----

    public void SetFloat(int id, float value) => SetFloatCore(id, value, null);
    public void SetFloat(string parameterName, float value) => SetFloatCore(StringToHash(parameterName), value, parameterName);

    public float GetFloat(int id) => GetFloatCore(id, null);
    public float GetFloat(string parameterName) => GetFloatCore(StringToHash(parameterName), parameterName);

    /// <summary>Sets a trigger; it stays set until a transition takes it (or it is reset).</summary>
    public void SetTrigger(int id) => SetTriggerCore(id, null, true);
    public void SetTrigger(string parameterName) => SetTriggerCore(StringToHash(parameterName), parameterName, true);

    public void ResetTrigger(int id) => SetTriggerCore(id, null, false);
    public void ResetTrigger(string parameterName) => SetTriggerCore(StringToHash(parameterName), parameterName, false);

    public bool IsTriggerSet(int id)
    {
        int i = IndexOf(id, null, AnimatorParameterType.Trigger);
        return i >= 0 && triggers[i];
    }

    public bool IsTriggerSet(string parameterName)
    {
        int i = IndexOf(StringToHash(parameterName), parameterName, AnimatorParameterType.Trigger);
        return i >= 0 && triggers[i];
    }

    // ----- layers and states -----

    /// <summary>Weight of a layer above the base, 0..1 (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!IsLayer(layer)) return;
        if (layer == 0)
        {
            if (bound!.warnings.First(WarningKind.BaseLayerWeight, 0))
                AnimationWarnings.Warn($"controller '{bound.name}': the base layer always has weight 1; setting it on '{name}' does nothing.");
            return;
        }
        if (!float.IsFinite(weight))
        {
            if (bound!.warnings.First(WarningKind.RefusedLayerWeight, layer))
                AnimationWarnings.Warn($"controller '{bound.name}': weight {weight} for layer {layer} refused on '{name}'; the layer keeps its weight.");
            return;
        }
        layers[layer].weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => IsLayer(layer) ? layers[layer].weight : 0f;

    public int GetLayerIndex(string layerName) => EnsureBound() ? bound!.GetLayerIndex(layerName) : -1;

    /// <summary>
    /// The state the layer is in; during a cross-fade that is the state it is fading to. Empty when there is
    /// none.
    /// </summary>
    public string GetCurrentStateName(int layer = 0) => IsLayer(layer) ? layers[layer].current?.name ?? string.Empty : string.Empty;

    public bool IsInState(int layer, string stateName) =>
        IsLayer(layer) && layers[layer].current is { } s && s.name == stateName;

    public bool IsInState(int layer, int stateNameHash) =>
        IsLayer(layer) && layers[layer].current is { } s && s.nameHash == stateNameHash;

    /// <summary>Normalized time of the current state: 0 at its start, 1 after one pass, counting on past 1.</summary>
    public float GetNormalizedTime(int layer = 0) => IsLayer(layer) ? (float)layers[layer].time : 0f;

    public bool IsInTransition(int layer = 0) => IsLayer(layer) && layers[layer].isFading;

    /// <summary>Switches the layer to a state at once (no fade), at a normalized time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = FindState(stateName, layer);
        if (state == null) return;
        layers[layer].Jump(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Fades the layer to a state from its start over <paramref name="duration"/> seconds, as a transition would.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        var state = FindState(stateName, layer);
        if (state == null) return;
        layers[layer].CrossFade(state, float.IsFinite(duration) ? duration : 0f);
    }

    // ----- lifecycle -----

    /// <summary>
    /// The controller's players and the marks' receivers are made with the animator, not in the frame it first
    /// plays (a camp of raiders waking as the player comes near); the bones and their rest pose wait for that frame.
    /// </summary>
    protected override void OnCreate()
    {
        if (controller == null || !EnsureBound()) return;
        BindReceivers();
    }

    protected override void OnEnabled()
    {
        system ??= GameHost.current?.GetSystem<AnimationSystem>();
        system?.Add(this);
    }

    protected override void OnDisabled() => system?.Remove(this);

    // ----- the frame -----

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds. Called by the animation system.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Advance(float deltaTime)
    {
        if (!EnsureBound()) return;
        if (!bonesBound) BindBones();
        float dt = deltaTime * playbackSpeed;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;

        // Locals: a mark's operation may swap the controller, which replaces these arrays.
        var frameLayers = layers;
        var framePasses = passes;
        framePasses.Clear();
        for (int l = 0; l < frameLayers.Length; l++) frameLayers[l].Step(dt, floats, triggers, framePasses);
        for (int l = 0; l < frameLayers.Length; l++) frameLayers[l].ComputePose();
        WritePose();
        FireMarks(framePasses, receivers);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void WritePose()
    {
        var p = plan!;
        foreach (var s in p.positionSlots) finalPositions[s] = restPositions[s];
        foreach (var s in p.rotationSlots) finalRotations[s] = restRotations[s];
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            if (!layer.poseValid) continue;
            // Each layer overrides what lies below it by its weight, and only as far as its clips cover a bone.
            float layerWeight = l == 0 ? 1f : layer.weight;
            var lp = layer.layerPlan;
            foreach (var s in lp.positionSlots)
            {
                float a = layerWeight * Math.Min(1f, layer.positionCover[s]);
                if (a <= 0f) continue;
                finalPositions[s] = a >= 1f ? layer.positions[s] : Vector3.Lerp(finalPositions[s], layer.positions[s], a);
            }
            foreach (var s in lp.rotationSlots)
            {
                float a = layerWeight * Math.Min(1f, layer.rotationCover[s]);
                if (a <= 0f) continue;
                finalRotations[s] = a >= 1f ? layer.rotations[s] : Quaternion.Slerp(finalRotations[s], layer.rotations[s], a);
            }
        }
        foreach (var s in p.positionSlots)
        {
            var bone = bones[s];
            if (bone != null && !bone.sceneObject.IsDestroyed) bone.localPosition = finalPositions[s];
        }
        foreach (var s in p.rotationSlots)
        {
            var bone = bones[s];
            if (bone != null && !bone.sceneObject.IsDestroyed) bone.localRotation = finalRotations[s];
        }
    }

    const int MaxLoopsPerFrame = 64;

    /// <summary>
    /// Fires the marks each clip passed this frame, clip by clip in the order the layers played them: a mark
    /// fires when a frame's stretch [from, to) of normalized time holds one of its passes, so a looping clip
    /// fires it once per loop and a long frame fires every mark it stepped over, in order, across the wrap.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void FireMarks(MarkPassList framePasses, MarkReceiver?[] frameReceivers)
    {
        for (int p = 0; p < framePasses.count; p++)
        {
            var pass = framePasses[p];
            var clip = pass.binding.clip;
            var marks = clip.timingMarks;
            double length = clip.length;
            if (!clip.looping)
            {
                for (int m = 0; m < marks.Count; m++)
                {
                    double at = marks[m].time / length;
                    if (pass.from <= at && at < pass.to) Fire(pass.binding, m, frameReceivers);
                }
                continue;
            }
            long lastLoop = (long)Math.Floor(pass.to);
            // One loop back, so a mark at the very end of a pass fires when play reaches it.
            long firstLoop = Math.Max(0L, (long)Math.Floor(pass.from) - 1);
            if (lastLoop - firstLoop > MaxLoopsPerFrame)
            {
                if (bound!.warnings.First("loops:" + clip.name))
                    AnimationWarnings.Warn($"clip '{clip.name}' looped more than {MaxLoopsPerFrame} times in one frame on '{name}'; only the marks of the last {MaxLoopsPerFrame} loops fire.");
                firstLoop = lastLoop - MaxLoopsPerFrame;
            }
            for (long loop = firstLoop; loop <= lastLoop; loop++)
            {
                for (int m = 0; m < marks.Count; m++)
                {
                    double at = loop + marks[m].time / length;
                    if (pass.from <= at && at < pass.to) Fire(pass.binding, m, frameReceivers);
                }
            }
        }
    }

    void Fire(ClipBinding binding, int markIndex, MarkReceiver?[] frameReceivers)
    {
        int op = binding.operationByMark[markIndex];
        var mark = binding.clip.timingMarks[markIndex];
        var receiver = frameReceivers[op];
        // Bound ahead at the first frame played (see BindBones); a component added or removed since then
        // is seen at the next mark, as if the marks were bound at their first pass.
        if (receiver != null && receiversComponentCount != sceneObject.componentCount)
        {
            Array.Clear(frameReceivers);
            receiversComponentCount = sceneObject.componentCount;
            receiver = null;
        }
        if (receiver == null)
        {
            receiver = MarkReceiver.Bind(sceneObject, mark.operation, mark.argumentKind);
            frameReceivers[op] = receiver;
            receiversComponentCount = sceneObject.componentCount;
        }
        if (receiver.count == 0 && !emptyWarned[op])
        {
            emptyWarned[op] = true;
            if (bound!.warnings.First("mark:" + mark.operation))
                AnimationWarnings.Warn($"no component on '{name}' has an operation '{mark.operation}' for the timing mark of clip '{binding.clip.name}'; the mark does nothing.");
        }
        receiver.Invoke(mark, system);
    }

    // ----- binding -----

    bool EnsureBound()
    {
        if (controller == null)
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                AnimationWarnings.Warn($"animator on '{name}' has no controller; it does nothing.");
            }
            return false;
        }
        if (!ReferenceEquals(controller, bound)) Bind(controller);
        return true;
    }

    void Bind(AnimatorController c)
    {
        var p = c.Freeze();
        bound = c;
        plan = p;
        int parameterCount = c.parameters.Count;
        floats = new float[parameterCount];
        triggers = new bool[parameterCount];
        for (int i = 0; i < parameterCount; i++) floats[i] = c.GetParameterAt(i).defaultValue;
        int boneCount = p.boneNames.Length;
        layers = new LayerPlayer[p.layers.Length];
        for (int l = 0; l < layers.Length; l++) layers[l] = new LayerPlayer(p.layers[l], boneCount);
        passes = new MarkPassList(p.maxMarkPasses);
        receivers = new MarkReceiver?[p.operationNames.Length];
        emptyWarned = new bool[p.operationNames.Length];
        bones = new Transform?[boneCount];
        restPositions = new Vector3[boneCount];
        restRotations = new Quaternion[boneCount];
        finalPositions = new Vector3[boneCount];
        finalRotations = new Quaternion[boneCount];
        bonesBound = false;
    }

    /// <summary>
    /// Finds every bone the controller's clips key, once, at the first frame played, and takes its pose then
    /// as the rest pose that channels no clip covers fall back to.
    /// </summary>
    void BindBones()
    {
        bonesBound = true;
        // The marks' operations too, unless creation bound them: binding looks through the components, and a
        // raider's first swing should not be the frame that pays for it.
        BindReceivers();
        var names = plan!.boneNames;
        for (int i = 0; i < names.Length; i++)
        {
            var bone = transform.FindDeep(names[i]);
            bones[i] = bone;
            if (bone == null)
            {
                if (bound!.warnings.First("bone:" + names[i]))
                    AnimationWarnings.Warn($"controller '{bound.name}': no bone named '{names[i]}' below '{name}'; its keys are skipped.");
                restRotations[i] = Quaternion.Identity;
                continue;
            }
            restPositions[i] = bone.localPosition;
            restRotations[i] = bone.localRotation;
        }
    }

    void BindReceivers()
    {
        var operations = plan!.operationNames;
        for (int op = 0; op < operations.Length; op++)
            receivers[op] ??= MarkReceiver.Bind(sceneObject, operations[op], plan.operationKinds[op]);
        receiversComponentCount = sceneObject.componentCount;
    }

    bool IsLayer(int layer)
    {
        if (!EnsureBound()) return false;
        if ((uint)layer < (uint)layers.Length) return true;
        if (bound!.warnings.First(WarningKind.UnknownLayer, layer))
            AnimationWarnings.Warn($"controller '{bound.name}' has no layer {layer} (it has {layers.Length}); the call on '{name}' does nothing.");
        return false;
    }

    AnimatorState? FindState(string stateName, int layer)
    {
        if (!IsLayer(layer)) return null;
        var state = bound!.layers[layer].FindState(stateName);
        if (state == null && bound.warnings.First($"state:{layer}:{stateName}"))
            AnimationWarnings.Warn($"controller '{bound.name}': layer {layer} has no state '{stateName}'; the call on '{name}' does nothing.");
        return state;
    }

    int IndexOf(int id, string? parameterName, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        var c = bound!;
        if (!c.TryGetParameterIndex(id, out int index) || (parameterName != null && c.GetParameterAt(index).name != parameterName))
        {
            if (c.warnings.First(WarningKind.UnknownParameter, id))
                AnimationWarnings.Warn($"controller '{c.name}' has no parameter {Describe(id, parameterName)}; the call on '{name}' does nothing.");
            return -1;
        }
        var parameter = c.GetParameterAt(index);
        if (parameter.type != type)
        {
            if (c.warnings.First(WarningKind.WrongParameterType, id))
                AnimationWarnings.Warn($"controller '{c.name}': '{parameter.name}' is a {parameter.type}, not a {type}; the call on '{name}' does nothing.");
            return -1;
        }
        return index;
    }

    void SetFloatCore(int id, float value, string? parameterName)
    {
        int i = IndexOf(id, parameterName, AnimatorParameterType.Float);
        if (i < 0) return;
        if (!float.IsFinite(value))
        {
            // A NaN that got into a blend would spread into every bone of the pose.
            if (bound!.warnings.First(WarningKind.RefusedValue, id))
                AnimationWarnings.Warn($"controller '{bound.name}': {value} for '{bound.GetParameterAt(i).name}' refused on '{name}'; it keeps {floats[i]}.");
            return;
        }
        floats[i] = value;
    }

    float GetFloatCore(int id, string? parameterName)
    {
        int i = IndexOf(id, parameterName, AnimatorParameterType.Float);
        return i < 0 ? 0f : floats[i];
    }

    void SetTriggerCore(int id, string? parameterName, bool value)
    {
        int i = IndexOf(id, parameterName, AnimatorParameterType.Trigger);
        if (i >= 0) triggers[i] = value;
    }

    static string Describe(int id, string? parameterName) => parameterName != null ? $"'{parameterName}'" : $"with id {id}";
}
