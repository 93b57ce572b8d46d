using System.Numerics;
using Kesma.Platform.Navigation;

namespace Kesma.Platform.Tests.Navigation;

internal static class NavAssert
{
    /// <summary>On the surface: a polygon lies under it, at its very height, and it is not inside a cut-out obstacle.</summary>
    public static void OnMesh(NavMesh mesh, Vector3 point, string because = "")
    {
        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z), $"{point} is not finite {because}");
        Assert.True(mesh.SamplePosition(point, 1f, NavArea.All, out var hit), $"{point} is off the mesh {because}");
        Assert.True(hit.distance <= 1e-5f, $"{point} is {hit.distance} from the mesh {because}");
    }

    /// <summary>Every point along the path's legs, every 5 cm, is on the mesh.</summary>
    public static void LegsOnMesh(NavMesh mesh, NavPath path)
    {
        var corners = path.corners;
        for (var i = 1; i < corners.Length; i++)
        {
            var steps = Math.Max(1, (int)(Vector3.Distance(corners[i - 1], corners[i]) / 0.05f));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], s / (float)steps);
                Assert.True(mesh.TryGetHeight(p, NavArea.All, out _), $"leg {i} passes {p}, off the mesh");
            }
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
