using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>A vector: a transform's position, local position or scale, or any getter and setter.</summary>
internal sealed class Vector3Tween : ValueTween
{
    readonly Func<Vector3>? getter;
    readonly Action<Vector3>? setter;
    readonly Transform? transform;
    readonly TransformChannel channel;
    readonly Vector3 given;
    Vector3 start;
    Vector3 end;

    Vector3Tween(Vector3 given, float duration, Func<Vector3>? getter, Action<Vector3>? setter, Transform? transform,
        TransformChannel channel) : base(duration)
    {
        this.given = given;
        this.getter = getter;
        this.setter = setter;
        this.transform = transform;
        this.channel = channel;
    }

    public static Vector3Tween Accessor(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(to, duration, getter, setter, null, default);

    public static Vector3Tween Channel(Transform transform, TransformChannel channel, Vector3 to, float duration) =>
        new(to, duration, null, null, transform, channel);

    private protected override void CaptureStart()
    {
        start = transform != null ? TransformChannels.Read(transform, channel) : getter!();
        if (!TweenArguments.IsFinite(start)) start = isRelative ? Vector3.Zero : given;
        end = isRelative ? start + given : given;
    }

    private protected override void Apply(float progress)
    {
        var value = Mix(start, end, progress);
        if (transform != null) TransformChannels.Write(transform, channel, value);
        else setter!(value);
    }
}
