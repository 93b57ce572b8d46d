namespace Kesma.Game.Combat;

/// <summary>The tools a character can hold; a hitable names the one that should hit it.</summary>
public enum HandPropType
{
    Axe = 0,
    Rod = 1,
    Sword = 2,
    Spear = 3,
    Pistol = 4,
    Pickaxe = 5,
    Shovel = 6,
    Hammer = 7,
    None = 8,
}
