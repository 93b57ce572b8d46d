using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>The follow camera of the walking player. It moves its own object, which carries the camera.</summary>
public sealed class OrbitCamController : MonoSingleton<OrbitCamController>
{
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

    /// <summary>Follow another target from the next frame on.</summary>
    public void AssignTarget(CameraTarget target) => camTarget = target;

    /// <summary>x is a fraction of a full turn, y of the largest elevation (88 degrees).</summary>
    public void SetParameters(float zoom, float x, float y)
    {
        this.zoom = zoom;
        xAngle = x * 360f;
        yAngle = y * FollowCameraRig.maxElevation;
    }

    protected override void OnAfterUpdate()
    {
        if (camTarget.IsNullOrDestroyed()) return;
        trailingPos = FollowCameraRig.Trail(trailingPos, camTarget.lastFramePos, ref smoothing);
        FollowCameraRig.Place(transform, trailingPos, xAngle, yAngle, zoom);
    }
}
