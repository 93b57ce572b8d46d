using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// Triangle data of a mesh collider, checked once and shared by every clone of the collider's object.
/// </summary>
internal sealed class CollisionMesh : ISharedAsset
{
    CollisionMesh(Vector3[] positions, int[] indices)
    {
        this.positions = positions;
        this.indices = indices;
    }

    public readonly Vector3[] positions;
    public readonly int[] indices;
    public int triangleCount => indices.Length / 3;

    /// <summary>Copies the data, or returns null with the reason when it cannot make a mesh.</summary>
    public static CollisionMesh? Create(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, out string? problem)
    {
        problem = null;
        if (positions.Length < 3) problem = $"a mesh needs at least 3 positions, not {positions.Length}";
        else if (indices.Length == 0 || indices.Length % 3 != 0) problem = $"the index count {indices.Length} is not a positive multiple of 3";
        else
        {
            foreach (var p in positions)
                if (!PhysicsWarnings.IsFinite(p)) { problem = $"position {p} is not finite"; break; }
            if (problem == null)
                foreach (var i in indices)
                    if (i < 0 || i >= positions.Length) { problem = $"index {i} is outside the {positions.Length} positions"; break; }
        }
        return problem == null ? new CollisionMesh(positions.ToArray(), indices.ToArray()) : null;
    }
}
