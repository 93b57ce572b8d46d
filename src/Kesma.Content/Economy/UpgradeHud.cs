using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Economy;

/// <summary>
/// The upgrade HUD on the stage's HUD canvas: the tool grid down the right edge (a picture and a level label
/// per tool, each sliding in once the tool is owned), the banner across the top that announces every new
/// level and unlock, and the hint that asks for a better ship. Nothing here takes touches.
/// </summary>
public static class UpgradeHud
{
    /// <summary>The HUD canvas that the resource counters built, which carries the <see cref="UIManager"/>.</summary>
    public const string hudCanvas = "hud-canvas";

    public static readonly Vector2 slotSize = new(230, 110);
    public const float slotGap = 14f;
    public const float edgeMargin = 32f;
    public const float pictureSize = 92f;

    /// <summary>Where a grid slot waits: wholly beyond the right edge.</summary>
    public static readonly float restingX = slotSize.X + edgeMargin;

    public static readonly Vector2 bannerSize = new(1920, 170);
    public const float bannerTop = 36f;

    public const string toolCaption = "Tool upgraded!";
    public const string shipCaption = "Ship upgraded!";
    public const string shipHint = "A better ship is needed to pass";

    static readonly Color pill = new(0.1f, 0.12f, 0.18f, 0.55f);
    static readonly Color panel = new(1f, 1f, 1f, 0.92f);

    public static void Build(SceneBuilder scene)
    {
        var hud = scene.scene.Find(hudCanvas)!;
        var ui = hud.GetComponent<UIManager>()!;
        ui.axeImages = ToolPictures.Of(UpgradeableType.Axe);
        ui.pickaxeImages = ToolPictures.Of(UpgradeableType.Pickaxe);
        ui.pistolImages = ToolPictures.Of(UpgradeableType.Pistol);
        ui.shipImages = ToolPictures.Of(UpgradeableType.Ship);
        ui.bannerSound = GameSounds.levelUp;

        var gridObject = scene.Object("tool-grid", parent: hud);
        gridObject.AddComponent<RectTransform>().Fill();
        var grid = gridObject.AddComponent<ItemGridUI>();
        grid.gridItemXValue = -edgeMargin;
        grid.items =
        [
            Slot(scene, gridObject, UpgradeableType.Axe, 0, out ui.axe, out ui.axeLVText),
            Slot(scene, gridObject, UpgradeableType.Pickaxe, 1, out ui.pickaxe, out ui.pickAxeLVText),
            Slot(scene, gridObject, UpgradeableType.Pistol, 2, out ui.pistol, out ui.pistolLVText),
        ];
        // A pickaxe not yet built shows as the first one.
        ui.pickaxe.texture = ToolPictures.For(UpgradeableType.Pickaxe, 1);

        Banner(scene, hud, ui);
        ui.upgradeShipToPass = Hint(scene, hud);
    }

    static ItemGridUI.GridItem Slot(SceneBuilder scene, SceneObject grid, UpgradeableType type, int row, out Image picture, out TextLabel label)
    {
        var slot = scene.Object("tool-" + type, parent: grid);
        var rect = slot.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(restingX, -edgeMargin - row * (slotSize.Y + slotGap)), slotSize);
        rect.pivot = new Vector2(1, 1);
        HudPieces.Backdrop(slot, pill, slotSize.Y / 2f);

        // Centred, so the pulse swells it about its middle.
        picture = HudPieces.LeftPicture(scene, slot, "picture", slotSize.Y / 2f, pictureSize, ToolPictures.For(type, 0));

        var labelObject = scene.Object("level", parent: slot);
        labelObject.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(slotSize.Y, 0), new Vector2(slotSize.X - slotSize.Y - 12f, 80));
        label = labelObject.AddComponent<TextLabel>();
        label.fontSize = 48f;
        label.alignment = TextAlignment.Left;
        label.outline = true;
        label.color = Color.white;
        label.prefix = UIManager.levelPrefix;
        return new ItemGridUI.GridItem { itemType = type, image = rect };
    }

    /// <summary>
    /// A strip as wide as the reference screen, anchored at the left edge by its middle: resting half a strip
    /// to the left it is out of sight, and at the mirror of that it lies centred across the top.
    /// </summary>
    static void Banner(SceneBuilder scene, SceneObject hud, UIManager ui)
    {
        var strip = scene.Object("new-item", parent: hud);
        var rect = strip.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(-bannerSize.X / 2f, -bannerTop), bannerSize);
        rect.pivot = new Vector2(0.5f, 1);
        ui.newItem = rect;

        var card = scene.Object("card", parent: strip);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 150));
        HudPieces.Backdrop(card, panel, 48f, shadow: true);

        ui.newItemImage = HudPieces.LeftPicture(scene, card, "picture", 90f, 124f, ToolPictures.For(UpgradeableType.Axe, 0));

        ui.itemUpgText = Caption(scene, card, "tool-caption", toolCaption);
        ui.shipUpgText = Caption(scene, card, "ship-caption", shipCaption);
        ui.shipUpgText.sceneObject.SetActive(false);
    }

    static Image Caption(SceneBuilder scene, SceneObject card, string name, string text)
    {
        var o = scene.Object(name, parent: card);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(440, 100));
        var ribbon = HudPieces.Backdrop(o, Palette.accent, 50f);
        var labelObject = scene.Object("text", parent: o);
        labelObject.AddComponent<RectTransform>().Fill();
        var label = labelObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 54f;
        label.outline = true;
        label.color = Color.white;
        return ribbon;
    }

    static CanvasVisibilityController Hint(SceneBuilder scene, SceneObject hud)
    {
        var hint = scene.Object("upgrade-ship-hint", parent: hud);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(820, 130));
        hint.AddComponent<PanelGroup>().blocksTouches = false;
        var visibility = hint.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;
        HudPieces.Backdrop(hint, panel, 50f, shadow: true);

        var pictureObject = scene.Object("picture", parent: hint);
        pictureObject.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 110));
        var picture = pictureObject.AddComponent<Image>();
        picture.texture = ToolPictures.For(UpgradeableType.Ship, 2);
        picture.takesTouches = false;

        var labelObject = scene.Object("text", parent: hint);
        labelObject.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(660, 100));
        var label = labelObject.AddComponent<TextLabel>();
        label.text = shipHint;
        label.fontSize = 46f;
        label.color = Palette.textDark;
        return visibility;
    }
}
