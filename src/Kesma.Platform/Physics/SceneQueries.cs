using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kesma.Platform.Physics;

/// <summary>
/// The geometric side of the queries: candidates from the tree, exact tests against each shape, and the
/// layer and trigger filter. Inputs arrive already checked by <see cref="PhysicsWorld"/>.
/// </summary>
internal sealed class SceneQueries
{
    readonly DynamicTree tree;
    readonly ProxyGatherer gatherer;
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly DynamicTree.SweepCastFilterPre sweepFilter;

    // What the current cast accepts; the filters above read these, so they are bound once and never allocate.
    int acceptedLayers;
    bool acceptTriggers;

    public SceneQueries(DynamicTree tree, ProxyGatherer gatherer)
    {
        this.tree = tree;
        this.gatherer = gatherer;
        rayFilter = Accepts;
        sweepFilter = Accepts;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        var sphere = new SupportPrimitives.Sphere(radius);
        var reach = new Vector3(radius);
        return Overlap(sphere, Quaternion.Identity, center, reach, results, layerMask, includeTriggers, sphereRadius: radius);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask, bool includeTriggers)
    {
        var box = new SupportPrimitives.Box(halfExtents);
        // The world box around a turned box: each local axis adds its half length along every world axis.
        var reach = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rotation)) * halfExtents.X
                    + Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation)) * halfExtents.Y
                    + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rotation)) * halfExtents.Z;
        return Overlap(box, rotation, center, reach, results, layerMask, includeTriggers);
    }

    /// <param name="sphereRadius">For a sphere query, its radius: spheres and boxes then get an exact test of their own.</param>
    int Overlap<TShape>(in TShape query, Quaternion rotation, Vector3 center, Vector3 reach, Collider[] results, int layerMask, bool includeTriggers,
        float sphereRadius = -1f)
        where TShape : ISupportMappable
    {
        int found = gatherer.Gather(new JBoundingBox(center - reach, center + reach));
        int stamp = gatherer.NextStamp();
        int written = 0;
        JQuaternion orientation = rotation;
        JVector position = center;
        for (int k = 0; k < found && written < results.Length; k++)
        {
            if (gatherer[k] is not RigidBodyShape shape || shape is not IColliderProxy proxy) continue;
            var collider = proxy.owner;
            // A mesh collider brings many triangles; one touching triangle is enough to list it once.
            if (collider.stamp == stamp || !Accepts(collider, layerMask, includeTriggers)) continue;
            var host = shape.RigidBody;
            if (host == null) continue;
            bool touches = sphereRadius >= 0f && shape is ColliderShape placed && TrySphereTouches(placed, host, position, sphereRadius, out var exact)
                ? exact
                : NarrowPhase.Overlap(query, shape, orientation, host.Orientation, position, host.Position);
            if (!touches) continue;
            collider.stamp = stamp;
            results[written++] = collider;
        }
        gatherer.Release();
        return written;
    }

    /// <summary>
    /// Whether a sphere touches a placed sphere or box, worked out directly (the general test iterates, and
    /// target finders ask many sphere queries a frame). False when the shape is of another kind.
    /// </summary>
    static bool TrySphereTouches(ColliderShape placed, Jitter2.Dynamics.RigidBody host, in JVector center, float radius, out bool touches)
    {
        var primitive = placed.OriginalShape;
        touches = false;
        if (primitive is not SphereShape && primitive is not BoxShape) return false;
        // The query's centre in the primitive's own frame: undo the body's pose, then the placement in the body.
        var inBody = JVector.ConjugatedTransform(center - host.Position, host.Orientation);
        var turn = placed.Transformation;
        var local = JVector.TransposedTransform(inBody - placed.Translation, turn);
        if (primitive is SphereShape sphere)
        {
            float reach = radius + sphere.Radius;
            touches = local.LengthSquared() <= reach * reach;
            return true;
        }
        var half = ((BoxShape)primitive).Size * 0.5f;
        var outside = new JVector(
            MathF.Max(MathF.Abs(local.X) - half.X, 0f),
            MathF.Max(MathF.Abs(local.Y) - half.Y, 0f),
            MathF.Max(MathF.Abs(local.Z) - half.Z, 0f));
        touches = outside.LengthSquared() <= radius * radius;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        acceptedLayers = layerMask;
        acceptTriggers = includeTriggers;
        JVector from = origin;
        JVector along = direction;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool any = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(from, along, rayFilter, null, out proxy, out normal, out lambda)
            : tree.RayCast(from, along, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!any || proxy is not IColliderProxy p)
        {
            hit = default;
            return false;
        }
        Vector3 n = normal;
        // Starting inside a shape gives no surface; answer with the way back along the ray.
        if (n.LengthSquared() < 1e-12f) n = -direction;
        hit = new RaycastHit(p.owner, origin + direction * lambda, Vector3.Normalize(n), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        acceptedLayers = layerMask;
        acceptTriggers = includeTriggers;
        JVector from = origin;
        JVector along = direction;
        IDynamicTreeProxy? proxy;
        JVector pointOnTarget;
        JVector normal;
        float lambda;
        bool any = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, from, along, sweepFilter, null, out proxy, out _, out pointOnTarget, out normal, out lambda)
            : tree.SweepCastSphere(radius, from, along, maxDistance, sweepFilter, null, out proxy, out _, out pointOnTarget, out normal, out lambda);
        if (!any || proxy is not IColliderProxy p)
        {
            hit = default;
            return false;
        }
        // The library's normal points from the sphere into the target; ours faces back towards the caster.
        Vector3 n = -(Vector3)normal;
        bool startedInside = n.LengthSquared() < 1e-12f;
        hit = startedInside
            ? new RaycastHit(p.owner, origin, -direction, 0f)
            : new RaycastHit(p.owner, pointOnTarget, Vector3.Normalize(n), lambda);
        return true;
    }

    bool Accepts(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && Accepts(p.owner, acceptedLayers, acceptTriggers);

    static bool Accepts(Collider collider, int layerMask, bool includeTriggers) =>
        (includeTriggers || !collider.isTrigger) && LayerMask.Contains(layerMask, collider.layer);
}
