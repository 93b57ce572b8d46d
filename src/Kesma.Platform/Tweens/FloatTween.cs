using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>A number: through a getter and setter, one axis of a transform's vector, or from a fixed start.</summary>
internal sealed class FloatTween : ValueTween
{
    readonly Func<float>? getter;
    readonly Action<float>? setter;
    readonly Transform? transform;
    readonly TransformChannel channel;
    readonly int axis;
    readonly bool hasFixedStart;
    readonly float fixedStart;
    readonly float given;
    float start;
    float end;

    FloatTween(float given, float duration, Func<float>? getter, Action<float>? setter, Transform? transform,
        TransformChannel channel, int axis, bool hasFixedStart, float fixedStart) : base(duration)
    {
        this.given = given;
        this.getter = getter;
        this.setter = setter;
        this.transform = transform;
        this.channel = channel;
        this.axis = axis;
        this.hasFixedStart = hasFixedStart;
        this.fixedStart = fixedStart;
    }

    public static FloatTween Accessor(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(to, duration, getter, setter, null, default, 0, false, 0f);

    public static FloatTween Axis(Transform transform, TransformChannel channel, int axis, float to, float duration) =>
        new(to, duration, null, null, transform, channel, axis, false, 0f);

    public static FloatTween From(float from, float to, float duration, Action<float> onValue) =>
        new(to, duration, null, onValue, null, default, 0, true, from);

    private protected override void CaptureStart()
    {
        start = hasFixedStart ? fixedStart : Read();
        // A start that is not a number would spread into everything the tween writes.
        if (!float.IsFinite(start)) start = isRelative ? 0f : given;
        end = isRelative ? start + given : given;
    }

    private protected override void Apply(float progress)
    {
        var value = Mix(start, end, progress);
        if (transform != null)
        {
            var v = TransformChannels.Read(transform, channel);
            TransformChannels.Write(transform, channel, TransformChannels.With(v, axis, value));
        }
        else
        {
            setter!(value);
        }
    }

    float Read() => transform != null
        ? TransformChannels.Get(TransformChannels.Read(transform, channel), axis)
        : getter!();
}
