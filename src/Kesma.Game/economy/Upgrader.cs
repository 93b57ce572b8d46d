using System.Collections;
using System.Globalization;
using Kesma.Game.Services;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Economy;

/// <summary>
/// Ties a building site to the item it upgrades: every finished level of the site becomes the item's level,
/// and at every load the saved level is handed over once.
/// </summary>
public sealed class Upgrader : Behaviour
{
    [Designer] public UpgradeableType upgradeableType;

    /// <summary>The attribution token of this item's upgrades, from the game's service configuration.</summary>
    [Designer] public string attributionToken = "";

    public SpendArea spendArea = null!;
    public UpgradesManager upgradesManager = null!;

    // The event ids of every level the site has, worked out at creation: a finished level is a busy frame,
    // and a formatted id boxes its two values and makes a new string each time.
    string[] upgradeDoneIds = [];

    protected override void OnCreate()
    {
        spendArea = GetComponent<SpendArea>()!;
        spendArea.SpendLevelFinishedEvent += OnSpendComplete;
        upgradeDoneIds = new string[spendArea.progressData.requirements.Length + 1];
        for (int level = 0; level < upgradeDoneIds.Length; level++) upgradeDoneIds[level] = UpgradeDoneId(level);
        Analytics.PrepareAttributionEvent(attributionToken);
    }

    protected override void OnFirstFrame() => StartRoutine(AssignSavedLevelRoutine());

    IEnumerator AssignSavedLevelRoutine()
    {
        // The site has loaded its progress by the next frame.
        yield return null;
        upgradesManager = UpgradesManager.instance;
        upgradesManager.SetLevelAndUpgrade(upgradeableType, spendArea.progressData.level);
    }

    void OnSpendComplete(SpendArea area)
    {
        var level = area.progressData.level;
        // A level completed while the site loads comes before the wait above is over.
        (upgradesManager ?? UpgradesManager.instance).SetLevelAndUpgrade(upgradeableType, level);
        Haptics.Impact(HapticImpact.Heavy);
        Analytics.LogEvent((uint)level < (uint)upgradeDoneIds.Length ? upgradeDoneIds[level] : UpgradeDoneId(level));
        Analytics.LogAttributionEvent(attributionToken);
    }

    string UpgradeDoneId(int level) => string.Format(CultureInfo.InvariantCulture, Analytics.upgradeDoneEvent, upgradeableType, level);
}
