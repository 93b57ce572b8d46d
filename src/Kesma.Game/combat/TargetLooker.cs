using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// Turns its object towards a target, or along its direction of travel when it has none, and drops a
/// target that has gone too far.
/// </summary>
public sealed class TargetLooker : Behaviour
{
    /// <summary>Turning rate factor: the share of the remaining turn taken per second.</summary>
    [Designer] public float rotationSpeed;

    /// <summary>Targets farther than this are dropped.</summary>
    [Designer] public float lockDistance;

    public Vector3 lastPos;
    public Transform? target;

    protected override void OnCreate()
    {
        lastPos = transform.position;
        // The looker alone turns the object.
        var agent = GetComponent<NavAgent>();
        if (agent != null) agent.updateRotation = false;
    }

    public void SetTarget(Transform t) => target = t;

    public void EmptyTarget() => target = null;

    protected override void OnAfterUpdate()
    {
        Face();
        if (target != null && Vector3.Distance(target.position, transform.position) > lockDistance) target = null;
    }

    void Face()
    {
        var p = transform.position;
        Vector3 direction;
        if (target != null && !target.sceneObject.IsDestroyed)
        {
            direction = target.position - p;
            direction.Y = 0f;
            var length = direction.Length();
            direction = length <= 1e-5f ? Vector3.Zero : direction / length;
        }
        else
        {
            direction = p - lastPos;
            direction.Y = 0f;
            var length = direction.Length();
            // Small steps add up until they are worth a turn.
            if (length < 0.01f) return;
            direction /= length;
        }
        var look = direction == Vector3.Zero ? Quaternion.Identity : LookRotation.Create(direction, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Math.Clamp(Time.frameTime * rotationSpeed, 0f, 1f));
        lastPos = p;
    }
}
