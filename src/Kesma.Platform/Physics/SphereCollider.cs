/*
 * Builds one physics sphere from a centre and radius, or resizes the existing one in place; both
 * paths take the radius from ScaledRadius and scale the centre per axis, so their results agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>. Under uneven scale the largest axis sets the radius.</summary>
public sealed class SphereCollider : Collider
{
    [Designer] Vector3 centerValue;
    [Designer] float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set => SetCenter(ref centerValue, value, "sphere");
    }

    public float radius
    {
        get => radiusValue;
        set => SetRadius(ref radiusValue, value, "sphere");
    }

    internal override ColliderGeometry geometry => new(centerValue, new Vector3(radiusValue, 0f, 0f), 0);

    internal override string? BuildShapes(List<RigidBodyShape> into, in JVector position, in JQuaternion rotation, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        // Returned text signals failure, with nothing added to the list; null means the sphere was
        // placed.
        if (!IsUsableLength(r)) return $"sphere of radius {radiusValue} scaled by {scale} has no volume";
        into.Add(Place(new SphereShape(r), centerValue * scale, JQuaternion.Identity, position, rotation));
        return null;
    }

    internal override bool TryResizeShapes(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        // Both checks come before any write, so a false return leaves the shape and its offset as
        // they were.
        if (onlyPrimitive is not SphereShape sphere || !IsUsableLength(r)) return false;
        sphere.Radius = r;
        placedOffset = centerValue * scale;
        return true;
    }

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) gives 1.5.
    /// </summary>
    float ScaledRadius(Vector3 scale) => radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}
