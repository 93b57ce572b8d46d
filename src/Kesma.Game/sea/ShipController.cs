using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// Pushes the ship's body each physics step: a thrust along the bow scaled by the throttle, and a turning
/// torque towards the wanted heading whose strength grows with the ship's speed, so a ship at rest cannot
/// spin on the spot. A heading far behind the bow makes the ship back while it turns.
/// </summary>
public sealed class ShipController : Behaviour
{
    /// <summary>Beyond this heading error (degrees) the thrust reverses; exactly this still drives forward.</summary>
    public const float backingAngle = 120f;

    /// <summary>Thrust as an acceleration (units/s²) at throttle 1.</summary>
    [Designer] public float forwardSpeed;

    /// <summary>Angular acceleration (rad/s²) per degree of heading error at full authority.</summary>
    [Designer] public float rotationSpeed;

    /// <summary>Ship speed (units/s) at and above which the full turning gain applies.</summary>
    [Designer] public float maxRotationAtSpeed;

    [Designer] public BlendableFloat throttle = new();
    [Designer] public BlendableVector3 heading = new();

    public RigidBody rb = null!;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>()!;
        var forward = transform.forward;
        heading.currentValue = forward;
        heading.targetValue = forward;
    }

    public void SetTargetHeading(Vector3 heading) => this.heading.targetValue = heading;

    public void SetTargetThrottle(float throttle) => this.throttle.targetValue = throttle;

    /// <summary>Holds the present course: the wanted heading becomes the bow's direction.</summary>
    public void ResetHeading() => heading.targetValue = transform.forward;

    public void ResetThrottle() => throttle.targetValue = 0f;

    protected override void OnPhysicsStep()
    {
        var dt = Time.fixedStep;
        Step(throttle, dt);
        Step(heading, dt);

        var forward = transform.forward;
        var angle = HeadingError(forward, heading.currentValue, out var axis);
        var authority = TurningAuthority(rb.velocity.Length(), maxRotationAtSpeed);
        var torque = axis * (angle * rotationSpeed * authority);
        if (IsFinite(torque)) rb.AddTorque(torque, ForceMode.Acceleration);

        var force = forward * (throttle.currentValue * forwardSpeed * DirectionSign(angle));
        if (IsFinite(force)) rb.AddForce(force, ForceMode.Acceleration);
    }

    /// <summary>The physics step advances the blendables by its own length, not the frame's.</summary>
    static void Step<T>(BaseBlendable<T> value, float dt)
    {
        if (value.smoothing < 0f) value.smoothing = 0f;
        value.DoBlend(dt);
    }

    /// <summary>
    /// The turn, in degrees from 0 to 180, that takes the level rotation looking along <paramref name="forward"/>
    /// to the one looking along <paramref name="wanted"/>, and its axis. A heading that names no direction
    /// (zero, vertical or not finite) asks for no turn: angle 0 and a zero axis.
    /// </summary>
    public static float HeadingError(Vector3 forward, Vector3 wanted, out Vector3 axis)
    {
        axis = Vector3.Zero;
        if (!TryLevelLook(forward, out var facing) || !TryLevelLook(wanted, out var target)) return 0f;
        var delta = KesmaUtilities.ShortestRotation(facing, target);
        var v = new Vector3(delta.X, delta.Y, delta.Z);
        var sin = v.Length();
        if (sin < 1e-7f) return 0f;
        axis = v / sin;
        var w = delta.W;
        if (w < 0f)
        {
            // The same turn written the long way round: flip it so the angle lies in 0..180.
            axis = -axis;
            w = -w;
        }
        // atan2 keeps small and large angles exact where acos of w would blur them; the rounding to a
        // thousandth of a degree lets a heading written as exactly 120 degrees count as 120.
        var angle = 2f * MathF.Atan2(sin, w) * (180f / MathF.PI);
        return MathF.Min(MathF.Round(angle, 3), 180f);
    }

    /// <summary>Speed over the full-gain speed, clamped to 0..1; a zero or negative full-gain speed gives none.</summary>
    public static float TurningAuthority(float speed, float maxRotationAtSpeed)
    {
        if (!(maxRotationAtSpeed > 0f) || !float.IsFinite(speed)) return 0f;
        return Math.Clamp(speed / maxRotationAtSpeed, 0f, 1f);
    }

    /// <summary>−1 (backing) beyond <see cref="backingAngle"/>, else +1.</summary>
    public static float DirectionSign(float angle) => angle > backingAngle ? -1f : 1f;

    static bool TryLevelLook(Vector3 direction, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (!IsFinite(direction) || direction.LengthSquared() < 1e-12f) return false;
        var n = Vector3.Normalize(direction);
        if (MathF.Abs(Vector3.Dot(n, Vector3.UnitY)) > 0.99999f) return false;
        rotation = LookRotation.Create(n, Vector3.UnitY);
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
