using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// An obstacle's volume: an upright box turned by a yaw, or an upright cylinder. It blocks every mesh polygon
/// whose height range meets its own, so an obstacle on the beach does not cut the bridge above it.
/// </summary>
public readonly struct NavObstacleShape
{
    /// <summary>Used when a circle is given no height: tall enough for ground level, short enough for bridges.</summary>
    public const float DefaultHalfHeight = 1f;

    NavObstacleShape(NavObstacleKind kind, Vector3 center, Vector3 halfExtents, float yawDegrees)
    {
        this.kind = kind;
        this.center = center;
        this.halfExtents = halfExtents;
        this.yawDegrees = yawDegrees;
    }

    public NavObstacleKind kind { get; }

    public Vector3 center { get; }

    /// <summary>Half sizes along the obstacle's own right, up and forward; a circle has (radius, half height, radius).</summary>
    public Vector3 halfExtents { get; }

    /// <summary>Turn about y; a positive yaw takes the box's forward (+z) towards +x.</summary>
    public float yawDegrees { get; }

    public float radius => halfExtents.X;

    /// <summary>False for NaN or infinite numbers or negative sizes; the mesh refuses such shapes.</summary>
    public bool isValid =>
        float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(center.Z) &&
        float.IsFinite(halfExtents.X) && float.IsFinite(halfExtents.Y) && float.IsFinite(halfExtents.Z) &&
        halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f && float.IsFinite(yawDegrees);

    public static NavObstacleShape Box(Vector3 center, Vector3 halfExtents, float yawDegrees = 0f) =>
        new(NavObstacleKind.Box, center, halfExtents, yawDegrees);

    public static NavObstacleShape Circle(Vector3 center, float radius, float halfHeight = DefaultHalfHeight) =>
        new(NavObstacleKind.Circle, center, new Vector3(radius, halfHeight, radius), 0f);

    /// <summary>The same shape somewhere else; a circle ignores the yaw.</summary>
    public NavObstacleShape MovedTo(Vector3 center, float yawDegrees) =>
        new(kind, center, halfExtents, kind == NavObstacleKind.Circle ? 0f : yawDegrees);
}
