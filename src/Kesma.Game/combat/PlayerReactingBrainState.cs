namespace Kesma.Game.Combat;

/// <summary>What a reacting unit is doing about the player.</summary>
public enum PlayerReactingBrainState
{
    Idle = 0,
    Aware = 1,
}
