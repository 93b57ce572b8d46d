using System.Numerics;

namespace Kesma.Platform.Animation;

/// <summary>
/// One animator's run of one layer: the state it is in and its normalized time, a cross-fade from the state
/// it left, and the pose the layer produced. Each frame: take at most one transition, advance the time of
/// the states that play, then sample their clips into the layer's pose.
/// </summary>
internal sealed class LayerPlayer
{
    readonly LayerPlan plan;
    readonly bool isBase;
    readonly float[] currentWeights;
    readonly float[] sourceWeights;
    readonly Contribution[] contributions;
    int contributionCount;

    AnimatorState? source;
    double sourceTime;
    double previousTime;
    bool fadingFromSnapshot;
    float fadeElapsed;
    float fadeDuration;

    /// <summary>How much of the layer's pose the current state has: 1 unless a cross-fade runs.</summary>
    float fadeWeight = 1f;

    // The layer's last pose by bone slot: a value and how much of the layer stands behind it (0..1).
    internal readonly Vector3[] positions;
    internal readonly float[] positionCover;
    internal readonly Quaternion[] rotations;
    internal readonly float[] rotationCover;

    /// <summary>False when the layer produced nothing this frame (weight 0, no state); layers above see through it.</summary>
    internal bool poseValid;

    // The pose the layer showed when a cross-fade was interrupted; the new fade starts from it.
    readonly Vector3[] snapshotPositions;
    readonly float[] snapshotPositionCover;
    readonly Quaternion[] snapshotRotations;
    readonly float[] snapshotRotationCover;

    public LayerPlayer(LayerPlan plan, int boneCount)
    {
        this.plan = plan;
        isBase = plan.layer.index == 0;
        int motions = Math.Max(1, plan.maxMotions);
        currentWeights = new float[motions];
        sourceWeights = new float[motions];
        contributions = new Contribution[2 * motions];
        positions = new Vector3[boneCount];
        positionCover = new float[boneCount];
        rotations = new Quaternion[boneCount];
        rotationCover = new float[boneCount];
        snapshotPositions = new Vector3[boneCount];
        snapshotPositionCover = new float[boneCount];
        snapshotRotations = new Quaternion[boneCount];
        snapshotRotationCover = new float[boneCount];
        weight = isBase ? 1f : plan.layer.defaultWeight;
        Jump(plan.layer.defaultState, 0.0);
    }

    public LayerPlan layerPlan => plan;
    public float weight;
    public AnimatorState? current { get; private set; }

    /// <summary>Normalized time of the current state: 1 per pass of its clip, counting on past 1.</summary>
    public double time { get; private set; }

    public bool isFading => fadeWeight < 1f;

    /// <summary>A layer of weight 0 keeps its states running but shows nothing and fires no marks.</summary>
    bool live => isBase || weight > 0f;

    public void Jump(AnimatorState? state, double normalizedTime)
    {
        current = state;
        time = previousTime = normalizedTime;
        source = null;
        fadingFromSnapshot = false;
        fadeWeight = 1f;
    }

    public void CrossFade(AnimatorState to, float duration)
    {
        if (current == null || !(duration > 0f))
        {
            Jump(to, 0.0);
            return;
        }
        if (isFading)
        {
            // Interrupted: freeze what the layer shows now and fade from that, so nothing jumps.
            TakeSnapshot();
            source = null;
            fadingFromSnapshot = true;
        }
        else
        {
            source = current;
            sourceTime = time;
            fadingFromSnapshot = false;
        }
        current = to;
        time = previousTime = 0.0;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeWeight = 0f;
    }

