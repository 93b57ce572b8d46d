namespace Kesma.Game.Economy;

/// <summary>What has a level: the ship and the three tools.</summary>
public enum UpgradeableType
{
    Ship = 0,
    Axe = 1,
    Pickaxe = 2,
    Pistol = 3,
}
