using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>
/// The interface every stage shares: the touch surface at the bottom, the four panels of the canvas
/// manager with their buttons, and the full-screen fader on top.
/// </summary>
public static class StageInterface
{
    static readonly Color panelWhite = new(1f, 1f, 1f, 0.9f);
    static readonly Color accent = Color.FromBytes(255, 170, 40);
    static readonly Color darkText = Color.FromBytes(40, 40, 60);

    /// <param name="overSurface">Builds what sits on the touch surface under the panels (the joystick, the HUD).</param>
    public static CanvasManager Build(SceneBuilder s, Action<SceneObject>? overSurface = null)
    {
        s.Object("input-dispatcher").AddComponent<InputDispatcher>();
        var canvas = s.Object("screen-canvas");
        canvas.AddComponent<Canvas>().referenceSize = new Vector2(1920, 1080);

        // Drawn first, so every panel and button lies above it and keeps its presses.
        var surface = s.Object("touch-surface", parent: canvas);
        surface.AddComponent<RectTransform>().Fill();
        surface.AddComponent<Image>().color = Color.clear;
        surface.AddComponent<TouchSurface>();
        surface.AddComponent<GameStarter>();
        overSurface?.Invoke(canvas);

        var manager = canvas.AddComponent<CanvasManager>();
        manager.mainMenuCanvasGroup = MainMenu(s, canvas, manager);
        manager.gameCanvasGroup = Panel(s, canvas, "game-panel");
        manager.successCanvasGroup = EndPanel(s, canvas, "success-panel", "WELL DONE!", "CONTINUE", manager.OnTapContinue);
        manager.failCanvasGroup = EndPanel(s, canvas, "fail-panel", "TRY AGAIN", "RESTART", manager.OnTapRestart);

        var fader = s.Object("screen-fader", parent: canvas);
        fader.AddComponent<RectTransform>().Fill();
        var faderImage = fader.AddComponent<Image>();
        faderImage.color = Color.FromBytes(20, 30, 40);
        manager.screenFader = faderImage;

        // Above everything, the fader included: the game can be paused at any moment.
        PausePanelBuilder.Build(s, canvas);
        return manager;
    }

    static PanelGroup Panel(SceneBuilder s, SceneObject canvas, string name)
    {
        var panel = s.Object(name, parent: canvas);
        panel.AddComponent<RectTransform>().Fill();
        var group = panel.AddComponent<PanelGroup>();
        panel.SetActive(false);
        return group;
    }

    static PanelGroup MainMenu(SceneBuilder s, SceneObject canvas, CanvasManager manager)
    {
        var group = Panel(s, canvas, "main-menu-panel");
        var level = s.Object("level-label", parent: group.sceneObject);
        level.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(900, 160));
        var label = level.AddComponent<TextLabel>();
        label.text = "LEVEL";
        label.fontSize = 120;
        label.outline = true;
        manager.levelText = label;

        var hint = s.Object("tap-to-start", parent: group.sceneObject);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(900, 100));
        var hintLabel = hint.AddComponent<TextLabel>();
        hintLabel.text = "TAP TO START";
        hintLabel.fontSize = 64;
        hintLabel.outline = true;
        return group;
    }

    static PanelGroup EndPanel(SceneBuilder s, SceneObject canvas, string name, string title, string buttonText, Action onTap)
    {
        var group = Panel(s, canvas, name);
        var card = s.Object("card", parent: group.sceneObject);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 520));
        card.AddComponent<Image>().color = panelWhite;

        var heading = s.Object("title", parent: card);
        heading.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(700, 140));
        var headingLabel = heading.AddComponent<TextLabel>();
        headingLabel.text = title;
        headingLabel.fontSize = 96;
        headingLabel.color = darkText;

        var button = s.Object("button", parent: card);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(420, 130));
        button.AddComponent<Image>().color = accent;
        button.AddComponent<Button>().onClick = onTap;
        var text = s.Object("label", parent: button);
        text.AddComponent<RectTransform>().Fill();
        var buttonLabel = text.AddComponent<TextLabel>();
        buttonLabel.text = buttonText;
        buttonLabel.fontSize = 64;
        return group;
    }
}
