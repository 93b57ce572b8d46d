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
        // The outlined titles stand beside the panel, not in it: they come and go by size at full opacity, so
        // their outline never fades at another rate than their text.
        var titles = s.Object("title-labels", parent: canvas);
        titles.AddComponent<RectTransform>().Fill();
        var level = TitleLabel(s, titles, "level-label", "LEVEL", 120, new Vector2(0.5f, 0.82f), new Vector2(900, 160));
        manager.levelText = level;
        // Above the resting joystick and below the character, so neither covers it.
        var hint = TitleLabel(s, titles, "tap-to-start", "TAP TO START", 64, new Vector2(0.5f, 0.385f), new Vector2(900, 100));
        var motion = titles.AddComponent<TitleLabels>();
        motion.panel = group;
        motion.labels.Add(level);
        motion.labels.Add(hint);
        return group;
    }

    static TextLabel TitleLabel(SceneBuilder s, SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box)
    {
        var o = s.Object(name, parent: parent);
        var rect = o.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, box);
        rect.pivot = new Vector2(0.5f, 0.5f);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.outline = true;
        return label;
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
