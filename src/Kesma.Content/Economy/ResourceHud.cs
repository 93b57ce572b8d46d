using System.Numerics;
using Kesma.Content.Audio;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Economy;

/// <summary>
/// The resource counters of a stage: a counter per resource type in a column at the top-left corner, on a
/// canvas of its own drawn beneath the stage's panels and fader, so menus and fades cover it. Counters start
/// hidden; the HUD list shows at most three. Nothing here takes touches.
/// </summary>
public static class ResourceHud
{
    public static readonly Vector2 counterSize = new(220, 96);
    public const float iconSize = 84f;
    public const float countFontSize = 60f;

    static readonly Color pill = new(0.1f, 0.12f, 0.18f, 0.55f);

    public static ResourceManager Build(SceneBuilder scene)
    {
        var hud = scene.Object("hud-canvas");
        var canvas = hud.AddComponent<Canvas>();
        canvas.referenceSize = new Vector2(1920, 1080);
        // Beneath the stage canvas: its panels and the screen fader lie over the counters.
        canvas.sortOrder = -1;
        hud.AddComponent<UIManager>();

        var column = scene.Object("resource-counters", parent: hud);
        column.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(32, -32), new Vector2(counterSize.X, 900));
        var layout = column.AddComponent<LayoutGroup>();
        layout.direction = LayoutDirection.Column;
        layout.crossAlignment = 0f;
        layout.padding = 0f;
        layout.spacing = 14f;
        var manager = column.AddComponent<ResourceManager>();

        foreach (var type in Enum.GetValues<ResourceType>()) Counter(scene, column, type);
        return manager;
    }

    static ResourceController Counter(SceneBuilder scene, SceneObject column, ResourceType type)
    {
        var root = scene.Object("counter-" + type, parent: column);
        root.AddComponent<RectTransform>().Place(new Vector2(0, 1), Vector2.Zero, counterSize);
        HudPieces.Backdrop(root, pill, counterSize.Y / 2f);

        // Centred, so the punch on a gain squeezes it about its middle.
        var iconObject = HudPieces.LeftPicture(scene, root, "icon", counterSize.Y / 2f, iconSize, ResourceIcons.For(type)).sceneObject;

        var countObject = scene.Object("count", parent: root);
        countObject.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(counterSize.Y + 4f, 0), new Vector2(counterSize.X - counterSize.Y - 16f, 80));
        var label = countObject.AddComponent<TextLabel>();
        label.fontSize = countFontSize;
        label.alignment = TextAlignment.Left;
        label.outline = true;
        label.color = Color.white;

        var counter = root.AddComponent<ResourceController>();
        counter.resourceType = type;
        counter.resourceIcon = iconObject.GetComponent<RectTransform>()!;
        // Its flying copies come and go by the dozen; a parked copy is renewed from the icon as it stands.
        iconObject.UsePool(warmCount: 12);
        counter.resourceCountText = label;
        // Under the pop of the piece that brought it: a tick, quiet enough to run with a stream of pickups.
        counter.gainSound = GameSounds.tick;
        counter.gainVolume = 0.5f;
        return counter;
    }
}