    public void Step(float dt, float[] floats, bool[] triggers, MarkPassList passes)
    {
        if (current == null) return;
        EvaluateTransitions(triggers);
        var playing = current!;

        float weightBefore = fadeWeight;
        if (isFading)
        {
            fadeElapsed += dt;
            fadeWeight = Math.Min(1f, fadeElapsed / fadeDuration);
        }
        // A state fires its marks while it has any weight during the step: the one fading out up to the
        // frame its fade ends, the one fading in from its first frame.
        if (source != null)
        {
            var t = sourceTime;
            Advance(source, ref t, sourceWeights, dt, floats, live && weightBefore < 1f ? passes : null);
            sourceTime = t;
        }
        previousTime = time;
        var now = time;
        Advance(playing, ref now, currentWeights, dt, floats, live && fadeWeight > 0f ? passes : null);
        time = now;

        if (fadeWeight >= 1f)
        {
            source = null;
            fadingFromSnapshot = false;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void ComputePose()
    {
        if (current == null || !live)
        {
            poseValid = false;
            return;
        }
        contributionCount = 0;
        AddContributions(current, time, currentWeights, fadeWeight);
        if (source != null) AddContributions(source, sourceTime, sourceWeights, 1f - fadeWeight);
        float snapshotWeight = fadingFromSnapshot ? 1f - fadeWeight : 0f;

        foreach (var s in plan.positionSlots)
        {
            var sum = Vector3.Zero;
            float cover = 0f;
            for (int c = 0; c < contributionCount; c++)
            {
                ref readonly var part = ref contributions[c];
                int curve = part.binding.curveBySlot[s];
                if (curve < 0) continue;
                var bc = part.binding.clip.GetCurve(curve);
                if (!bc.hasPosition) continue;
                sum += bc.SamplePosition(part.clipTime) * part.weight;
                cover += part.weight;
            }
            if (snapshotWeight > 0f && snapshotPositionCover[s] > 0f)
            {
                float w = snapshotWeight * snapshotPositionCover[s];
                sum += snapshotPositions[s] * w;
                cover += w;
            }
            positionCover[s] = cover;
            positions[s] = cover > 0f ? sum / cover : Vector3.Zero;
        }

        foreach (var s in plan.rotationSlots)
        {
            var sum = new Quaternion(0f, 0f, 0f, 0f);
            float cover = 0f;
            for (int c = 0; c < contributionCount; c++)
            {
                ref readonly var part = ref contributions[c];
                int curve = part.binding.curveBySlot[s];
                if (curve < 0) continue;
                var bc = part.binding.clip.GetCurve(curve);
                if (!bc.hasRotation) continue;
                Accumulate(ref sum, bc.SampleRotation(part.clipTime), part.weight);
                cover += part.weight;
            }
            if (snapshotWeight > 0f && snapshotRotationCover[s] > 0f)
            {
                float w = snapshotWeight * snapshotRotationCover[s];
                Accumulate(ref sum, snapshotRotations[s], w);
                cover += w;
            }
            rotationCover[s] = cover;
            var lengthSquared = sum.LengthSquared();
            rotations[s] = cover > 0f && lengthSquared > 1e-12f ? Quaternion.Normalize(sum) : Quaternion.Identity;
        }
        poseValid = true;
    }

    /// <summary>
    /// Weighted rotations are summed on one side of the sphere (q and -q are the same turn), then normalized:
    /// for two rotations that is the same halfway turn as a slerp, and it stays cheap for a five-clip blend.
    /// </summary>
    static void Accumulate(ref Quaternion sum, Quaternion q, float weight)
    {
        if (Quaternion.Dot(sum, q) < 0f) q = Quaternion.Negate(q);
        sum += q * weight;
    }

    void EvaluateTransitions(bool[] triggers)
    {
        var any = plan.layer.anyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.to == current && !t.canTransitionToSelf) continue;
            if (!Ready(t, triggers)) continue;
            Take(t, triggers);
            return;
        }
        var own = current!.compiledTransitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (!Ready(own[i], triggers)) continue;
            Take(own[i], triggers);
            return;
        }
    }

    bool Ready(AnimatorTransition t, bool[] triggers)
    {
        if (t.triggerIndex == AnimatorTransition.UnknownTrigger) return false;
        if (t.triggerIndex >= 0 && !triggers[t.triggerIndex]) return false;
        return t.exitTime is not float e || ReachedExitTime(e);
    }

    void Take(AnimatorTransition t, bool[] triggers)
    {
        if (t.triggerIndex >= 0) triggers[t.triggerIndex] = false;
        CrossFade(t.to, t.duration);
    }

    /// <summary>
    /// An exit time of 1 or more, or on a state that does not loop, is reached once the time gets there. Below 1
    /// on a looping state it comes round every pass: reached in the part of each pass after it, and in any
    /// frame that stepped across it (also when that frame wrapped past the end of a pass).
    /// </summary>
    bool ReachedExitTime(float exitTime)
    {
        if (!current!.loops || exitTime >= 1f) return time >= exitTime;
        return time - Math.Floor(time) >= exitTime || Math.Floor(time - exitTime) > Math.Floor(previousTime - exitTime);
    }

    void Advance(AnimatorState state, ref double t, float[] weights, float dt, float[] floats, MarkPassList? passes)
    {
        int n = state.motionCount;
        if (n == 0)
        {
            // An empty state has nothing to wait for: it counts as played through.
            if (dt > 0f) t = Math.Max(t, 1.0);
            return;
        }
        MotionWeights(state, floats, weights);
        // The clips of a blend share one normalized time, so their steps stay in phase; the blend's length is
        // the weighted mean of theirs.
        double length = 0.0;
        for (int i = 0; i < n; i++) length += weights[i] * state.bindings[i].clip.length;
        if (!(length > 0.0))
        {
            if (dt > 0f) t = Math.Max(t, 1.0);
            return;
        }
        double from = t;
        t += dt * state.speed / length;
        if (passes == null || !(t > from)) return;
        for (int i = 0; i < n; i++)
        {
            var binding = state.bindings[i];
            if (weights[i] > 0f && binding.hasMarks && binding.clip.length > 0f) passes.Add(binding, from, t);
        }
    }

    static void MotionWeights(AnimatorState state, float[] floats, float[] weights)
    {
        var tree = state.blendTree;
        if (tree == null)
        {
            weights[0] = 1f;
            return;
        }
        float x = state.xParameterIndex >= 0 ? floats[state.xParameterIndex] : 0f;
        float y = state.yParameterIndex >= 0 ? floats[state.yParameterIndex] : 0f;
        tree.ComputeWeights(new Vector2(x, y), weights);
    }

    void AddContributions(AnimatorState state, double t, float[] weights, float factor)
    {
        if (!(factor > 0f)) return;
        for (int i = 0; i < state.motionCount; i++)
        {
            float w = weights[i] * factor;
            if (!(w > 0f)) continue;
            var binding = state.bindings[i];
            contributions[contributionCount++] = new Contribution(binding, ClipTime(binding.clip, t), w);
        }
    }

    static float ClipTime(AnimationClip clip, double normalized)
    {
        if (clip.length <= 0f) return 0f;
        double pass = clip.looping ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0.0, 1.0);
        return (float)(pass * clip.length);
    }

    void TakeSnapshot()
    {
        if (!poseValid)
        {
            // The layer showed nothing (weight 0): fade in from whatever lies below it.
            Array.Clear(snapshotPositionCover);
            Array.Clear(snapshotRotationCover);
            return;
        }
        Array.Copy(positions, snapshotPositions, positions.Length);
        Array.Copy(positionCover, snapshotPositionCover, positionCover.Length);
        Array.Copy(rotations, snapshotRotations, rotations.Length);
        Array.Copy(rotationCover, snapshotRotationCover, rotationCover.Length);
    }
}
