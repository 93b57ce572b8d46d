using System.Collections;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Content.Development;

/// <summary>
/// Hands the attack yard's player every tool at a chosen level, the way a saved game would: the unlock keys
/// are stored before the unlocks are replayed, and the levels are assigned once the listeners are in place.
/// </summary>
public sealed class YardUnlocks : Behaviour
{
    [Designer] public int axeLevel = 3;
    [Designer] public int pickaxeLevel = 3;
    [Designer] public int pistolLevel = 3;

    protected override void OnFirstFrame()
    {
        var store = Storage.keyValues;
        store.SetInt(UnlockManager.axeKey, 1);
        store.SetInt(UnlockManager.pickaxeKey, 1);
        store.SetInt(UnlockManager.pistolKey, 1);
        StartRoutine(LevelsRoutine());
    }

    IEnumerator LevelsRoutine()
    {
        // The second frame is the upgraders' in a stage; the unlock replay happens then too.
        yield return null;
        yield return null;
        var upgrades = UpgradesManager.instance;
        upgrades.SetLevelAndUpgrade(UpgradeableType.Pistol, pistolLevel);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Pickaxe, pickaxeLevel);
        upgrades.SetLevelAndUpgrade(UpgradeableType.Axe, axeLevel);
    }
}
