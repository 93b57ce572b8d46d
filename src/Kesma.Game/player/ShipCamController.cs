namespace Kesma.Game.Player;

/// <summary>The follow camera of the ship: the same trailing as the player's camera, as a plain component.</summary>
public sealed class ShipCamController : FollowCameraRig
{
}
