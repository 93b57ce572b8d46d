using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// Sails the ship with the walking joystick: the stick's camera-relative direction is the wanted heading and
/// its deflection the throttle. A stick at rest holds the present course and lets the thrust fade.
/// </summary>
public sealed class PlayerShipController : Behaviour
{
    /// <summary>A camera-relative deflection at or below this counts as a released stick.</summary>
    public const float deadZone = 0.1f;

    public ShipController ship = null!;

    protected override void OnCreate() => ship = GetComponent<ShipController>()!;

    protected override void OnUpdate()
    {
        var v = CameraManager.instance.ConvertToCameraRelativeInput(JoystickManager.instance.screenDelta);
        Steer(v);
    }

    /// <summary>Feeds one camera-relative stick direction into the ship's targets.</summary>
    public void Steer(Vector3 v)
    {
        var length = v.Length();
        if (length > deadZone && float.IsFinite(length))
        {
            ship.heading.targetValue = v / length;
            ship.throttle.targetValue = length;
        }
        else
        {
            ship.ResetHeading();
            ship.throttle.targetValue = 0f;
        }
    }
}
