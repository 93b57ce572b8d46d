using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// One walkable outline a scene supplies to a <see cref="NavMeshSurface"/>: corners (x, height, z) in the
/// surface object's local space, in either winding, and the area flags of the ground it covers.
/// </summary>
public sealed class NavWalkablePolygon
{
    public Vector3[] vertices = Array.Empty<Vector3>();

    public int area = NavArea.Walkable;

    public NavWalkablePolygon()
    {
    }

    public NavWalkablePolygon(Vector3[] vertices, int area = NavArea.Walkable)
    {
        this.vertices = vertices;
        this.area = area;
    }
}
