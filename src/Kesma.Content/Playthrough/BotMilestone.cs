namespace Kesma.Content.Playthrough;

/// <summary>The points of a whole game that the bot reports reaching, in the order it plays them.</summary>
public enum BotMilestone
{
    Axe = 0,
    TreesCut = 1,
    Pickaxe = 2,
    Mined = 3,
    ShipBuilt = 4,
    Boarded = 5,
    Sailed = 6,
    EnemyShipFought = 7,
    Landed = 8,
    LandEnemyFought = 9,
}
