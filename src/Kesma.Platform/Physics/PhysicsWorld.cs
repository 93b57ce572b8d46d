using System.Numerics;

namespace Kesma.Platform.Physics;

/// <summary>
/// Questions game code asks of the running physics world: what overlaps a sphere or a turned box, and
/// what a ray or a moving sphere meets first. They see colliders as the last step left them, write into
/// the caller's buffer and allocate nothing. Layer masks are bit sets (see <see cref="LayerMask"/>).
/// </summary>
/// <remarks>
/// Overlap queries write at most <c>results.Length</c> colliders and return how many they wrote; when
/// more overlap, the ones left out are whichever the tree reaches last. A collider is listed once however
/// many of its triangles touch. Casts that start inside a collider hit it at distance 0, at the origin,
/// with the normal pointing back along the cast. Bad input (no buffer, negative sizes, non-finite values, a zero
/// direction) finds nothing and warns once per kind of mistake.
/// </remarks>
public static class PhysicsWorld
{
    static bool warnedNoWorld;
    static bool warnedBuffer;
    static bool warnedShape;
    static bool warnedCast;

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        var queries = QueriesOrWarn();
        if (queries == null || !BufferUsable(results)) return 0;
        if (!PhysicsWarnings.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            WarnShape($"OverlapSphere at {center} with radius {radius} refused: the centre must be finite and the radius zero or more.");
            return 0;
        }
        return queries.OverlapSphere(center, radius, results, layerMask, Includes(triggers));
    }

    /// <summary>Colliders overlapping a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        var queries = QueriesOrWarn();
        if (queries == null || !BufferUsable(results)) return 0;
        if (!PhysicsWarnings.IsFinite(center) || !PhysicsWarnings.IsFinite(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f
            || !PhysicsWarnings.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            WarnShape($"OverlapBox at {center}, half extents {halfExtents}, rotation {rotation} refused: values must be finite, extents zero or more, the rotation non-zero.");
            return 0;
        }
        return queries.OverlapBox(center, halfExtents, Quaternion.Normalize(rotation), results, layerMask, Includes(triggers));
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>; the direction need not be unit length.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        hit = default;
        var queries = QueriesOrWarn();
        if (queries == null || !CastUsable("Raycast", origin, direction, maxDistance)) return false;
        return queries.Raycast(origin, Vector3.Normalize(direction), maxDistance, layerMask, Includes(triggers), out hit);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when moved from <paramref name="origin"/> along the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseSettings)
    {
        hit = default;
        var queries = QueriesOrWarn();
        if (queries == null || !CastUsable("SphereCast", origin, direction, maxDistance)) return false;
        if (!float.IsFinite(radius) || radius < 0f)
        {
            WarnCast($"SphereCast radius {radius} refused: it must be zero or more.");
            return false;
        }
        return queries.SphereCast(origin, radius, Vector3.Normalize(direction), maxDistance, layerMask, Includes(triggers), out hit);
    }

    internal static void ResetWarnings() => warnedNoWorld = warnedBuffer = warnedShape = warnedCast = false;

    static SceneQueries? QueriesOrWarn()
    {
        var queries = PhysicsSystem.current?.queries;
        if (queries == null && !warnedNoWorld)
        {
            warnedNoWorld = true;
            PhysicsWarnings.Warn("a query was made with no physics world running; it found nothing.");
        }
        return queries;
    }

    static bool BufferUsable(Collider[]? results)
    {
        if (results is { Length: > 0 }) return true;
        if (!warnedBuffer)
        {
            warnedBuffer = true;
            PhysicsWarnings.Warn($"an overlap query was given {(results == null ? "no buffer" : "an empty buffer")}; it wrote nothing.");
        }
        return false;
    }

    static bool CastUsable(string what, Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (PhysicsWarnings.IsFinite(origin) && PhysicsWarnings.IsFinite(direction) && direction.LengthSquared() > 1e-12f
            && !float.IsNaN(maxDistance) && maxDistance >= 0f)
            return true;
        WarnCast($"{what} from {origin} along {direction} up to {maxDistance} refused: origin and direction must be finite, the direction non-zero, the distance zero or more.");
        return false;
    }

    static void WarnShape(string message)
    {
        if (warnedShape) return;
        warnedShape = true;
        PhysicsWarnings.Warn(message);
    }

    static void WarnCast(string message)
    {
        if (warnedCast) return;
        warnedCast = true;
        PhysicsWarnings.Warn(message);
    }

    static bool Includes(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Include => true,
        QueryTriggers.Ignore => false,
        _ => PhysicsSettings.queriesHitTriggers,
    };
}
