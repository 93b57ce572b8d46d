using System.Numerics;
using Kesma.Platform.Navigation;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>The true shape of an obstacle seen from above, worked out independently of the mesh's cutting.</summary>
internal static class NavObstacleGeometry
{
    /// <summary>Strictly inside by more than <paramref name="slack"/>: points on the outline do not count.</summary>
    public static bool Inside(NavObstacleShape shape, Vector3 point, float slack)
    {
        var offset = new Vector2(point.X - shape.center.X, point.Z - shape.center.Z);
        if (shape.kind == NavObstacleKind.Circle)
        {
            return offset.Length() < shape.radius - slack;
        }

        // Into the box's own frame: undo its turn about y.
        var yaw = shape.yawDegrees * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        return MathF.Abs(Vector2.Dot(offset, right)) < shape.halfExtents.X - slack &&
               MathF.Abs(Vector2.Dot(offset, forward)) < shape.halfExtents.Z - slack;
    }
}
