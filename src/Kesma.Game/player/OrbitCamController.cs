using Kesma.Game.Framework;

namespace Kesma.Game.Player;

/// <summary>
/// The follow camera of the walking player: a singleton, and the one camera that can be told to follow
/// another target.
/// </summary>
public sealed class OrbitCamController : FollowCameraRig
{
    public static OrbitCamController instance => SingletonSlot<OrbitCamController>.instance;

    protected override void OnCreate() => SingletonSlot<OrbitCamController>.Register(this);

    /// <summary>True when this object is not the registered instance (a duplicate on its way out).</summary>
    public bool IsStray() => SingletonSlot<OrbitCamController>.IsStray(this);

    /// <summary>Follow another target from the next frame on.</summary>
    public void AssignTarget(CameraTarget target) => camTarget = target;
}
