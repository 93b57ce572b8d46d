using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>
/// A world or local rotation. To a rotation it turns the short way, about one fixed axis; relative to the
/// start it turns by the given rotation, and given Euler degrees it adds them to the start's angles and
/// turns through them as written, so 360 about y makes a whole turn rather than none.
/// </summary>
internal sealed class RotationTween : ValueTween
{
    Transform transform = null!;
    bool world;
    Quaternion givenRotation;
    Vector3 givenEuler;
    bool givenAsEuler;
    Quaternion start;
    Vector3 axis;
    float angle;
    Vector3 startEuler;
    bool addsEuler;

    static RotationTween Make(TweenPool<RotationTween> pool, Transform transform, bool world, Quaternion rotation,
        Vector3 euler, bool asEuler, float duration)
    {
        var t = pool.Rent();
        t.ResetBase(duration);
        t.transform = transform;
        t.world = world;
        t.givenRotation = rotation;
        t.givenEuler = euler;
        t.givenAsEuler = asEuler;
        t.start = Quaternion.Identity;
        t.axis = Vector3.UnitY;
        t.angle = 0f;
        t.startEuler = Vector3.Zero;
        t.addsEuler = false;
        return t;
    }

    public static RotationTween ToRotation(TweenPool<RotationTween> pool, Transform transform, bool world, Quaternion to, float duration) =>
        Make(pool, transform, world, to, Vector3.Zero, false, duration);

    public static RotationTween ToEuler(TweenPool<RotationTween> pool, Transform transform, bool world, Vector3 eulerDegrees, float duration) =>
        Make(pool, transform, world, EulerAngles.ToQuaternion(eulerDegrees), eulerDegrees, true, duration);

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        transform = null!;
    }

    private protected override void CaptureStart()
    {
        start = world ? transform.rotation : transform.localRotation;
        addsEuler = isRelative && givenAsEuler;
        if (addsEuler)
        {
            startEuler = EulerAngles.FromQuaternion(start);
            return;
        }
        var delta = isRelative ? givenRotation : givenRotation * Quaternion.Inverse(start);
        // q and -q are the same rotation; the one with w >= 0 turns through at most 180 degrees.
        if (delta.W < 0f) delta = -delta;
        var sine = new Vector3(delta.X, delta.Y, delta.Z);
        var sineLength = sine.Length();
        if (sineLength < 1e-7f)
        {
            axis = Vector3.UnitY;
            angle = 0f;
        }
        else
        {
            axis = sine / sineLength;
            // atan2 keeps small angles exact where acos of a w near 1 would not.
            angle = 2f * MathF.Atan2(sineLength, delta.W);
        }
    }

    private protected override void Apply(float progress)
    {
        Quaternion q;
        if (addsEuler) q = EulerAngles.ToQuaternion(startEuler + givenEuler * progress);
        else if (progress == 1f && !isRelative) q = givenRotation;
        else q = Quaternion.CreateFromAxisAngle(axis, angle * progress) * start;
        if (world) transform.rotation = q;
        else transform.localRotation = q;
    }
}
