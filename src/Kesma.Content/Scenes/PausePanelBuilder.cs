using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Content.Scenes;

/// <summary>
/// The pause panel of a stage: Esc opens it over the world, a card with a title and a column of rows
/// (resume, fullscreen, quit). Further settings are rows added with <see cref="AddButtonRow"/>,
/// <see cref="AddSwitchRow"/> or, for a control of their own, <see cref="AddRow"/>; the card grows to fit.
/// </summary>
public static class PausePanelBuilder
{
    public const string pauseKey = "ESCAPE";

    static readonly Vector2 rowSize = new(640, 104);
    const float rowSpacing = 22f;
    const float cardWidth = 760f;
    const float cardTop = 190f; // the title's band
    const float cardBottom = 56f;
    static readonly Color backdrop = Color.FromBytes(20, 30, 40, 110);
    static readonly Color rowFill = Color.FromBytes(238, 240, 246);
    static readonly Color offMark = Color.FromBytes(180, 184, 196);

    public static PausePanel Build(SceneBuilder s, SceneObject canvas)
    {
        var root = s.Object("pause", parent: canvas);
        root.AddComponent<RectTransform>().Fill();
        var pause = root.AddComponent<PausePanel>();

        // Esc from anywhere in the stage; while the panel shows, its resume row takes Esc instead.
        var shortcut = s.Object("pause-key", parent: root);
        shortcut.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var opener = shortcut.AddComponent<Button>();
        opener.key = pauseKey;
        opener.onClick = pause.Open;

        var panel = s.Object("pause-panel", parent: root);
        panel.AddComponent<RectTransform>().Fill();
        panel.AddComponent<ModalPanel>();
        pause.fade = panel.AddComponent<PanelGroup>();
        pause.panel = panel;

        // The world stays in sight, a little dimmed; a press beside the card lands here and goes nowhere.
        var shade = s.Object("pause-shade", parent: panel);
        shade.AddComponent<RectTransform>().Fill();
        shade.AddComponent<Image>().color = backdrop;

        var card = s.Object("pause-card", parent: panel);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cardWidth, cardTop + cardBottom));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Palette.panel;
        cardImage.cornerRadius = 40;
        cardImage.shadow = true;

        var title = s.Object("pause-title", parent: card);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(cardWidth - 80, 120));
        var titleLabel = title.AddComponent<TextLabel>();
        titleLabel.text = "PAUSED";
        titleLabel.fontSize = 88;
        titleLabel.color = Palette.textDark;

        var rows = s.Object("pause-rows", parent: card);
        var rowsRect = rows.AddComponent<RectTransform>();
        rowsRect.anchorMin = new Vector2(0, 0);
        rowsRect.anchorMax = new Vector2(1, 1);
        rowsRect.pivot = new Vector2(0.5f, 1f);
        rowsRect.anchoredPosition = new Vector2(0, -cardTop);
        rowsRect.sizeDelta = new Vector2(0, -cardTop);
        var layout = rows.AddComponent<LayoutGroup>();
        layout.direction = LayoutDirection.Column;
        layout.spacing = rowSpacing;
        layout.padding = 0;
        pause.rows = rows.transform;
        pause.rise = card.GetComponent<RectTransform>();

        AddButtonRow(s, pause, "resume", "RESUME", pause.Close, primary: true).key = pauseKey;
        AddSwitchRow(s, pause, "fullscreen", "FULLSCREEN", () => AppWindow.isFullscreen, AppWindow.SetFullscreen);
        AddButtonRow(s, pause, "quit", "QUIT", pause.Quit);

        panel.SetActive(false);
        return pause;
    }

    /// <summary>A row that does one thing when pressed; the primary row is drawn in the accent colour.</summary>
    public static Button AddButtonRow(SceneBuilder s, PausePanel pause, string name, string text, Action onClick, bool primary = false)
    {
        var row = AddRow(s, pause, name);
        row.GetComponent<Image>()!.color = primary ? Palette.accent : rowFill;
        var button = row.AddComponent<Button>();
        button.onClick = onClick;
        var label = Label(s, row, name + "-label", text, primary ? Color.white : Palette.textDark);
        label.rectTransform.Fill();
        return button;
    }

    /// <summary>A row for an on/off setting: its name on the left, the state on a mark on the right.</summary>
    public static PauseSwitchRow AddSwitchRow(SceneBuilder s, PausePanel pause, string name, string text, Func<bool> read, Action<bool> write)
    {
        var row = AddRow(s, pause, name);
        row.GetComponent<Image>()!.color = rowFill;
        var label = Label(s, row, name + "-label", text, Palette.textDark);
        label.alignment = TextAlignment.Left;
        // From the row's left edge to just short of the state mark.
        var labelRect = label.rectTransform.Fill();
        labelRect.pivot = new Vector2(0f, 0.5f);
        labelRect.anchoredPosition = new Vector2(44, 0);
        labelRect.sizeDelta = new Vector2(-244, 0);

        var mark = s.Object(name + "-state", parent: row);
        mark.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(150, 72));
        var markImage = mark.AddComponent<Image>();
        markImage.cornerRadius = 36;
        markImage.takesTouches = false;
        var stateLabel = Label(s, mark, name + "-state-label", "OFF", Color.white);
        stateLabel.fontSize = 44;
        stateLabel.rectTransform.Fill();

        var toggle = row.AddComponent<PauseSwitchRow>();
        toggle.stateLabel = stateLabel;
        toggle.stateMark = markImage;
        toggle.onColor = Palette.accent;
        toggle.offColor = offMark;
        toggle.read = read;
        toggle.write = write;
        row.AddComponent<Button>().onClick = toggle.Flip;
        toggle.Refresh();
        return toggle;
    }

    /// <summary>An empty row at the end of the list, for a control of its own; the card grows by one row.</summary>
    public static SceneObject AddRow(SceneBuilder s, PausePanel pause, string name)
    {
        var row = s.Object(name, parent: pause.rows.sceneObject);
        row.AddComponent<RectTransform>().sizeDelta = rowSize;
        var image = row.AddComponent<Image>();
        image.cornerRadius = 28;
        FitCard(pause);
        return row;
    }

    static void FitCard(PausePanel pause)
    {
        int n = pause.rows.childCount;
        var card = pause.rows.parent!.sceneObject.GetComponent<RectTransform>()!;
        card.sizeDelta = new Vector2(cardWidth, cardTop + n * rowSize.Y + Math.Max(0, n - 1) * rowSpacing + cardBottom);
    }

    static TextLabel Label(SceneBuilder s, SceneObject parent, string name, string text, Color color)
    {
        var o = s.Object(name, parent: parent);
        o.AddComponent<RectTransform>();
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 56;
        label.color = color;
        return label;
    }
}
