using Kesma.Game.Framework;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Player;

/// <summary>
/// Where the player is, published once per frame: the raw position, a point one unit higher that flying
/// pickups and guidance aim at, and a global shader vector for the art.
/// </summary>
public sealed class PlayerPosition : PositionPublisher<PlayerPosition>
{
    public static readonly int playerPositionID = Shader.PropertyToID("_PlayerPosition");

    protected override int positionID => playerPositionID;
}
