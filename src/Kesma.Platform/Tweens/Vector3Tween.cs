/*
 * Tweens a vector through one of three bindings: a transform channel, a pair of Vector2 delegates
 * or a pair of Vector3 delegates. A factory rents a node from the pool, resets it, then sets its
 * one binding. CaptureStart later reads through that binding and fixes both ends, and Apply writes
 * back through it. Both look for the transform first and the Vector2 delegates next, so a leftover
 * binding would win over the new one.
 */
using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>A vector: a transform's position, local position or scale, or any getter and setter (three or two axes).</summary>
internal sealed class Vector3Tween : ValueTween
{
    Func<Vector3>? getter;
    Action<Vector3>? setter;
    Func<Vector2>? getter2;
    Action<Vector2>? setter2;
    Transform? transform;
    TransformChannel channel;
    /// <summary>
    /// The target as passed in: an end value, or an offset from the start when the tween is
    /// relative.
    /// </summary>
    Vector3 given;
    Vector3 start;
    Vector3 end;

    void Reset(Vector3 to, float duration)
    {
        ResetBase(duration);
        given = to;
        getter = null;
        setter = null;
        getter2 = null;
        setter2 = null;
        transform = null;
        channel = default;
        start = end = Vector3.Zero;
    }

    public static Vector3Tween Accessor(TweenPool<Vector3Tween> pool, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = pool.Rent();
        t.Reset(to, duration);
        t.getter = getter;
        t.setter = setter;
        return t;
    }

    /// <summary>A two-dimensional value, tweened as a vector with z = 0, so the caller's delegates are used as they are.</summary>
    public static Vector3Tween Accessor(TweenPool<Vector3Tween> pool, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = pool.Rent();
        t.Reset(new Vector3(to, 0f), duration);
        t.getter2 = getter;
        t.setter2 = setter;
        return t;
    }

    public static Vector3Tween Channel(TweenPool<Vector3Tween> pool, Transform transform, TransformChannel channel, Vector3 to, float duration)
    {
        var t = pool.Rent();
        t.Reset(to, duration);
        t.transform = transform;
        t.channel = channel;
        return t;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        getter = null;
        setter = null;
        getter2 = null;
        setter2 = null;
        transform = null;
    }

    private protected override void CaptureStart()
    {
        start = transform != null ? TransformChannels.Read(transform, channel)
            : getter2 != null ? new Vector3(getter2(), 0f)
            : getter!();
        // A start that is NaN or infinite would spoil each mixed value. A relative tween then
        // counts from zero; an absolute one starts at its target and holds there.
        if (!TweenArguments.IsFinite(start)) start = isRelative ? Vector3.Zero : given;
        end = isRelative ? start + given : given;
    }

    private protected override void Apply(float progress)
    {
        // Progress may pass 1: from 0 to 2 on an axis, progress 1.5 writes 3.
        var value = Mix(start, end, progress);
        if (transform != null) TransformChannels.Write(transform, channel, value);
        else if (setter2 != null) setter2(new Vector2(value.X, value.Y));
        else setter!(value);
    }
}
