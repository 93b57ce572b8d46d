using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kesma.Platform.Physics;

/// <summary>
/// A primitive placed in its body's frame: the collider's centre and, for a collider on a child object,
/// its pose relative to the body. Scale is baked into the primitive's own dimensions, so spheres stay
/// spheres under any scale.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderProxy
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        this.owner = owner;
    }

    public Collider owner { get; }

    /// <summary>
    /// Casts in the primitive's own frame, where spheres and boxes answer exactly. The library's general
    /// cast on a placed shape finds curved surfaces to within a fraction of a degree; a capsule's normal is
    /// then made exact from the hit point, since it always points away from the capsule's core line.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The placement is a rotation and a shift, so its inverse is the transpose and the opposite shift.
        var turn = Transformation;
        var localOrigin = JVector.TransposedTransform(origin - Translation, turn);
        var localDirection = JVector.TransposedTransform(direction, turn);
        if (!OriginalShape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        if (OriginalShape is CapsuleShape capsule && localNormal != JVector.Zero)
        {
            var point = localOrigin + lambda * localDirection;
            float half = capsule.Length * 0.5f;
            var core = new JVector(0f, Math.Clamp(point.Y, -half, half), 0f);
            var outward = point - core;
            if (outward.LengthSquared() > 1e-12f) localNormal = JVector.Normalize(outward);
        }
        normal = JVector.Transform(localNormal, turn);
        return true;
    }
}
