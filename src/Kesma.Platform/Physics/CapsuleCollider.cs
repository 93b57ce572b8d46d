/*
 * Keeps a capsule's centre, radius, height and axis and turns them into one placed Jitter
 * primitive under the object's scale. Dimensions does the scaling for both BuildShapes and
 * TryResizeShapes, so they agree on when the capsule collapses to a sphere. Setters mark the
 * geometry dirty rather than touching the shape, and a refused value leaves the old one in force.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is the whole length, end caps included,
/// along <see cref="direction"/>. A height below two radii makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Designer] Vector3 centerValue;
    [Designer] float radiusValue = 0.5f;
    [Designer] float heightValue = 2f;
    [Designer] CapsuleDirection directionValue = CapsuleDirection.Y;

    public Vector3 center
    {
        get => centerValue;
        set => SetCenter(ref centerValue, value, "capsule");
    }

    public float radius
    {
        get => radiusValue;
        set => SetRadius(ref radiusValue, value, "capsule");
    }

    public float height
    {
        get => heightValue;
        set
        {
            // Zero is allowed here, unlike for the radius, because the caps alone still make a
            // sphere.
            if (!float.IsFinite(value) || value < 0f)
            {
                PhysicsWarnings.Warn($"refused capsule height {value} on '{name}': it must be zero or more; it stays {heightValue}.");
                return;
            }
            heightValue = value;
            MarkGeometryDirty();
        }
    }

    public CapsuleDirection direction
    {
        get => directionValue;
        set
        {
            // An enum can carry any integer through a cast, and Dimensions would treat an unknown
            // one as Y.
            if (value is not (CapsuleDirection.X or CapsuleDirection.Y or CapsuleDirection.Z))
            {
                PhysicsWarnings.Warn($"refused capsule direction {(int)value} on '{name}': it must be X, Y or Z.");
                return;
            }
            directionValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// Radius and height share the size vector, so a change to either, or to the axis, stops kept
    /// shapes from matching.
    /// </summary>
    internal override ColliderGeometry geometry => new(centerValue, new Vector3(radiusValue, heightValue, 0f), (int)directionValue);

    internal override string? BuildShapes(List<RigidBodyShape> into, in JVector position, in JQuaternion rotation, Vector3 scale)
    {
        var (r, straight, turn) = Dimensions(scale);
        if (!IsUsableLength(r)) return $"capsule of radius {radiusValue} scaled by {scale} has no volume";
        RigidBodyShape primitive = straight > 1e-6f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(Place(primitive, centerValue * scale, turn, position, rotation));
        return null;
    }

    internal override bool TryResizeShapes(Vector3 scale)
    {
        // The turn is dropped because it depends on the direction alone, which scale can't change.
        var (r, straight, _) = Dimensions(scale);
        if (!IsUsableLength(r)) return false;
        switch (onlyPrimitive)
        {
            // The existing primitive must be the kind the new scale needs. Along Y with radius 0.5
            // and height 2, scale (2, 1, 1) gives radius 1 and no straight part, so a built
            // capsule falls to the default and must be rebuilt as a sphere.
            case CapsuleShape capsule when straight > 1e-6f:
                capsule.Radius = r;
                capsule.Length = straight;
                break;
            case SphereShape sphere when straight <= 1e-6f:
                sphere.Radius = r;
                break;
            default:
                return false;
        }
        placedOffset = centerValue * scale;
        return true;
    }

    /// <summary>The radius, the straight length between the caps, and the turn onto the chosen axis, under <paramref name="scale"/>.</summary>
    (float radius, float straight, JQuaternion turn) Dimensions(Vector3 scale)
    {
        // The library's capsule runs along its local y; turn it onto the chosen axis.
        var (along, across, turn) = directionValue switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z), JQuaternion.CreateRotationZ(MathF.PI / 2f)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y), JQuaternion.CreateRotationX(MathF.PI / 2f)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), JQuaternion.Identity),
        };
        // Caps stay round, so the larger of the two cross-axis scales sets the radius. Along Y
        // with radius 0.5, height 2 and scale (1, 3, 2), the radius is 1 and the straight part 6 -
        // 2 = 4.
        float r = radiusValue * across;
        return (r, MathF.Max(0f, heightValue * along - 2f * r), turn);
    }
}
