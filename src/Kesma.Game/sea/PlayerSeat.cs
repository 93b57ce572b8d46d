using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>Marks a seat on a hull: its object's position and orientation are where the character sits.</summary>
public sealed class PlayerSeat : Behaviour
{
}
