using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// The sums both follow cameras share: trail a point with exponential smoothing and sit on a sphere
/// around it at a distance, a heading and an elevation, looking back at it.
/// </summary>
internal static class FollowCameraRig
{
    /// <summary>The largest elevation a camera may take: 88 degrees keeps its up direction defined.</summary>
    public const float maxElevation = 88f;

    public static Vector3 Trail(Vector3 trailingPos, Vector3 target, ref float smoothing)
    {
        smoothing = MathF.Max(smoothing, 0.01f);
        return KesmaUtilities.Decay(trailingPos, target, 1f / smoothing, Time.frameTime);
    }

    /// <summary>The unit direction from the trailed point to the camera.</summary>
    public static Vector3 Offset(float xAngle, float yAngle)
    {
        var h = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, xAngle * (MathF.PI / 180f)));
        var a = Vector3.Cross(h, Vector3.UnitY);
        a = a.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(a);
        if (a == Vector3.Zero) return Vector3.Zero;
        // A positive turn about h × up lifts h: with h = +z the axis is −x, and turning about it takes +z up.
        var o = Vector3.Transform(h, Quaternion.CreateFromAxisAngle(a, yAngle * (MathF.PI / 180f)));
        return o.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(o);
    }

    public static void Place(Transform camera, Vector3 trailingPos, float xAngle, float yAngle, float zoom)
    {
        camera.position = trailingPos + Offset(xAngle, yAngle) * zoom;
        camera.LookAt(trailingPos);
    }
}
