/*
 * Keeps a box's centre and edge lengths and turns them into one placed Jitter box under the
 * object's scale. Accepted values only mark the geometry dirty, so the built shape lags behind the
 * properties until physics acts on the mark. BuildShapes makes a new primitive, while
 * TryResizeShapes edits the existing one and returns false before touching anything when it can't.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Designer] Vector3 centerValue;
    [Designer] Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set => SetCenter(ref centerValue, value, "box");
    }

    /// <summary>Full edge lengths; each must be above zero.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // This also refuses NaN, infinity and edges of 1e-6 or less.
            if (!IsUsableLength(value.X) || !IsUsableLength(value.Y) || !IsUsableLength(value.Z))
            {
                PhysicsWarnings.Warn($"refused box size {value} on '{name}': every edge must be above zero; it stays {sizeValue}.");
                return;
            }
            sizeValue = value;
            MarkGeometryDirty();
        }
    }

    internal override ColliderGeometry geometry => new(centerValue, sizeValue, 0);

    internal override string? BuildShapes(List<RigidBodyShape> into, in JVector position, in JQuaternion rotation, Vector3 scale)
    {
        var edges = sizeValue * scale;
        if (!IsUsableLength(edges.X) || !IsUsableLength(edges.Y) || !IsUsableLength(edges.Z))
            return $"box of size {sizeValue} scaled by {scale} has no volume";
        into.Add(Place(new BoxShape(edges), centerValue * scale, JQuaternion.Identity, position, rotation));
        return null;
    }

    internal override bool TryResizeShapes(Vector3 scale)
    {
        var edges = sizeValue * scale;
        if (onlyPrimitive is not BoxShape box || !IsUsableLength(edges.X) || !IsUsableLength(edges.Y) || !IsUsableLength(edges.Z)) return false;
        box.Size = edges;
        // Only the offset is stored here; TryMoveShapes later turns it into the shape's
        // translation. A centre of (0, 1, 0) at scale 2 gives (0, 2, 0).
        placedOffset = centerValue * scale;
        return true;
    }
}
