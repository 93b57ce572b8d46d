namespace Kesma.Game.Framework;

/// <summary>The numbered options an upgrade button buys levels of; their names are part of the store keys.</summary>
public enum UpgradeType
{
    Option1 = 0,
    Option2 = 1,
    Option3 = 2,
}
