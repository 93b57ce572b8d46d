using Kesma.Game.Framework;
using Kesma.Game.Services;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Economy;

/// <summary>
/// One offer of the trading post: pressing it sells its amount of one resource for gold at once, all or
/// nothing, and reports the trade.
/// </summary>
public sealed class TraderUIElement : Behaviour
{
    /// <summary>The counter of the sold resource.</summary>
    public ResourceController controller = null!;

    /// <summary>Shows the sold resource's icon.</summary>
    [Designer] public RectTransform collectableImage = null!;

    public int sell;
    public int recieve;

    /// <summary>The player's count at the last refresh.</summary>
    public int own;

    [Designer] public TextLabel sellAmount = null!;
    [Designer] public TextLabel recieveAmount = null!;
    [Designer] public TextLabel ownAmount = null!;

    /// <summary>
    /// The attribution token of each sold resource, by the resource's value (<see cref="ResourceType.Lumber1"/>
    /// to <see cref="ResourceType.Stone7"/>); gold, what trades pay in, has none.
    /// </summary>
    [Designer] public string[] attributionTokens = [];

    /// <summary>Played on every sale.</summary>
    [Designer] public string? tradeSound;

    public PlayerInventoryManager playerInventory = null!;
    public TraderUIController traderUIController = null!;

    // The scene binds the offer's own button; a copy made from the template gets no bindings, so it binds itself.
    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick = TradeResources;
    }

    protected override void OnFirstFrame()
    {
        playerInventory = PlayerInventoryManager.instance;
        traderUIController = TraderUIController.instance;
    }

    /// <summary>One sale. A refused one changes nothing but still refreshes the panel.</summary>
    public void TradeResources()
    {
        var sold = controller.GetResourceType();
        UIManager.instance.EditResourceUI(controller);
        var inventory = PlayerInventoryManager.instance;
        var removed = inventory.RemoveResource(sold, sell, partialAllowed: false);
        if (removed > 0)
        {
            inventory.AddResource(ResourceType.Gold, recieve);
            Haptics.Impact(HapticImpact.Medium);
            if (tradeSound != null) Kesma.Platform.Audio.Sound.Play(tradeSound);
            Analytics.LogEvent(string.Format(Analytics.resourceTradedEvent, sold));
            var token = TokenOf(sold);
            if (token != null) Analytics.LogAttributionEvent(token);
        }
        TraderUIController.instance.CheckAvailableTradeItems();
    }

    /// <summary>The token of a sold resource; none for gold or a resource without one.</summary>
    public string? TokenOf(ResourceType sold)
    {
        int i = (int)sold;
        if (sold == ResourceType.Gold || i < 0 || i >= attributionTokens.Length) return null;
        var token = attributionTokens[i];
        return string.IsNullOrEmpty(token) ? null : token;
    }
}
