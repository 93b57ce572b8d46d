using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// The answer of a point query on a <see cref="NavMesh"/>. <see cref="polygon"/> indexes the mesh's current
/// polygons and stays meaningful only while <see cref="NavMesh.version"/> is unchanged.
/// </summary>
public readonly record struct NavHit(Vector3 position, float distance, int polygon, int area, bool hit)
{
    /// <summary>What a query returns when it finds nothing: no polygon, no NaN anywhere.</summary>
    public static NavHit miss => new(Vector3.Zero, float.PositiveInfinity, -1, NavArea.None, false);
}
