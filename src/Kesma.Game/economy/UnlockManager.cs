using System.Collections;
using Kesma.Game.Framework;
using Kesma.Platform.Storage;

namespace Kesma.Game.Economy;

/// <summary>
/// Whether each tool may be used. The axe is unlocked by picking it up, the pickaxe and the pistol by
/// reaching their first level; the flags are stored once set and replayed at every load.
/// </summary>
public sealed class UnlockManager : MonoSingleton<UnlockManager>
{
    public const string axeKey = "axe";
    public const string pickaxeKey = "pickaxe";
    public const string pistolKey = "pistol";

    public bool axeUnlocked;
    public bool pickaxeUnlocked;
    public bool pistolUnlocked;

    // Plain delegate fields rather than events: the tool pick-ups raise them too.
    public Action? AxeUnlockEvent;
    public Action? PickaxeUnlockEvent;
    public Action? PistolUnlockEvent;

    public UpgradesManager upgradesManager = null!;

    /// <summary>
    /// The axe's own listener is in place from creation: a pick-up touched in the stage's first frame reports
    /// from the physics step, before any first-frame step could have subscribed it.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        AxeUnlockEvent += AxeUnlock;
    }

    protected override void OnFirstFrame() => StartRoutine(ReplayRoutine());

    IEnumerator ReplayRoutine()
    {
        // The upgraders assign the saved levels in this same frame.
        yield return null;
        upgradesManager = UpgradesManager.instance;
        upgradesManager.UpgradeableLevelChanged += PickaxeUnlock;
        upgradesManager.UpgradeableLevelChanged += PistolUnlock;

        var store = Storage.keyValues;
        if (store.GetInt(axeKey, 0) == 1)
        {
            axeUnlocked = true;
            AxeUnlockEvent?.Invoke();
        }
        if (store.GetInt(pickaxeKey, 0) == 1)
        {
            pickaxeUnlocked = true;
            PickaxeUnlockEvent?.Invoke();
        }
        if (store.GetInt(pistolKey, 0) == 1)
        {
            pistolUnlocked = true;
            PistolUnlockEvent?.Invoke();
        }
    }

    /// <summary>A stored flag means this is the replay at load, which changes nothing.</summary>
    void AxeUnlock()
    {
        var store = Storage.keyValues;
        if (store.GetInt(axeKey, 0) != 0) return;
        store.SetInt(axeKey, 1);
        // Set without an announcement: the unlock event's own listeners present the axe.
        (upgradesManager ?? UpgradesManager.instance).upgradeable = UpgradeableType.Axe;
        axeUnlocked = true;
    }

    void PickaxeUnlock()
    {
        if (upgradesManager.GetLevel(UpgradeableType.Pickaxe) <= 0) return;
        var store = Storage.keyValues;
        if (store.GetInt(pickaxeKey, 0) != 0) return;
        store.SetInt(pickaxeKey, 1);
        pickaxeUnlocked = true;
    }

    void PistolUnlock()
    {
        if (upgradesManager.GetLevel(UpgradeableType.Pistol) <= 0) return;
        var store = Storage.keyValues;
        if (store.GetInt(pistolKey, 0) != 0) return;
        store.SetInt(pistolKey, 1);
        pistolUnlocked = true;
    }
}
