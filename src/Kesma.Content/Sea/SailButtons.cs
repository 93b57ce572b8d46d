using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Economy;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The sail and get-out buttons, on the stage canvas above the touch surface so a press on them never starts
/// the joystick: accent pills with the ship's picture, low on the right, hidden until a dock offers them.
/// </summary>
public static class SailButtons
{
    public const string sailText = "SAIL";
    public const string getOutText = "GET OUT";

    /// <summary>The key that presses whichever of the two is shown.</summary>
    public const string key = "E";

    public static readonly Vector2 size = new(380, 130);

    /// <summary>From the bottom-right corner to the button's centre, clear of the joystick's resting place.</summary>
    public static readonly Vector2 offset = new(-260, 300);

    public static void Build(SceneBuilder scene, SceneObject canvas, ShipManager manager)
    {
        manager.sailButton = Button(scene, canvas, "sail-button", sailText, 1, manager.SailButton);
        manager.getOutButton = Button(scene, canvas, "get-out-button", getOutText, 4, manager.GetOutButton);
    }

    static CanvasVisibilityController Button(SceneBuilder scene, SceneObject canvas, string name, string text, int pictureLevel, Action onClick)
    {
        var o = scene.Object(name, parent: canvas);
        var rect = o.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), offset, size);
        rect.pivot = new Vector2(0.5f, 0.5f);
        var panel = o.AddComponent<PanelGroup>();
        var fade = o.AddComponent<CanvasVisibilityController>();
        fade.startHidden = true;

        var pill = o.AddComponent<Image>();
        pill.color = Palette.accent;
        pill.cornerRadius = size.Y / 2f;
        pill.shadow = true;
        var button = o.AddComponent<Kesma.Platform.Interface.Button>();
        button.onClick = onClick;
        button.key = key;
        // The key gate switches the button off while it is hidden; that must not grey it as it fades in.
        button.disabledColor = Color.white;
        var gate = o.AddComponent<KeyWhileShown>();
        gate.button = button;
        gate.panel = panel;

        HudPieces.LeftPicture(scene, o, "ship", size.Y / 2f + 4f, 104f, ToolPictures.For(UpgradeableType.Ship, pictureLevel));
        var labelObject = scene.Object("label", parent: o);
        labelObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(size.Y + 4f, 0f), new Vector2(size.X - size.Y - 24f, 100f)).pivot = new Vector2(0f, 0.5f);
        var label = labelObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 60f;
        label.outline = true;
        label.color = Color.white;
        return fade;
    }
}
