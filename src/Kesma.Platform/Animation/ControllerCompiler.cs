/*
 * Compiles a controller in two passes over its layers and states, when AnimatorController.Freeze
 * first needs a plan. The first pass numbers the bones; the second freezes and binds the clips,
 * gathers the bone channels each layer moves and resolves parameter names to indices. Shared
 * arrays are returned in a ControllerPlan, while bindings, loop flags and indices are written onto
 * the states and transitions themselves. Bone numbering must be complete before the first binding,
 * because binding arrays are sized by it. A parameter name that does not resolve gives a warning
 * and a negative index, not an exception.
 */
namespace Kesma.Platform.Animation;

/// <summary>
/// Turns a controller built by name into numbers once: bone slots, per-layer channel lists, clip bindings,
/// mark operations, trigger and blend parameter indices. Everything a frame needs is then an array index.
/// </summary>
internal static class ControllerCompiler
{
    public static ControllerPlan Compile(AnimatorController controller)
    {
        var boneSlots = new Dictionary<string, int>();
        var boneNames = new List<string>();
        var operations = new Dictionary<(string, MarkArgumentKind), int>();
        var operationNames = new List<string>();
        var operationKinds = new List<MarkArgumentKind>();
        // Keyed by instance, so a clip used by several states or layers is bound once and they
        // share the binding.
        var bindings = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);

        // Slots first, so every binding is as long as the final bone list.
        foreach (var layer in controller.layers)
            foreach (var state in layer.states)
                foreach (var clip in ClipsOf(state))
                    for (int c = 0; c < clip.curveCount; c++)
                    {
                        var bone = clip.GetBoneName(c);
                        // The count is the next free slot, and the name is appended only when the
                        // bone is new, so boneNames[slot] stays in step with boneSlots.
                        if (boneSlots.TryAdd(bone, boneNames.Count)) boneNames.Add(bone);
                    }

        var layerPlans = new LayerPlan[controller.layers.Count];
        var allPositions = new SortedSet<int>();
        var allRotations = new SortedSet<int>();
        foreach (var layer in controller.layers)
        {
            // Sorted sets drop repeats and yield slots in ascending order. Positions and rotations
            // are kept apart because a curve may have keys for only one of them.
            var positions = new SortedSet<int>();
            var rotations = new SortedSet<int>();
            int maxMotions = 0;
            foreach (var state in layer.states)
            {
                var clips = ClipsOf(state).ToArray();
                // Follows the order of ClipsOf, so for a blend tree bindings[i] belongs to the
                // clip whose weight ComputeWeights writes at i.
                state.bindings = new ClipBinding[clips.Length];
                for (int i = 0; i < clips.Length; i++)
                {
                    var clip = clips[i];
                    clip.Freeze();
                    if (!bindings.TryGetValue(clip, out var binding))
                    {
                        binding = Bind(clip, boneSlots, operations, operationNames, operationKinds);
                        bindings.Add(clip, binding);
                    }
                    state.bindings[i] = binding;
                    for (int c = 0; c < clip.curveCount; c++)
                    {
                        var bone = clip.GetBoneName(c);
                        // The mask trims only the layer's channel lists. The binding still maps
                        // every bone of the clip, which lets layers with different masks share it.
                        if (layer.mask != null && !layer.mask.Contains(bone)) continue;
                        var curve = clip.GetCurve(c);
                        if (curve.hasPosition) positions.Add(boneSlots[bone]);
                        if (curve.hasRotation) rotations.Add(boneSlots[bone]);
                    }
                }
                // A blend state loops when any of its clips does; its clips share one normalized time.
                state.loops = clips.Any(static c => c.looping);
                maxMotions = Math.Max(maxMotions, clips.Length);
                ResolveBlendParameters(controller, state);
                // The array is a copy but holds the same transition objects, so the trigger
                // indices resolved below show through it.
                state.compiledTransitions = state.transitionList.ToArray();
            }
            foreach (var t in layer.anyStateTransitions) ResolveTrigger(controller, t);
            foreach (var state in layer.states)
                foreach (var t in state.compiledTransitions) ResolveTrigger(controller, t);
            allPositions.UnionWith(positions);
            allRotations.UnionWith(rotations);
            layerPlans[layer.index] = new LayerPlan(layer, positions.ToArray(), rotations.ToArray(), maxMotions);
        }

        return new ControllerPlan(boneNames.ToArray(), allPositions.ToArray(), allRotations.ToArray(), layerPlans,
            operationNames.ToArray(), operationKinds.ToArray());
    }

    static IEnumerable<AnimationClip> ClipsOf(AnimatorState state)
    {
        if (state.clip != null) yield return state.clip;
        if (state.blendTree == null) yield break;
        // Runs on enumeration, so the first pass already locks the tree and the second sees the
        // same clips.
        state.blendTree.Freeze();
        for (int i = 0; i < state.blendTree.count; i++) yield return state.blendTree.GetClip(i);
    }

    static ClipBinding Bind(AnimationClip clip, Dictionary<string, int> boneSlots,
        Dictionary<(string, MarkArgumentKind), int> operations, List<string> names, List<MarkArgumentKind> kinds)
    {
        var curveBySlot = new int[boneSlots.Count];
        Array.Fill(curveBySlot, -1);
        // If earlier clips gave hips 0 and spine 1, a clip with curves spine, head adds head as 2
        // and gets [-1, 0, 1].
        for (int c = 0; c < clip.curveCount; c++) curveBySlot[boneSlots[clip.GetBoneName(c)]] = c;

        var marks = clip.timingMarks;
        var operationByMark = new int[marks.Count];
        for (int m = 0; m < marks.Count; m++)
        {
            // One operation name used with two argument kinds gets two indices; marks that agree
            // on both share one.
            var key = (marks[m].operation, marks[m].argumentKind);
            if (!operations.TryGetValue(key, out var op))
            {
                op = names.Count;
                operations.Add(key, op);
                names.Add(key.operation);
                kinds.Add(key.argumentKind);
            }
            operationByMark[m] = op;
        }
        return new ClipBinding(clip, curveBySlot, operationByMark);
    }

    static void ResolveTrigger(AnimatorController controller, AnimatorTransition t)
    {
        if (t.trigger == null)
        {
            t.triggerIndex = AnimatorTransition.NoTrigger;
            return;
        }
        var p = controller.FindParameter(t.trigger);
        if (p is { type: AnimatorParameterType.Trigger })
        {
            t.triggerIndex = p.index;
            return;
        }
        // Distinct from NoTrigger, so an unresolved name is not mistaken for a transition that
        // waits on exit time alone.
        t.triggerIndex = AnimatorTransition.UnknownTrigger;
        AnimationWarnings.Warn($"controller '{controller.name}': transition {t} waits for '{t.trigger}', which is not a trigger of the controller; it is never taken.");
    }

    static void ResolveBlendParameters(AnimatorController controller, AnimatorState state)
    {
        if (state.blendTree == null) return;
        state.xParameterIndex = FloatIndex(controller, state, state.blendTree.xParameter);
        state.yParameterIndex = FloatIndex(controller, state, state.blendTree.yParameter);
    }

    static int FloatIndex(AnimatorController controller, AnimatorState state, string parameterName)
    {
        var p = controller.FindParameter(parameterName);
        if (p is { type: AnimatorParameterType.Float }) return p.index;
        AnimationWarnings.Warn($"controller '{controller.name}': {state} blends over '{parameterName}', which is not a float of the controller; it reads 0 there.");
        return -1;
    }
}
