using Kesma.Game.Framework;

namespace Kesma.Game.Economy;

/// <summary>
/// The levels of the ship and the tools, and the announcement of every change. Levels are kept nowhere
/// else: the upgraders rebuild them from the building sites' saved progress at every load.
/// </summary>
public sealed class UpgradesManager : MonoSingleton<UpgradesManager>
{
    public Dictionary<UpgradeableType, int> upgradeItems = new();

    /// <summary>The type whose level changed last; listeners read it to learn what changed.</summary>
    public UpgradeableType upgradeable;

    /// <summary>Raised after every level assignment, also one that assigns the level already held.</summary>
    public event Action? UpgradeableLevelChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var type in Enum.GetValues<UpgradeableType>()) upgradeItems[type] = 0;
    }

    public int GetLevel(UpgradeableType type) => upgradeItems.TryGetValue(type, out var level) ? level : 0;

    /// <summary>Assigns the level (it is not added) and announces it.</summary>
    public void SetLevelAndUpgrade(UpgradeableType upgType, int itemLevel)
    {
        upgradeable = upgType;
        upgradeItems[upgType] = itemLevel;
        UpgradeableLevelChanged?.Invoke();
    }

    public UpgradeableType GetUpgradeType() => upgradeable;
}
