using Kesma.Game.Framework;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Sea;

/// <summary>
/// Where the player's ship is, published once per frame for enemy ships and for the world's shaders. It runs
/// after the frame's updates, so while the ship is out its position is the one the shaders see.
/// </summary>
public sealed class ShipPosition : PositionPublisher<ShipPosition>
{
    public static readonly int shipPositionID = Shader.PropertyToID("_k_PlayerPosition");

    protected override int positionID => shipPositionID;
}
