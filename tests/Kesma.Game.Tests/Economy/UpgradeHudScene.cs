using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Economy;

/// <summary>
/// The economy scene's HUD with its upgrade part: a picture and a label per tool, each in a grid slot that
/// waits off the right edge, the banner resting at x = <see cref="rest"/>, its two captions, and the hint.
/// </summary>
internal static class UpgradeHudScene
{
    public const float rest = -500f;
    public const float slotRest = 300f;
    public const float slotShown = -20f;

    /// <summary>Four pictures per item, one per level, each its own texture.</summary>
    public static Texture?[] Pictures(string item) => [.. Enumerable.Range(0, 4).Select(l => new Texture($"{item} {l}", 1, 1, [0, 0, 0, 255]))];

    public static readonly Texture designedPickaxe = new("designed pickaxe", 1, 1, [0, 0, 0, 255]);

    public static void Build(SceneBuilder s) => Add(s);

    /// <summary>Adds the upgrade part to the HUD of an economy scene already built.</summary>
    public static void Add(SceneBuilder s)
    {
        var hud = s.scene.Find("hud")!;
        var ui = hud.GetComponent<UIManager>()!;
        ui.axeImages = Pictures("axe");
        ui.pickaxeImages = Pictures("pickaxe");
        ui.pistolImages = Pictures("pistol");
        ui.shipImages = Pictures("ship");
        ui.bannerSound = "chime";

        var grid = s.Object("grid", parent: hud);
        grid.AddComponent<RectTransform>().Fill();
        var items = new List<ItemGridUI.GridItem>();
        (Image, TextLabel) Slot(UpgradeableType type)
        {
            var slot = s.Object("slot " + type, parent: grid);
            var rect = slot.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(slotRest, -100 * items.Count), new Vector2(200, 90));
            items.Add(new ItemGridUI.GridItem { itemType = type, image = rect });
            var picture = s.Object("picture", parent: slot).AddComponent<Image>();
            return (picture, s.Object("level", parent: slot).AddComponent<TextLabel>());
        }
        (ui.axe, ui.axeLVText) = Slot(UpgradeableType.Axe);
        (ui.pickaxe, ui.pickAxeLVText) = Slot(UpgradeableType.Pickaxe);
        (ui.pistol, ui.pistolLVText) = Slot(UpgradeableType.Pistol);
        ui.pickaxe.texture = designedPickaxe;
        var itemGrid = grid.AddComponent<ItemGridUI>();
        itemGrid.items = [.. items];
        itemGrid.gridItemXValue = slotShown;

        var banner = s.Object("banner", parent: hud);
        ui.newItem = banner.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(rest, -20), new Vector2(1000, 150));
        ui.newItemImage = s.Object("banner picture", parent: banner).AddComponent<Image>();
        ui.itemUpgText = s.Object("tool caption", parent: banner).AddComponent<Image>();
        ui.shipUpgText = s.Object("ship caption", parent: banner).AddComponent<Image>();

        var hint = s.Object("hint", parent: hud);
        hint.AddComponent<PanelGroup>();
        var visibility = hint.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;
        ui.upgradeShipToPass = visibility;
    }

    public static UIManager UI => UIManager.instance;
    public static RectTransform SlotOf(UpgradeableType type) => SceneManager.Find("slot " + type)!.GetComponent<RectTransform>()!;
}
