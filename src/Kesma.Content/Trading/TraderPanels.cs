/*
 * Builds the two trading canvases and returns a component from each one's root. TradingPost and
 * MainTrader start alike: Canvas makes a hidden root, Card puts a titled panel on it, and Column
 * adds the list of rows that the card is fitted to. They part at the rows: the trading post hands
 * its controller an inactive template and a list of goods, while the main trader builds a finished
 * row per exchange and wires it to resource counters found in the scene. Those counters must
 * therefore exist before MainTrader runs.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Balance;
using Kesma.Content.Economy;
using Kesma.Content.Services;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Trading;

/// <summary>
/// The traders' screen panels: the trading post's card of offers ("Sell 10 for 3" and the gold icon, with
/// what the player owns) and the main trader's column of exchanges. White cards at 90 % with a soft shadow,
/// accent rows, dark text, scaled with the window from the landscape reference size.
/// </summary>
public static class TraderPanels
{
    /// <summary>
    /// Row sizes in the canvas's 1920 by 1080 units. The x offsets inside the rows are fixed
    /// numbers laid out against these widths, so changing a width means checking those offsets too.
    /// </summary>
    public static readonly Vector2 offerSize = new(660, 112);
    public static readonly Vector2 exchangeSize = new(420, 104);
    /// <summary>
    /// Counted twice across a card but once down it, because the title band already takes the top:
    /// the trading post's card is 660 + 2 * 24 = 708 wide.
    /// </summary>
    const float cardPadding = 24f;
    const float titleBand = 96f;
    const float rowSpacing = 14f;

    static readonly Color rowFill = Palette.accent;
    static readonly Color ownFill = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// A canvas of its own above the stage's interface: the stage's touch surface lies under it, so a press on
    /// an offer is never taken for the joystick.
    /// </summary>
    static SceneObject Canvas(SceneBuilder scene, string name)
    {
        var root = scene.Object(name);
        // In this class Canvas is both a method and a component type; as a type argument the name
        // means the component.
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceSize = new Vector2(1920, 1080);
        canvas.sortOrder = 1;
        root.AddComponent<RectTransform>().Fill();
        root.AddComponent<PanelGroup>();
        // Nothing in this class shows the canvas again, so a panel stays hidden until other code
        // reveals it.
        root.AddComponent<CanvasVisibilityController>().startHidden = true;
        return root;
    }

    /// <summary>
    /// The offset is measured from the anchor, given as a fraction of the canvas: (0, 0) with (40,
    /// 40) sits in from the bottom-left corner, while an anchor of X = 1 needs a negative X to stay
    /// on screen.
    /// </summary>
    static SceneObject Card(SceneBuilder scene, SceneObject canvas, string title, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var card = scene.Object("card", parent: canvas);
        card.AddComponent<RectTransform>().Place(anchor, offset, size);
        var image = card.AddComponent<Image>();
        image.color = Palette.panel;
        image.cornerRadius = 36f;
        image.shadow = true;
        image.takesTouches = false;
        var heading = scene.Object("title", parent: card);
        // The heading starts 16 down and is 72 high, so it ends at 88, inside the 96 of the title
        // band. Being 120 narrower than the card, it leaves 60 free on each side.
        heading.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(size.X - 120, 72));
        var label = heading.AddComponent<TextLabel>();
        label.text = title;
        label.fontSize = 56f;
        label.color = Palette.textDark;
        return card;
    }

    /// <summary>
    /// The card's list of rows under its title. The card keeps to the rows it shows: an offer or exchange that
    /// is hidden leaves no empty band at the card's foot.
    /// </summary>
    static SceneObject Column(SceneBuilder scene, SceneObject card, float width, float height)
    {
        var column = scene.Object("offers", parent: card);
        column.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -titleBand), new Vector2(width, height));
        var layout = column.AddComponent<LayoutGroup>();
        layout.direction = LayoutDirection.Column;
        layout.padding = 0f;
        layout.spacing = rowSpacing;
        var fit = column.AddComponent<LayoutFit>();
        fit.layout = layout;
        fit.holder = card.GetComponent<RectTransform>()!;
        // The same allowance the callers add when they size the card, 96 + 24 = 120, so the fitted
        // card and the initial one agree on everything but the rows.
        fit.margin = titleBand + cardPadding;
        return column;
    }

    /// <summary>The trading post's panel with one offer per entry of the balance table.</summary>
    public static TraderUIController TradingPost(SceneBuilder scene)
    {
        var root = Canvas(scene, "trader-canvas");
        var offers = GameBalance.tradingPostOffers;
        // Each row brings its own gap, the last one included: four offers would give 4 * (112 +
        // 14) = 504, and a card 96 + 504 + 24 = 624 high. With no offers the list is 0 high and
        // the card 120.
        float listHeight = offers.Length * (offerSize.Y + rowSpacing);
        var cardSize = new Vector2(offerSize.X + cardPadding * 2f, titleBand + listHeight + cardPadding);
        // In the bottom-left corner: the character at the stall stays in sight in the middle, and the counters
        // the sales change stay in sight above it.
        var card = Card(scene, root, "TRADING POST", new Vector2(0f, 0f), new Vector2(40, 40), cardSize);
        var column = Column(scene, card, offerSize.X, listHeight);

        var controller = root.AddComponent<TraderUIController>();
        controller.panel = column;
        // No rows are built here: the controller gets the column, one template and the goods,
        // which keep the order of the balance table.
        controller.traderUI = Offer(scene);
        foreach (var (type, tradeAmount, returnAmount) in offers)
            controller.goods.Add(new TraderUIController.TradeGoods { type = type, tradeAmount = tradeAmount, returnAmount = returnAmount });

        var close = scene.Object("close", parent: card);
        close.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(72, 72));
        var closeImage = close.AddComponent<Image>();
        closeImage.color = Palette.textDark;
        // Half of the 72 side, which rounds the square into a disc.
        closeImage.cornerRadius = 36f;
        var cross = scene.Object("cross", parent: close);
        cross.AddComponent<RectTransform>().Fill();
        var crossLabel = cross.AddComponent<TextLabel>();
        crossLabel.text = "X";
        crossLabel.fontSize = 44f;
        crossLabel.color = Color.white;
        // Bound to this controller instance, so the controller has to be created before the button
        // is wired.
        close.AddComponent<Button>().onClick = controller.CloseCanvasButton;
        return controller;
    }

    /// <summary>One offer as a template: the resource's icon, "Sell 10 for ", the gold received and its coin, what the player has.</summary>
    static TraderUIElement Offer(SceneBuilder scene)
    {
        var row = scene.Template("trade-offer");
        // Switched off before any component is added, so the row is inactive all the while it is
        // put together.
        row.SetActive(false);
        row.AddComponent<RectTransform>().sizeDelta = offerSize;
        var fill = row.AddComponent<Image>();
        fill.color = rowFill;
        fill.cornerRadius = 28f;
        row.AddComponent<Button>();

        // The picture is left without a texture, and the sell, receive and count labels without
        // text, since one template serves every offer.
        var iconObject = new SceneObject("icon", row);
        var icon = iconObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(88, 88));
        iconObject.AddComponent<Image>().takesTouches = false;

        // The parts run edge to edge across the 660: sell from 114 to 404, receive to 474, the
        // coin from 478 to 542, where the badge begins (660 - 14 - 104 = 542). Widening one pushes
        // into the next.
        var sell = Label(row, "sell", new Vector2(0f, 0.5f), new Vector2(114, 0), new Vector2(290, 80), TextAlignment.Left, 50f);
        var receive = Label(row, "receive", new Vector2(0f, 0.5f), new Vector2(404, 0), new Vector2(70, 80), TextAlignment.Right, 50f);
        var coinObject = new SceneObject("coin", row);
        coinObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(478, 0), new Vector2(64, 64));
        var coin = coinObject.AddComponent<Image>();
        coin.texture = ResourceIcons.For(ResourceType.Gold);
        coin.takesTouches = false;

        var badgeObject = new SceneObject("own", row);
        badgeObject.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(104, 68));
        var badge = badgeObject.AddComponent<Image>();
        badge.color = ownFill;
        badge.cornerRadius = 34f;
        badge.takesTouches = false;
        var own = Label(badgeObject, "count", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 60), TextAlignment.Center, 40f);

        var element = row.AddComponent<TraderUIElement>();
        element.collectableImage = icon;
        element.sellAmount = sell;
        element.recieveAmount = receive;
        element.ownAmount = own;
        element.tradeSound = GameSounds.coin;
        // One entry per resource type in ascending enum value, with an empty string where no token
        // exists, so a missing token never shifts the ones after it.
        element.attributionTokens = Enum.GetValues<ResourceType>()
            .Select(t => SdkConfiguration.current.ResourceTradedToken(t) ?? "").ToArray();
        return element;
    }

    /// <summary>The main trader's exchanges, a column at the right edge; each pays the counters the stage holds.</summary>
    public static CanvasVisibilityController MainTrader(SceneBuilder scene)
    {
        var root = Canvas(scene, "main-trader-canvas");
        var exchanges = GameBalance.mainTraderExchanges;
        float listHeight = exchanges.Length * (exchangeSize.Y + rowSpacing);
        var cardSize = new Vector2(exchangeSize.X + cardPadding * 2f, titleBand + listHeight + cardPadding);
        var card = Card(scene, root, "EXCHANGE", new Vector2(1f, 0.55f), new Vector2(-40, 0), cardSize);
        var column = Column(scene, card, exchangeSize.X, listHeight);

        var counters = new List<ResourceController>();
        // Inactive objects are searched too, so a counter that is switched off at this moment can
        // still be wired.
        scene.scene.FindComponents(counters, includeInactive: true);
        // Takes the first counter of the type if there are several, and throws
        // InvalidOperationException if there is none, which stops the panel from being built.
        ResourceController CounterOf(ResourceType type) => counters.First(c => c.resourceType == type);

        foreach (var (pay, give, receive, get) in exchanges)
        {
            var row = scene.Object($"exchange {pay} for {receive}", parent: column);
            row.AddComponent<RectTransform>().sizeDelta = exchangeSize;
            var fill = row.AddComponent<Image>();
            fill.color = rowFill;
            fill.cornerRadius = 28f;
            row.AddComponent<Button>();
            // Across the 420 of the row: pay icon 14 to 92, amount 98 to 178, "for" 180 to 260,
            // receive icon 264 to 342, amount 348 to 412.
            Icon(row, "pay icon", pay, 14);
            var giveText = Label(row, "give", new Vector2(0f, 0.5f), new Vector2(98, 0), new Vector2(80, 80), TextAlignment.Left, 48f);
            Label(row, "for", new Vector2(0f, 0.5f), new Vector2(180, 0), new Vector2(80, 80), TextAlignment.Center, 40f).text = "for";
            Icon(row, "receive icon", receive, 264);
            var getText = Label(row, "get", new Vector2(0f, 0.5f), new Vector2(348, 0), new Vector2(64, 80), TextAlignment.Left, 48f);

            var button = row.AddComponent<TraderButton>();
            button.giveValue = give;
            button.recieveValue = get;
            button.giveText = giveText;
            button.recieveText = getText;
            // The two counters must match the icons above: the first is the resource given up, the
            // second the one gained. The resource type set below is the paid one.
            button.payResourceController = CounterOf(pay);
            button.recieveResourceController = CounterOf(receive);
            button.resourceType = pay;
            button.tradeSound = GameSounds.coin;
        }
        // Never null, because Canvas adds this component to each root it makes.
        return root.GetComponent<CanvasVisibilityController>()!;
    }

    /// <summary>
    /// Only the x varies; the icon is centred on the row's height and ignores touches, leaving a
    /// press to the row that holds the button.
    /// </summary>
    static void Icon(SceneObject row, string name, ResourceType type, float x)
    {
        var o = new SceneObject(name, row);
        o.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(78, 78));
        var image = o.AddComponent<Image>();
        image.texture = ResourceIcons.For(type);
        image.takesTouches = false;
    }

    /// <summary>
    /// Takes its parent directly and needs no scene builder, so it serves the template and the live
    /// rows alike. The text is left for the caller or the row's own component to set.
    /// </summary>
    static TextLabel Label(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, TextAlignment alignment, float fontSize)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        var label = o.AddComponent<TextLabel>();
        label.alignment = alignment;
        label.fontSize = fontSize;
        label.color = Palette.textDark;
        return label;
    }
}
