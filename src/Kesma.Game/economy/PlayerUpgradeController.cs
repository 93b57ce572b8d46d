using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Economy;

/// <summary>
/// Puts the model of a tool's new level into the player's hand. A tool whose unlock key is not yet stored
/// keeps its model: on the level change that first unlocks the pickaxe or the pistol this listener runs
/// before the unlock is written, so the new model shows from the next level change or the next load.
/// </summary>
public sealed class PlayerUpgradeController : Behaviour
{
    /// <summary>One model per level, indexed by the level, each with a material overrider.</summary>
    [Designer] public SceneObject[] axeObjects = [];
    [Designer] public SceneObject[] pickaxeObjects = [];
    [Designer] public SceneObject[] pistolObjects = [];

    [Designer] public HandProp axe = null!;
    [Designer] public HandProp pickaxe = null!;
    [Designer] public HandProp pistol = null!;

    public HandPropController handPropController = null!;
    public UpgradesManager upgradesManager = null!;
    public UnlockManager unlockManager = null!;

    protected override void OnFirstFrame()
    {
        upgradesManager = UpgradesManager.instance;
        unlockManager = UnlockManager.instance;
        handPropController = GetComponentInChildren<HandPropController>(includeInactive: true)!;
        upgradesManager.UpgradeableLevelChanged += FixItems;
    }

    protected override void OnDestroyed()
    {
        if (upgradesManager is { IsDestroyed: false }) upgradesManager.UpgradeableLevelChanged -= FixItems;
    }

    public void FixItems()
    {
        switch (upgradesManager.upgradeable)
        {
            case UpgradeableType.Axe:
                Fix(UnlockManager.axeKey, axe, axeObjects, UpgradeableType.Axe, HandPropType.Axe, "Axe level: ");
                break;
            case UpgradeableType.Pickaxe:
                Fix(UnlockManager.pickaxeKey, pickaxe, pickaxeObjects, UpgradeableType.Pickaxe, HandPropType.Pickaxe, "Pick Axe level: ");
                break;
            case UpgradeableType.Pistol:
                Fix(UnlockManager.pistolKey, pistol, pistolObjects, UpgradeableType.Pistol, HandPropType.Pistol, "Pistol level: ");
                break;
        }
    }

    void Fix(string unlockKey, HandProp prop, SceneObject[] models, UpgradeableType type, HandPropType propType, string log)
    {
        if (Storage.keyValues.GetInt(unlockKey, 0) != 1) return;
        var level = upgradesManager.GetLevel(type);
        // A site may have more levels than the tool has models: the hand then keeps the model it has.
        if ((uint)level < (uint)models.Length) prop.SetRegular(models[level].GetComponent<KesmaMaterialOverrider>()!);
        handPropController.SetProp(propType);
        Logger.Log(log + level);
    }
}
