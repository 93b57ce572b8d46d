using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>
/// The trading post's panel: one offer per tradable resource, built once on the first frame and shown only
/// while the player owns enough to make it. Visibility is refreshed when the panel opens and after each sale.
/// </summary>
public sealed partial class TraderUIController : MonoSingleton<TraderUIController>
{
    /// <summary>The offers, in display order.</summary>
    [Designer] public List<TradeGoods> goods = new();

    /// <summary>Template of one offer.</summary>
    [Designer] public TraderUIElement traderUI = null!;

    /// <summary>Parent of the offers.</summary>
    [Designer] public SceneObject panel = null!;

    public CanvasVisibilityController canvasVisibilityController = null!;

    /// <summary>The player closed the panel with its button during this visit of the post.</summary>
    public bool canvasClosed;

    public List<TraderUIElement> traderItems = new();

    protected override void OnFirstFrame()
    {
        canvasVisibilityController = GetComponent<CanvasVisibilityController>()!;
        var counters = ResourceManager.instance;
        foreach (var entry in goods)
        {
            var copy = SceneObject.Instantiate(traderUI.sceneObject, panel.transform);
            copy.transform.localScale = Vector3.One;
            var item = copy.GetComponent<TraderUIElement>()!;
            item.controller = counters.GetResource(entry.type)!;
            var picture = item.collectableImage.GetComponent<Image>();
            var icon = item.controller.resourceIcon.GetComponent<Image>();
            if (picture != null && icon != null) picture.texture = icon.texture;
            item.sell = entry.tradeAmount;
            item.sellAmount.prefix = "Sell ";
            item.sellAmount.suffix = " for ";
            item.sellAmount.SetNumber(item.sell);
            item.recieve = entry.returnAmount;
            item.recieveAmount.SetNumber(item.recieve);
            copy.SetActive(true);
            traderItems.Add(item);
        }
    }

    /// <summary>Refreshes the offers, then shows the panel.</summary>
    public void OpenTraderCanvas()
    {
        CheckAvailableTradeItems();
        canvasVisibilityController.Show();
    }

    public void CloseTraderCanvas() => canvasVisibilityController.Hide();

    /// <summary>Bound to the close button: the panel stays shut until the player leaves the post and comes back.</summary>
    public void CloseCanvasButton()
    {
        canvasClosed = true;
        canvasVisibilityController.Hide();
    }

    /// <summary>Each offer shows what the player owns and is offered only while that covers its amount.</summary>
    public void CheckAvailableTradeItems()
    {
        foreach (var item in traderItems)
        {
            item.own = item.controller.GetResource();
            item.ownAmount.SetNumber(item.own);
            item.sceneObject.SetActive(item.own >= item.sell);
        }
    }
}
