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
}
