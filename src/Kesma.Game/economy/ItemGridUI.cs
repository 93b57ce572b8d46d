using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Economy;

/// <summary>
/// The tool grid on the HUD: an item's picture slides in when the item becomes available, on its pickup
/// or its first level, and stays.
/// </summary>
public sealed partial class ItemGridUI : Behaviour
{
    public const float slideDuration = 1f;

    [Designer] public GridItem[] items = [];

    /// <summary>The local x (in the grid's own units) that an available item's picture slides to.</summary>
    [Designer] public float gridItemXValue;

    public UpgradesManager upgradesManager = null!;
    public UnlockManager unlockManager = null!;

    // One getter and setter per item, made once: an unlock in the middle of play then starts its slide
    // without making new closures.
    Func<float>[] slideGetters = [];
    Action<float>[] slideSetters = [];

    protected override void OnFirstFrame()
    {
        slideGetters = new Func<float>[items.Length];
        slideSetters = new Action<float>[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var image = items[i].image;
            slideGetters[i] = () => image.anchoredPosition.X;
            slideSetters[i] = x => image.anchoredPosition = new Vector2(x, image.anchoredPosition.Y);
        }
        upgradesManager = UpgradesManager.instance;
        unlockManager = UnlockManager.instance;
        upgradesManager.UpgradeableLevelChanged += ItemLevelChanged;
        unlockManager.AxeUnlockEvent += AxeUnlocked;
        unlockManager.PistolUnlockEvent += PistolUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (upgradesManager is { IsDestroyed: false }) upgradesManager.UpgradeableLevelChanged -= ItemLevelChanged;
        if (unlockManager is { IsDestroyed: false })
        {
            unlockManager.AxeUnlockEvent -= AxeUnlocked;
            unlockManager.PistolUnlockEvent -= PistolUnlocked;
        }
    }

    void ItemLevelChanged()
    {
        var type = upgradesManager.upgradeable;
        if (upgradesManager.GetLevel(type) > 0) SlideIn(type);
    }

    void AxeUnlocked() => SlideIn(UpgradeableType.Axe);

    void PistolUnlocked() => SlideIn(UpgradeableType.Pistol);

    void SlideIn(UpgradeableType type)
    {
        for (int i = 0; i < items.Length && i < slideGetters.Length; i++)
        {
            if (items[i].itemType != type) continue;
            Tweens.To(slideGetters[i], slideSetters[i], gridItemXValue, slideDuration).SetTarget(items[i].image);
        }
    }
}
