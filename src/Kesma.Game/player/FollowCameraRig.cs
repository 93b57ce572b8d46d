using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Player;

/// <summary>
/// What both follow cameras are: trail the recorded point of a <see cref="CameraTarget"/> with exponential
/// smoothing and sit on a sphere around it at a distance, a heading and an elevation, looking back at it.
/// The camera is this component's own object.
/// </summary>
public abstract class FollowCameraRig : Behaviour
{
    /// <summary>The largest elevation a camera may take: 88 degrees keeps its up direction defined.</summary>
    public const float maxElevation = 88f;

    /// <summary>Distance from the trailed point, in units.</summary>
    [Designer] public float zoom;

    /// <summary>Heading around the vertical axis, in degrees.</summary>
    [Designer] public float xAngle;

    /// <summary>Elevation above the horizontal plane, in degrees.</summary>
    [Designer] public float yAngle;

    /// <summary>Time constant of the trailing, in seconds; at least 0.01.</summary>
    [Designer] public float smoothing;

    public CameraTarget camTarget = null!;
    public Vector3 trailingPos;

    protected override void OnFirstFrame()
    {
        camTarget = CameraTarget.instance;
        if (camTarget != null) trailingPos = camTarget.transform.position; // no initial glide
    }

    /// <summary>x is a fraction of a full turn, y of the largest elevation (88 degrees).</summary>
    public void SetParameters(float zoom, float x, float y)
    {
        this.zoom = zoom;
        xAngle = x * 360f;
        yAngle = y * maxElevation;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected override void OnAfterUpdate()
    {
        if (!TryGetFollowedPoint(out var followed)) return;
        smoothing = MathF.Max(smoothing, 0.01f);
        trailingPos = KesmaUtilities.Decay(trailingPos, followed, 1f / smoothing, Time.frameTime);
        transform.position = trailingPos + Offset(xAngle, yAngle) * zoom;
        transform.LookAt(trailingPos);
        // A haptic impact shifts the camera across its view without turning it; at rest nothing is added,
        // so the pose is exactly the followed one.
        var nudge = Haptics.cameraOffset;
        if (nudge != Vector2.Zero) transform.position += transform.right * nudge.X + transform.up * nudge.Y;
    }

    /// <summary>The point the camera trails this frame: the camera target's last recording.</summary>
    protected virtual bool TryGetFollowedPoint(out Vector3 point)
    {
        point = default;
        if (camTarget.IsNullOrDestroyed()) return false;
        point = camTarget.lastFramePos;
        return true;
    }

    /// <summary>The unit direction from the trailed point to the camera.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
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
}
