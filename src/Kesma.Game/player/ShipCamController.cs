using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// The follow camera of the ship: the same trailing as the player's camera, as a plain component. Once it is
/// given a <see cref="target"/> (the active hull, at boarding) it trails that instead of the camera target.
/// </summary>
public sealed class ShipCamController : FollowCameraRig
{
    public Transform? target;

    protected override bool TryGetFollowedPoint(out Vector3 point)
    {
        if (target != null && !target.sceneObject.IsDestroyed)
        {
            point = target.position;
            return true;
        }
        return base.TryGetFollowedPoint(out point);
    }
}
