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
/// (resume, settings, fullscreen, quit); the settings row opens the settings panel over the card. Further rows
/// are added with <see cref="AddButtonRow"/>, <see cref="AddSwitchRow"/>, <see cref="AddVolumeRow"/>
/// or, for a control of their own, <see cref="AddRow"/>; the card grows to fit.
/// </summary>
public static class PausePanelBuilder
{
    public const string pauseKey = "ESCAPE";

    /// <summary>A row's height in canvas units. Seven rows and the title stay inside a landscape window's 1080 units.</summary>
    public const float rowHeight = 88f;

    internal static readonly Vector2 rowSize = new(640, rowHeight);
    internal const float rowSpacing = 14f;
    const float cardWidth = 760f;
    const float cardTop = 156f; // the title's band
    const float cardBottom = 44f;
    const float rowFont = 50f;
    internal const float stepButtonSize = 68f;
    const float valueWidth = 150f;
    internal static readonly Color backdrop = Color.FromBytes(20, 30, 40, 110);
    internal static readonly Color rowFill = Color.FromBytes(238, 240, 246);
    internal static readonly Color offMark = Color.FromBytes(180, 184, 196);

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
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(cardWidth - 80, 100));
        var titleLabel = title.AddComponent<TextLabel>();
        titleLabel.text = "PAUSED";
        titleLabel.fontSize = 80;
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
        var settingsRow = AddButtonRow(s, pause, "settings", "SETTINGS", static () => { });
        AddSwitchRow(s, pause, "fullscreen", "FULLSCREEN", () => AppWindow.isFullscreen, AppWindow.SetFullscreen);
        AddButtonRow(s, pause, "quit", "QUIT", pause.Quit);
        // Over the card, inside the panel: while it shows, the world stays held and Esc comes back here.
        var settings = SettingsPanelBuilder.Build(s, panel);
        settings.covered = card.AddComponent<PanelGroup>();
        settingsRow.onClick = settings.OnSettingsButtonPressed;

        panel.SetActive(false);
        return pause;
    }

    /// <summary>A row that does one thing when pressed; the primary row is drawn in the accent colour.</summary>
    public static Button AddButtonRow(SceneBuilder s, PausePanel pause, string name, string text, Action onClick, bool primary = false) =>
        ButtonRow(s, AddRow(s, pause, name), name, text, onClick, primary);

    internal static Button ButtonRow(SceneBuilder s, SceneObject row, string name, string text, Action onClick, bool primary = false)
    {
        row.GetComponent<Image>()!.color = primary ? Palette.accent : rowFill;
        var button = row.AddComponent<Button>();
        button.onClick = onClick;
        var label = Label(s, row, name + "-label", text, primary ? Color.white : Palette.textDark);
        label.rectTransform.Fill();
        return button;
    }

    /// <summary>A row for an on/off setting: its name on the left, the state on a mark on the right.</summary>
    public static PauseSwitchRow AddSwitchRow(SceneBuilder s, PausePanel pause, string name, string text, Func<bool> read, Action<bool> write) =>
        SwitchRow(s, AddRow(s, pause, name), name, text, read, write);

    internal static PauseSwitchRow SwitchRow(SceneBuilder s, SceneObject row, string name, string text, Func<bool> read, Action<bool> write)
    {
        row.GetComponent<Image>()!.color = rowFill;
        // From the row's left edge to just short of the state mark.
        RowName(s, row, name, text, rightSpace: 200);

        var mark = s.Object(name + "-state", parent: row);
        mark.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(150, 64));
        var markImage = mark.AddComponent<Image>();
        markImage.cornerRadius = 32;
        markImage.takesTouches = false;
        var stateLabel = Label(s, mark, name + "-state-label", "OFF", Color.white);
        stateLabel.fontSize = 40;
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

    /// <summary>
    /// A row for a volume in percent: its name on the left; on the right a − button, the percent and a +
    /// button, each press a step of ten within 0–100.
    /// </summary>
    public static PauseVolumeRow AddVolumeRow(SceneBuilder s, PausePanel pause, string name, string text, Func<int> read, Action<int> write) =>
        VolumeRow(s, AddRow(s, pause, name), name, text, read, write);

    internal static PauseVolumeRow VolumeRow(SceneBuilder s, SceneObject row, string name, string text, Func<int> read, Action<int> write)
    {
        row.GetComponent<Image>()!.color = rowFill;
        // A press between the buttons lands on the row and goes nowhere: only the buttons step the volume.
        RowName(s, row, name, text, rightSpace: 2 * stepButtonSize + valueWidth + 40);

        var volume = row.AddComponent<PauseVolumeRow>();
        volume.read = read;
        volume.write = write;
        float right = -16f;
        volume.raiseButton = StepButton(s, row, name + "-raise", right, plus: true);
        volume.raiseButton.onClick = volume.Raise;
        right -= stepButtonSize + 6f;

        var value = Label(s, row, name + "-value", "", Palette.textDark);
        value.suffix = "%";
        value.fontSize = 46;
        value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(right, 0), new Vector2(valueWidth, rowHeight));
        volume.valueLabel = value;
        right -= valueWidth + 6f;

        volume.lowerButton = StepButton(s, row, name + "-lower", right, plus: false);
        volume.lowerButton.onClick = volume.Lower;
        volume.Refresh();
        return volume;
    }

    /// <summary>A round accent button with a bar (−) or a cross (+) drawn in shapes, so no glyph of the font is needed.</summary>
    internal static Button StepButton(SceneBuilder s, SceneObject row, string name, float rightEdge, bool plus)
    {
        var o = s.Object(name, parent: row);
        o.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(rightEdge, 0), new Vector2(stepButtonSize, stepButtonSize));
        var disc = o.AddComponent<Image>();
        disc.color = Palette.accent;
        disc.cornerRadius = stepButtonSize / 2f;
        Bar(s, o, name + "-bar", new Vector2(34, 8));
        if (plus) Bar(s, o, name + "-upright", new Vector2(8, 34));
        var button = o.AddComponent<Button>();
        // Faded rather than darkened: a darkened orange reads as brown, not as "no further".
        button.disabledColor = new Color(1f, 1f, 1f, 0.35f);
        return button;
    }

    static void Bar(SceneBuilder s, SceneObject parent, string name, Vector2 size)
    {
        var bar = s.Object(name, parent: parent);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = bar.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 4;
        image.takesTouches = false;
    }

    /// <summary>The row's name, from its left edge to <paramref name="rightSpace"/> short of its right edge.</summary>
    internal static void RowName(SceneBuilder s, SceneObject row, string name, string text, float rightSpace)
    {
        var label = Label(s, row, name + "-label", text, Palette.textDark);
        label.alignment = TextAlignment.Left;
        var labelRect = label.rectTransform.Fill();
        labelRect.pivot = new Vector2(0f, 0.5f);
        labelRect.anchoredPosition = new Vector2(40, 0);
        labelRect.sizeDelta = new Vector2(-40 - rightSpace, 0);
    }

    /// <summary>An empty row at the end of the list, for a control of its own; the card grows by one row.</summary>
    public static SceneObject AddRow(SceneBuilder s, PausePanel pause, string name)
    {
        var row = RowIn(s, pause.rows.sceneObject, name);
        FitCard(pause);
        return row;
    }

    /// <summary>An empty row of the panels' shape at the end of <paramref name="list"/>.</summary>
    internal static SceneObject RowIn(SceneBuilder s, SceneObject list, string name)
    {
        var row = s.Object(name, parent: list);
        row.AddComponent<RectTransform>().sizeDelta = rowSize;
        var image = row.AddComponent<Image>();
        image.cornerRadius = 28;
        return row;
    }

    static void FitCard(PausePanel pause)
    {
        int n = pause.rows.childCount;
        var card = pause.rows.parent!.sceneObject.GetComponent<RectTransform>()!;
        card.sizeDelta = new Vector2(cardWidth, cardTop + n * rowSize.Y + Math.Max(0, n - 1) * rowSpacing + cardBottom);
    }

    internal static TextLabel Label(SceneBuilder s, SceneObject parent, string name, string text, Color color)
    {
        var o = s.Object(name, parent: parent);
        o.AddComponent<RectTransform>();
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = rowFont;
        label.color = color;
        return label;
    }
}
