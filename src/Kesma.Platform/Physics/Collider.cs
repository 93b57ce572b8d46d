using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// A shape attached to a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its
/// own object or up the parent chain; with none it is static and simply follows its transform. Its size
/// is scaled by the object's lossy scale; an object scaled to nothing (a unit growing in from a zero scale)
/// touches nothing until it grows, and its collider keeps its shapes meanwhile. Trigger colliders push
/// nothing: they report enter and leave.
/// </summary>
/// <remarks>
/// Trigger reports go, once per pair of colliders, to every component on the trigger's object and on the
/// other collider's object, and to the objects of their bodies where those differ (so a body hears about
/// its child colliders). A body with two colliders inside one trigger makes two pairs: two enters, and a
/// leave for each as it goes. A pair needs a body on at least one side: two static colliders never report.
/// Disabling a collider or its object reports a leave for every pair at once; enabling it again reports a
/// fresh enter at the next step for whatever is still inside. Components receive reports even while they
/// are disabled, so every enter they hear is matched by a leave.
/// </remarks>
public abstract class Collider : Component
{
    [Designer] public bool isTrigger;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? attachedBody => body ?? RigidBody.FindFor(this);

    /// <summary>The world-space box around the collider as physics last placed it.</summary>
    public Bounds bounds
    {
        get
        {
            var host = system?.JitterBodyOf(this);
            if (host == null || shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var orientation = host.Orientation;
            var position = host.Position;
            shapes[0].CalculateBoundingBox(orientation, position, out var box);
            for (int i = 1; i < shapes.Count; i++)
            {
                shapes[i].CalculateBoundingBox(orientation, position, out var more);
                box = JBoundingBox.CreateMerged(box, more);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    protected override void OnEnabled() => PhysicsSystem.current?.AddCollider(this);
    protected override void OnDisabled() => PhysicsSystem.current?.RemoveCollider(this);
    protected override void OnDestroyed() => PhysicsSystem.current?.ForgetParked(this);

    /// <summary>Asks physics to rebuild this collider's shapes before the next step.</summary>
    internal void MarkGeometryDirty() => geometryDirty = true;

    /// <summary>
    /// Adds this collider's shapes, placed in the body's frame: <paramref name="position"/> and
    /// <paramref name="rotation"/> give the collider object's frame relative to the body, and
    /// <paramref name="scale"/> is the object's lossy scale (made positive). Returns why it made none, or null.
    /// </summary>
    internal abstract string? BuildShapes(List<RigidBodyShape> into, in JVector position, in JQuaternion rotation, Vector3 scale);

    /// <summary>What the shapes are built from; kinds whose shapes cannot be moved (meshes) never match one kept.</summary>
    internal virtual ColliderGeometry geometry => default;

    /// <summary>
    /// Moves already built shapes to a new frame relative to the body, without rebuilding; false when this
    /// kind of collider has to be rebuilt instead (meshes bake their pose into their vertices).
    /// </summary>
    internal virtual bool TryMoveShapes(in JVector position, in JQuaternion rotation)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape shape) return false;
            shape.Translation = position + JVector.Transform(placedOffset, rotation);
            shape.Transformation = JMatrix.CreateFromQuaternion(rotation * placedTurn);
        }
        return true;
    }

    /// <summary>
    /// Gives the one primitive already built the size that <paramref name="scale"/> asks for, and its centre
    /// offset, without building anew; false when it cannot (another kind of primitive is needed, the size has
    /// no volume, or this kind bakes its size in), and the caller rebuilds. The shapes are moved afterwards.
    /// </summary>
    internal virtual bool TryResizeShapes(Vector3 scale) => false;

    /// <summary>The primitive inside the one placed shape, when the collider has exactly one.</summary>
    private protected RigidBodyShape? onlyPrimitive => shapes.Count == 1 && shapes[0] is ColliderShape placed ? placed.OriginalShape : null;

    /// <summary>Wraps a primitive centred at <paramref name="offset"/> and turned by <paramref name="turn"/> in the collider's frame.</summary>
    private protected ColliderShape Place(RigidBodyShape primitive, Vector3 offset, JQuaternion turn, in JVector position, in JQuaternion rotation)
    {
        placedOffset = offset;
        placedTurn = turn;
        var translation = position + JVector.Transform(placedOffset, rotation);
        return new ColliderShape(this, primitive, translation, JMatrix.CreateFromQuaternion(rotation * turn));
    }

    internal int layer => sceneObject.layer;

    internal static bool IsUsableLength(float value) => float.IsFinite(value) && value > 1e-6f;

    /// <summary>Takes a new shape centre unless it is not finite, which is refused with one warning.</summary>
    private protected void SetCenter(ref Vector3 field, Vector3 value, string shape)
    {
        if (!PhysicsWarnings.IsFinite(value))
        {
            PhysicsWarnings.Warn($"refused {shape} center {value} on '{name}': it must be finite.");
            return;
        }
        field = value;
        MarkGeometryDirty();
    }

    /// <summary>Takes a new radius unless it is not above zero, which is refused with one warning.</summary>
    private protected void SetRadius(ref float field, float value, string shape)
    {
        if (!IsUsableLength(value))
        {
            PhysicsWarnings.Warn($"refused {shape} radius {value} on '{name}': it must be above zero; it stays {field}.");
            return;
        }
        field = value;
        MarkGeometryDirty();
    }

    // ----- state kept by the physics system while the collider is registered -----

    internal PhysicsSystem? system;
    internal int id;
    internal RigidBody? body;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal bool appliedTrigger;
    internal bool geometryDirty;
    internal int syncedVersion;
    internal Vector3 appliedScale;
    internal Vector3 relativePosition;
    internal Quaternion relativeRotation = Quaternion.Identity;
    internal int stamp;
    internal bool warnedPose;
    internal bool warnedGeometry;
    internal ColliderGeometry builtGeometry;
    internal JVector placedOffset;
    internal JQuaternion placedTurn = JQuaternion.Identity;
}
