namespace Kesma.Game.Economy;

/// <summary>Every kind of resource the player can own. The member names are part of the stored keys.</summary>
public enum ResourceType
{
    Lumber1 = 0,
    Lumber2 = 1,
    Lumber3 = 2,
    Lumber4 = 3,
    Lumber5 = 4,
    Lumber6 = 5,
    Lumber7 = 6,
    Stone1 = 7,
    Stone2 = 8,
    Stone3 = 9,
    Stone4 = 10,
    Stone5 = 11,
    Stone6 = 12,
    Stone7 = 13,
    Gold = 14,
}
