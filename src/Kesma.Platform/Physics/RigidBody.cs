using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// Makes its object move under physics. A dynamic body is moved by the solver and its pose is written to
/// the transform after every step; a kinematic body follows its transform (or <see cref="MovePosition"/>)
/// before every step, pushes dynamic bodies out of its way and is never pushed itself. The body carries
/// every collider on its object and on descendants that have no nearer body of their own.
/// </summary>
/// <remarks>
/// Units: velocity in units/s, angular velocity in radians/s about a world axis. Drag is a per-second
/// damping factor: each step multiplies velocity by 1 / (1 + drag × step), so a drag of 1 loses about
/// 2 % per 0.02 s step and half the speed in about 0.7 s. Moving a dynamic body's transform (or a parent's)
/// puts the body there at the next step, keeping its velocity, as a respawn needs. A disabled body lets go
/// of its colliders: they belong to the next body up the chain, or become static, until it is enabled
/// again. Switching the body's object off (or one above it) keeps what physics made for it, the body and
/// its colliders' shapes, out of the solver and every query, so switching it on again builds nothing and
/// it comes back as a body made anew would. The solver applies gravity from a body's second step on, so a new
/// body falls one step late.
/// </remarks>
public sealed class RigidBody : Component
{
    [Designer] public float mass = 1f;
    [Designer] public float linearDrag;
    [Designer] public float angularDrag = 0.05f;
    [Designer] public bool useGravity = true;
    [Designer] public bool isKinematic;
    [Designer] public RigidBodyConstraints constraints;

    /// <summary>
    /// Linear velocity in units/s. Setting a non-finite value is refused. A kinematic body's velocity comes
    /// from following its transform, so setting it there has no effect.
    /// </summary>
    public Vector3 velocity
    {
        get => jitter != null ? jitter.Velocity : storedVelocity;
        set
        {
            if (!PhysicsWarnings.IsFinite(value))
            {
                PhysicsWarnings.Warn($"refused velocity {value} on '{name}': it must be finite.");
                return;
            }
            storedVelocity = value;
            velocityRequested = true;
            if (jitter is { MotionType: Jitter2.Dynamics.MotionType.Dynamic }) jitter.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians/s about a world axis. Setting a non-finite value is refused.</summary>
    public Vector3 angularVelocity
    {
        get => jitter != null ? jitter.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!PhysicsWarnings.IsFinite(value))
            {
                PhysicsWarnings.Warn($"refused angular velocity {value} on '{name}': it must be finite.");
                return;
            }
            storedAngularVelocity = value;
            angularVelocityRequested = true;
            if (jitter is { MotionType: Jitter2.Dynamics.MotionType.Dynamic }) jitter.AngularVelocity = value;
        }
    }

    /// <summary>Where the solver has the body now (the transform catches up after each step).</summary>
    public Vector3 position => jitter != null ? jitter.Position : transform.position;

    public Quaternion rotation => jitter != null ? jitter.Orientation : transform.rotation;

    /// <summary>True while the solver has put the body to rest; any push or velocity wakes it.</summary>
    public bool isSleeping => jitter != null && !jitter.IsActive;

    /// <summary>Pushes the body during the next step. <see cref="ForceMode.Acceleration"/> ignores mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Acceleration)
    {
        if (!PhysicsWarnings.IsFinite(force))
        {
            PhysicsWarnings.Warn($"refused force {force} on '{name}': it must be finite.");
            return;
        }
        switch (mode)
        {
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            default: PhysicsWarnings.Warn($"refused force on '{name}': unknown mode {(int)mode}."); break;
        }
    }

    /// <summary>Turns the body during the next step, about a world axis. <see cref="ForceMode.Acceleration"/> (rad/s²) ignores inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Acceleration)
    {
        if (!PhysicsWarnings.IsFinite(torque))
        {
            PhysicsWarnings.Warn($"refused torque {torque} on '{name}': it must be finite.");
            return;
        }
        switch (mode)
        {
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
            default: PhysicsWarnings.Warn($"refused torque on '{name}': unknown mode {(int)mode}."); break;
        }
    }

    /// <summary>
    /// A kinematic body travels to this position during the next step, pushing what is in the way, and its
    /// transform is set to it afterwards. A dynamic body is put there at the next step.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!PhysicsWarnings.IsFinite(target))
        {
            PhysicsWarnings.Warn($"refused MovePosition {target} on '{name}': it must be finite.");
            return;
        }
        moveTarget = target;
        hasMoveTarget = true;
    }

    /// <summary>As <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!PhysicsWarnings.IsFinite(target) || target.LengthSquared() < 1e-12f)
        {
            PhysicsWarnings.Warn($"refused MoveRotation {target} on '{name}': it must be a finite, non-zero rotation.");
            return;
        }
        moveTurn = Quaternion.Normalize(target);
        hasMoveTurn = true;
    }

    public void WakeUp() => jitter?.SetActivationState(true);

    protected override void OnEnabled() => PhysicsSystem.current?.AddBody(this);
    protected override void OnDisabled() => PhysicsSystem.current?.RemoveBody(this);
    protected override void OnDestroyed() => PhysicsSystem.current?.ForgetParked(this);

    /// <summary>The nearest active, enabled body on the collider's object or up its parent chain.</summary>
    internal static RigidBody? FindFor(Collider collider)
    {
        for (var t = collider.transform; t != null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody body && body.isActiveAndEnabled) return body;
        }
        return null;
    }

    // ----- state kept by the physics system while the body is registered -----

    internal PhysicsSystem? system;
    internal Jitter2.Dynamics.RigidBody? jitter;
    internal readonly List<Collider> colliders = new();
    internal bool massDirty = true;
    internal bool appliedKinematic;
    internal bool appliedGravity;
    internal float appliedMass = float.NaN;
    internal float appliedLinearDrag = float.NaN;
    internal float appliedAngularDrag = float.NaN;
    internal float appliedStep;
    internal RigidBodyConstraints appliedConstraints;
    internal int syncedVersion;
    internal bool writesBack;
    internal bool warnedPose;
    internal bool warnedMass;
    internal bool warnedDrag;

    internal Jitter2.LinearMath.JVector writtenPosition;
    internal Jitter2.LinearMath.JQuaternion writtenRotation;
    internal Vector3 writePosition;
    internal Quaternion writeRotation;
    internal bool velocityRequested;
    internal bool angularVelocityRequested;
    internal Vector3 storedVelocity;
    internal Vector3 storedAngularVelocity;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingForce;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularAcceleration;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal Vector3 moveTarget;
    internal bool hasMoveTarget;
    internal Quaternion moveTurn = Quaternion.Identity;
    internal bool hasMoveTurn;

    internal void ClearPending()
    {
        pendingAcceleration = pendingForce = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingAngularAcceleration = pendingTorque = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
    }
}
