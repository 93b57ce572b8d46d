using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>
/// Shakes a transform's local position, rotation (Euler degrees) or scale about its start and brings it
/// back exactly. The path is a chain of offsets drawn when the shake starts: each turns back from the
/// last by up to the randomness in degrees, and with fade out each is smaller than the one before.
/// </summary>
internal sealed class ShakeTween : ValueTween
{
    public enum Kind { Position, Rotation, Scale }

    // Enough for any shake a person can see; a wild vibrato cannot make a huge path.
    const int MaxChanges = 1000;

    Transform transform = null!;
    Kind kind;
    Vector3 strength;
    float randomness;
    bool fadeOut;
    bool snapping;

    // Offsets from the start, evenly spaced in time; the first and last are zero. The array is kept across
    // reuses and grown when a longer shake needs it; only the first pathLength count.
    Vector3[] path = new Vector3[16];
    int pathLength;
    Vector3 startVector;
    Quaternion startRotation;

    public static ShakeTween Make(TweenPool<ShakeTween> pool, Transform transform, Kind kind, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, bool snapping)
    {
        var t = pool.Rent();
        t.ResetBase(duration);
        t.transform = transform;
        t.kind = kind;
        t.strength = strength;
        t.randomness = Math.Clamp(randomness, 0f, 180f);
        t.fadeOut = fadeOut;
        t.snapping = snapping;
        // Vibrato is direction changes per second: a 0.5 s shake at 10 turns five times.
        var changes = (int)MathF.Round(Math.Max(1, vibrato) * t.duration, MidpointRounding.AwayFromZero);
        t.pathLength = Math.Clamp(changes, 1, MaxChanges) + 2;
        if (t.path.Length < t.pathLength) t.path = new Vector3[t.pathLength];
        Array.Clear(t.path);
        t.startVector = Vector3.Zero;
        t.startRotation = Quaternion.Identity;
        t.SetEase(Ease.Linear);
        return t;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        transform = null!;
    }

    private protected override bool canIncrement => false;

    private protected override void CaptureStart()
    {
        switch (kind)
        {
            case Kind.Position: startVector = transform.localPosition; break;
            case Kind.Rotation: startRotation = transform.localRotation; break;
            default: startVector = transform.localScale; break;
        }
        if (!TweenArguments.IsFinite(startVector)) startVector = Vector3.Zero;

        int changes = pathLength - 2;
        var direction = FirstDirection();
        for (int i = 1; i <= changes; i++)
        {
            if (i > 1) direction = NextDirection(direction);
            float size = fadeOut ? 1f - (i - 1f) / changes : 1f;
            path[i] = direction * strength * size;
        }
        path[0] = Vector3.Zero;
        path[pathLength - 1] = Vector3.Zero;
    }

    private protected override void Apply(float progress)
    {
        var offset = OffsetAt(progress);
        switch (kind)
        {
            case Kind.Position:
                if (snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
                transform.localPosition = startVector + offset;
                break;
            case Kind.Rotation:
                transform.localRotation = startRotation * EulerAngles.ToQuaternion(offset);
                break;
            default:
                transform.localScale = startVector + offset;
                break;
        }
    }

    Vector3 OffsetAt(float progress)
    {
        float s = Math.Clamp(progress, 0f, 1f) * (pathLength - 1);
        int i = (int)s;
        if (i >= pathLength - 1) return path[pathLength - 1];
        float f = s - i;
        return path[i] * (1f - f) + path[i + 1] * f;
    }

    /// <summary>A random direction in the axes the strength uses, so a shake along y stays on y.</summary>
    Vector3 FirstDirection()
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var d = InUsedAxes(GameRandom.onUnitSphere);
            if (d.LengthSquared() > 1e-4f) return Vector3.Normalize(d);
        }
        if (strength.X != 0f) return Vector3.UnitX;
        if (strength.Y != 0f) return Vector3.UnitY;
        return strength.Z != 0f ? Vector3.UnitZ : Vector3.Zero;
    }

    /// <summary>Back the way it came, turned by up to the randomness about an axis across the way.</summary>
    Vector3 NextDirection(Vector3 previous)
    {
        var back = -previous;
        if (back == Vector3.Zero) return back;
        var across = Vector3.Cross(back, GameRandom.onUnitSphere);
        if (across.LengthSquared() < 1e-6f) across = Vector3.Cross(back, Vector3.UnitX);
        if (across.LengthSquared() < 1e-6f) across = Vector3.Cross(back, Vector3.UnitY);
        var turn = GameRandom.Range(-randomness, randomness) * (MathF.PI / 180f);
        var d = InUsedAxes(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(across), turn)));
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : back;
    }

    Vector3 InUsedAxes(Vector3 d) => new(strength.X != 0f ? d.X : 0f, strength.Y != 0f ? d.Y : 0f, strength.Z != 0f ? d.Z : 0f);
}
