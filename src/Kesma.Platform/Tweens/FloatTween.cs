/*
 * Animates one float whose source and destination depend on which references a factory filled in:
 * a transform axis first, then a panel group's alpha, then the delegates. The factories share
 * Rent, which wipes the pooled node before they set their own fields. CaptureStart later settles
 * start and end, and Apply writes the blend between them.
 */
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>
/// A number: through a getter and setter, one axis of a transform's vector, a panel group's alpha, or from a
/// fixed start.
/// </summary>
internal sealed class FloatTween : ValueTween
{
    Func<float>? getter;
    Action<float>? setter;
    Transform? transform;
    PanelGroup? group;
    TransformChannel channel;
    int axis;
    /// <summary>
    /// Set by From, which supplies no getter; the flag keeps CaptureStart from calling Read, which
    /// would invoke a null delegate.
    /// </summary>
    bool hasFixedStart;
    float fixedStart;
    float given;
    float start;
    float end;

    /// <summary>
    /// Clears the value fields too, because ReleaseReferences here only drops references: a
    /// leftover hasFixedStart would make an Accessor tween ignore its getter.
    /// </summary>
    static FloatTween Rent(TweenPool<FloatTween> pool, float to, float duration)
    {
        var t = pool.Rent();
        t.ResetBase(duration);
        t.given = to;
        t.getter = null;
        t.setter = null;
        t.transform = null;
        t.group = null;
        t.channel = default;
        t.axis = 0;
        t.hasFixedStart = false;
        t.fixedStart = 0f;
        t.start = t.end = 0f;
        return t;
    }

    public static FloatTween Accessor(TweenPool<FloatTween> pool, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = Rent(pool, to, duration);
        t.getter = getter;
        t.setter = setter;
        return t;
    }

    public static FloatTween Axis(TweenPool<FloatTween> pool, Transform transform, TransformChannel channel, int axis, float to, float duration)
    {
        var t = Rent(pool, to, duration);
        t.transform = transform;
        t.channel = channel;
        t.axis = axis;
        return t;
    }

    public static FloatTween Alpha(TweenPool<FloatTween> pool, PanelGroup group, float to, float duration)
    {
        var t = Rent(pool, to, duration);
        t.group = group;
        return t;
    }

    public static FloatTween From(TweenPool<FloatTween> pool, float from, float to, float duration, Action<float> onValue)
    {
        var t = Rent(pool, to, duration);
        t.setter = onValue;
        t.hasFixedStart = true;
        t.fixedStart = from;
        return t;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        getter = null;
        setter = null;
        transform = null;
        group = null;
    }

    private protected override void CaptureStart()
    {
        start = hasFixedStart ? fixedStart : Read();
        // A start that is not a number would spread into everything the tween writes.
        if (!float.IsFinite(start)) start = isRelative ? 0f : given;
        // Given is a change when relative and a destination otherwise: from 3 with given 5, the
        // end is 8 or 5.
        end = isRelative ? start + given : given;
    }

    private protected override void Apply(float progress)
    {
        var value = Mix(start, end, progress);
        if (transform != null)
        {
            // The vector is read afresh on each write so that only this axis changes, and values
            // written meanwhile to the other axes survive.
            var v = TransformChannels.Read(transform, channel);
            TransformChannels.Write(transform, channel, TransformChannels.With(v, axis, value));
        }
        else if (group != null)
        {
            group.alpha = value;
        }
        else
        {
            setter!(value);
        }
    }

    /// <summary>
    /// Tests the sources in the same order as Apply, so the start comes from the place that is
    /// written.
    /// </summary>
    float Read() => transform != null ? TransformChannels.Get(TransformChannels.Read(transform, channel), axis)
        : group != null ? group.alpha
        : getter!();
}
