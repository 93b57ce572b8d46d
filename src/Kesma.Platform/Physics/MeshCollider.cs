using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// A collider made of triangles (positions and indices in the object's local space). As it stands it is a
/// hollow surface, meant for static ground and walls; with <see cref="convex"/> it becomes the convex hull
/// of its positions, a solid that bodies can carry. A body's mass and turning inertia come from its solid
/// colliders only, so a triangle surface on a body adds shape but no weight.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Designer] CollisionMesh? meshValue;
    [Designer] bool convexValue;

    public bool convex
    {
        get => convexValue;
        set
        {
            if (convexValue == value) return;
            convexValue = value;
            MarkGeometryDirty();
        }
    }

    public bool hasMesh => meshValue != null;
    public int triangleCount => meshValue?.triangleCount ?? 0;

    /// <summary>Uses a copy of the data; refuses (with a warning) and keeps the old mesh when the data is unusable.</summary>
    public bool SetMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var mesh = CollisionMesh.Create(positions, indices, out var problem);
        if (mesh == null)
        {
            PhysicsWarnings.Warn($"refused mesh on '{name}': {problem}.");
            return false;
        }
        meshValue = mesh;
        MarkGeometryDirty();
        return true;
    }

    internal override string? BuildShapes(List<RigidBodyShape> into, in JVector position, in JQuaternion rotation, Vector3 scale)
    {
        if (meshValue == null) return "it has no mesh";
        var source = meshValue.positions;
        var placed = new JVector[source.Length];
        if (convexValue)
        {
            for (int i = 0; i < source.Length; i++) placed[i] = source[i] * scale;
            if (!HasVolume(placed)) return "its convex hull is flat";
            into.Add(Place(new PointCloudShape(placed), Vector3.Zero, JQuaternion.Identity, position, rotation));
            return null;
        }

        // Triangles live in the body's frame, so the pose relative to the body is baked in here.
        for (int i = 0; i < source.Length; i++) placed[i] = position + JVector.Transform((JVector)(source[i] * scale), rotation);
        var mesh = new TriangleMesh(placed, meshValue.indices, ignoreDegenerated: true);
        if (mesh.Indices.Length == 0) return "every triangle is degenerate at this scale";
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
        return null;
    }

    static bool HasVolume(JVector[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        var extent = max - min;
        return extent.X > 1e-6f && extent.Y > 1e-6f && extent.Z > 1e-6f;
    }
}
