using System.Globalization;
using Kesma.Game.Economy;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Kesma.Platform.Services;

namespace Kesma.Game.Framework;

/// <summary>
/// Buys the next level of one upgrade option with one resource, at the price its list gives for that level.
/// It shows the next price, or "MAX" when the list is used up, is pressable only while the player can pay,
/// and keeps its level in the store.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public delegate void UpgradeButtonDelegate(int currentUpgradeLevel);

    public const string maxText = "MAX";
    const float unaffordableOpacity = 0.5f;

    [Designer] public UpgradeType upgradeType;
    [Designer] public ResourceType resourceType;

    /// <summary>costs[n] buys level n + 1; the number of entries is the highest level.</summary>
    [Designer] public int[] costs = [];

    [Designer] public TextLabel costText = null!;

    /// <summary>The store key, "k_" + the option's name + "level".</summary>
    public string saveName = "";

    public int upgradeLevel;
    public ResourceController resource = null!;
    public Button button = null!;

    public event UpgradeButtonDelegate? UpgradeLeveledUpEvent;

    protected override void OnCreate()
    {
        saveName = "k_" + upgradeType + "level";
        // A stored level outside the price list (a list shortened since, or a hand-edited store) would index
        // past it; it counts as the nearest level the list knows.
        upgradeLevel = Math.Clamp(Storage.keyValues.GetInt(saveName, 0), 0, costs.Length);
        button = GetComponent<Button>()!;
    }

    protected override void OnFirstFrame()
    {
        resource = ResourceManager.instance.GetResource(resourceType)!;
        button.onClick = OnButtonPressed;
        UpdateState();
        resource.ResourceChangedEvent += OnResourceChanged;
    }

    protected override void OnDestroyed()
    {
        if (resource != null) resource.ResourceChangedEvent -= OnResourceChanged;
    }

    public int GetUpgradeLevel() => upgradeLevel;

    public void UpdateState()
    {
        bool pressable;
        if (upgradeLevel < costs.Length)
        {
            var price = costs[upgradeLevel];
            costText.text = price.ToString(CultureInfo.InvariantCulture);
            pressable = resource.GetResource() >= price;
        }
        else
        {
            pressable = false;
            costText.text = maxText;
        }
        button.interactable = pressable;
        costText.color = costText.color.WithAlpha(pressable ? 1f : unaffordableOpacity);
    }

    /// <summary>Buys the next level. With no price left (at the top level) nothing changes.</summary>
    public void OnButtonPressed()
    {
        if (upgradeLevel >= costs.Length) return;
        // Unsubscribed, so the spend does not refresh the button with the old level.
        resource.ResourceChangedEvent -= OnResourceChanged;
        if (resource.SpendResource(costs[upgradeLevel]))
        {
            upgradeLevel += 1;
            UpdateState();
            Haptics.Impact(HapticImpact.Light);
            Storage.keyValues.SetInt(saveName, upgradeLevel);
            UpgradeLeveledUpEvent?.Invoke(upgradeLevel);
        }
        resource.ResourceChangedEvent += OnResourceChanged;
    }

    void OnResourceChanged(int oldCurrency, int newCurrency) => UpdateState();
}
