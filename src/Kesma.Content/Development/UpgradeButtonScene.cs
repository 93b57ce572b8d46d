/*
 * Builds the backdrop, the managers and the resource HUD, then a canvas with a card whose column
 * holds one row per entry of options and a gift row last. Row and Label make the common parts;
 * UpgradeRow and GiftRow add what sets each kind apart. The options table drives the number of
 * rows, the card's height and which counters the gift fills. The HUD has to be built before the
 * gift row, which looks its counters up in the scene.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Economy;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The upgrade-button tester: the HUD's counters, a panel of three upgrade buttons paid in gold, the first
/// wood and the first stone at rising prices, and a gift button that hands out some of each to spend.
/// </summary>
public static class UpgradeButtonScene
{
    public const string name = "upgrade-buttons";

    /// <summary>
    /// Size of one row; the card and the column are measured from it, so they follow a change here.
    /// </summary>
    public static readonly Vector2 buttonSize = new(560, 120);

    /// <summary>What each option costs per level, and what it is paid with.</summary>
    public static readonly (UpgradeType option, ResourceType paidWith, int[] costs)[] options =
    [
        (UpgradeType.Option1, ResourceType.Gold, [10, 20, 40]),
        (UpgradeType.Option2, ResourceType.Lumber1, [5, 10, 15, 20]),
        (UpgradeType.Option3, ResourceType.Stone1, [25]),
    ];

    /// <summary>What one press of the gift button hands out of each resource the options ask for.</summary>
    public const int gift = 15;

    public static void Build(SceneBuilder scene)
    {
        TesterBackdrop.Build(scene);

        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();
        ResourceHud.Build(scene);
        scene.Object("input-dispatcher").AddComponent<InputDispatcher>();

        var root = scene.Object("upgrade-canvas");
        root.AddComponent<Canvas>().referenceSize = new Vector2(1920, 1080);
        root.AddComponent<RectTransform>().Fill();
        root.AddComponent<PanelGroup>();
        root.AddComponent<CanvasVisibilityController>().startHidden = true;
        var card = scene.Object("upgrade-card", parent: root);
        // Room for the options and the gift row, each with its 16 of spacing, plus a margin: with
        // three options, (120 + 16) * 4 + 40 = 584 high and 560 + 48 = 608 wide.
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(buttonSize.X + 48, (buttonSize.Y + 16) * (options.Length + 1) + 40));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Palette.panel;
        cardImage.cornerRadius = 36f;
        cardImage.shadow = true;
        cardImage.takesTouches = false;
        var column = scene.Object("upgrade-buttons", parent: card);
        // Same row sum as the card without the margin, 544 for four rows, hung 24 below the card's
        // top edge.
        column.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(buttonSize.X, (buttonSize.Y + 16) * (options.Length + 1)));
        var layout = column.AddComponent<LayoutGroup>();
        layout.direction = LayoutDirection.Column;
        layout.padding = 0f;
        layout.spacing = 16f;

        foreach (var (option, paidWith, costs) in options) UpgradeRow(scene, column, option, paidWith, costs);
        GiftRow(scene, column);

        var manager = root.AddComponent<UpgradeManager>();
        // The canvas starts hidden, so this asks the manager to show it when the level loads.
        manager.showOnLevelLoad = true;
    }

    /// <summary>
    /// The level label is added to the title's own object early on, but can only be given its
    /// button at the end, once the button has its type, resource, costs and price text.
    /// </summary>
    static void UpgradeRow(SceneBuilder scene, SceneObject column, UpgradeType option, ResourceType paidWith, int[] costs)
    {
        var row = Row(scene, column, "upgrade " + option, Palette.accent);
        var title = Label(scene, row, "option", new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(330, 80), TextAlignment.Left);
        title.fontSize = 40f;
        title.text = option.ToString().ToUpperInvariant();
        var level = title.sceneObject.AddComponent<UpgradeLevelLabel>();
        var icon = scene.Object("price icon", parent: row);
        icon.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-124, 0), new Vector2(72, 72));
        var iconImage = icon.AddComponent<Image>();
        iconImage.texture = ResourceIcons.For(paidWith);
        // The icon lets touches through, so a press on it can reach the row beneath.
        iconImage.takesTouches = false;
        var price = Label(scene, row, "price", new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(100, 80), TextAlignment.Right);

        var button = row.AddComponent<UpgradeButton>();
        button.upgradeType = option;
        button.resourceType = paidWith;
        button.costs = costs;
        button.costText = price;
        level.button = button;
    }

    /// <summary>
    /// Finds the counters once, while the scene is being built, and the press handler keeps using
    /// those same ones.
    /// </summary>
    static void GiftRow(SceneBuilder scene, SceneObject column)
    {
        var row = Row(scene, column, "gift", Palette.shallowSea);
        Label(scene, row, "gift label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(buttonSize.X - 40, 80), TextAlignment.Center).text = "+" + gift + " OF EACH";
        var counters = new List<ResourceController>();
        // Hidden counters are searched too, since a resource the player has none of may not be
        // showing.
        scene.scene.FindComponents(counters, includeInactive: true);
        // First throws when no counter matches, so a resource used in options needs a counter in
        // the HUD. There is one entry per option, so the options must use different resources: one
        // named twice would gain 30 a press, not 15.
        var paid = options.Select(o => counters.First(c => c.resourceType == o.paidWith)).ToArray();
        row.GetComponent<Button>()!.onClick = () =>
        {
            foreach (var counter in paid)
            {
                // Shown before the gain, as a hidden counter would take it unseen.
                counter.sceneObject.SetActive(true);
                counter.AddResource(gift);
            }
        };
    }

    /// <summary>
    /// Sets only the row's size, because the column's layout group places it. GiftRow relies on the
    /// Button added here.
    /// </summary>
    static SceneObject Row(SceneBuilder scene, SceneObject column, string name, Color fill)
    {
        var row = scene.Object(name, parent: column);
        row.AddComponent<RectTransform>().sizeDelta = buttonSize;
        var image = row.AddComponent<Image>();
        image.color = fill;
        image.cornerRadius = 30f;
        row.AddComponent<Button>();
        return row;
    }

    /// <summary>
    /// Gives shared defaults that callers may change afterwards, as the option title does when it
    /// drops from 48 to 40.
    /// </summary>
    static TextLabel Label(SceneBuilder scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, TextAlignment alignment)
    {
        var o = scene.Object(name, parent: parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        var label = o.AddComponent<TextLabel>();
        label.alignment = alignment;
        label.fontSize = 48f;
        label.color = Palette.textDark;
        return label;
    }
}
