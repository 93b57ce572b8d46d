using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Game.Framework;
using Kesma.Game.Services;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Content.Scenes;

/// <summary>
/// The settings panel, opened from the pause panel's settings row: a wide card over the pause card with
/// the sound on the left (the sound switch and the master, effects and music volumes) and the game and the
/// window on the right (vibration, fullscreen, smooth edges, the frame cap), a line saying that smooth
/// edges change at the next start, and a done button (or Esc) back to the pause card. It fades on the
/// real clock, since game time stands still under it.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string backKey = PausePanelBuilder.pauseKey;
    public const string nextStartNote = "SMOOTH EDGES CHANGE AT THE NEXT START";

    /// <summary>The frame caps in the order the panel steps through them: no cap is the top of the list.</summary>
    public static readonly int[] frameCapSteps = [30, 60, 120, 144, 0];

    const float columnGap = 40f;
    const float cardTop = 156f;
    const float noteHeight = 70f;
    const float cardBottom = 44f;
    const int rowsPerColumn = 4;
    const float valueWidth = 150f;
    static readonly Color noteColor = Color.FromBytes(110, 114, 130);

    // Each change of a volume is answered by this effect at the new level: a pickup's pop, the sound heard most.
    const string volumeSample = GameSounds.pop;

    static float columnHeight => rowsPerColumn * PausePanelBuilder.rowSize.Y + (rowsPerColumn - 1) * PausePanelBuilder.rowSpacing;

    /// <summary>The card's size in canvas units; it fits a landscape window's 1080 units with room to spare.</summary>
    public static Vector2 cardSize => new(
        2 * PausePanelBuilder.rowSize.X + 3 * columnGap,
        cardTop + columnHeight + noteHeight + PausePanelBuilder.rowSize.Y + cardBottom);

    /// <summary>Builds the panel under <paramref name="parent"/> (the pause panel), hidden.</summary>
    public static SettingsCanvas Build(SceneBuilder s, SceneObject parent)
    {
        var root = s.Object("settings-panel", parent: parent);
        root.AddComponent<RectTransform>().Fill();
        root.AddComponent<PanelGroup>();
        var visibility = root.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;
        visibility.useUnscaledTime = true;
        var settings = root.AddComponent<SettingsCanvas>();
        settings.settingsCanvas = visibility;

        var shade = s.Object("settings-shade", parent: root);
        shade.AddComponent<RectTransform>().Fill();
        shade.AddComponent<Image>().color = PausePanelBuilder.backdrop;

        var size = cardSize;
        var card = s.Object("settings-card", parent: root);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Palette.panel;
        cardImage.cornerRadius = 40;
        cardImage.shadow = true;

        var title = s.Object("settings-title", parent: card);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(size.X - 80, 100));
        var titleLabel = title.AddComponent<TextLabel>();
        titleLabel.text = "SETTINGS";
        titleLabel.fontSize = 80;
        titleLabel.color = Palette.textDark;

        var sound = Column(s, card, "settings-sound", -(PausePanelBuilder.rowSize.X + columnGap) / 2f);
        AddSoundRows(s, sound);

        var game = Column(s, card, "settings-game", (PausePanelBuilder.rowSize.X + columnGap) / 2f);
        VibrationRow(s, settings, PausePanelBuilder.RowIn(s, game, "vibration"));
        PausePanelBuilder.SwitchRow(s, PausePanelBuilder.RowIn(s, game, "settings-fullscreen"), "settings-fullscreen", "FULLSCREEN",
            static () => AppWindow.isFullscreen, AppWindow.SetFullscreen);
        PausePanelBuilder.SwitchRow(s, PausePanelBuilder.RowIn(s, game, "smooth-edges"), "smooth-edges", "SMOOTH EDGES",
            static () => AppWindow.settings.multisampling > 0,
            static on => AppWindow.settings.multisampling = on ? DisplaySettings.defaultMultisampling : 0);
        FrameCapRow(s, PausePanelBuilder.RowIn(s, game, "frame-cap"));

        var note = s.Object("settings-note", parent: card);
        note.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -(cardTop + columnHeight + 8)), new Vector2(size.X - 80, noteHeight - 16));
        var noteLabel = note.AddComponent<TextLabel>();
        noteLabel.text = nextStartNote;
        noteLabel.fontSize = 36;
        noteLabel.color = noteColor;

        var doneHolder = s.Object("settings-done-holder", parent: card);
        var doneRect = doneHolder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, cardBottom), PausePanelBuilder.rowSize);
        doneRect.pivot = new Vector2(0.5f, 0f);
        var done = PausePanelBuilder.RowIn(s, doneHolder, "settings-done");
        done.GetComponent<RectTransform>()!.Fill();
        PausePanelBuilder.ButtonRow(s, done, "settings-done", "DONE", settings.OnDoneButtonPressed, primary: true);

        // Esc while the panel shows goes back to the pause card, not on to the game.
        var back = s.Object("settings-back-key", parent: root);
        back.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var backButton = back.AddComponent<Button>();
        backButton.key = backKey;
        backButton.onClick = settings.OnDoneButtonPressed;
        settings.backKey = backButton;
        return settings;
    }

    static SceneObject Column(SceneBuilder s, SceneObject card, string name, float x)
    {
        var column = s.Object(name, parent: card);
        var rect = column.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(x, -cardTop), new Vector2(PausePanelBuilder.rowSize.X, columnHeight));
        rect.pivot = new Vector2(0.5f, 1f);
        var layout = column.AddComponent<LayoutGroup>();
        layout.direction = LayoutDirection.Column;
        layout.spacing = PausePanelBuilder.rowSpacing;
        layout.padding = 0;
        return column;
    }

    /// <summary>
    /// The player's sound: a switch (ON plays, OFF mutes) and the three volumes. They act on the running
    /// host's settings, which keep every change in the key-value store.
    /// </summary>
    static void AddSoundRows(SceneBuilder s, SceneObject column)
    {
        PausePanelBuilder.SwitchRow(s, PausePanelBuilder.RowIn(s, column, "sound"), "sound", "SOUND", static () => Sound.settings is { muted: false }, static on =>
        {
            if (Sound.settings is { } a) a.muted = !on;
        }).sample = volumeSample;
        PausePanelBuilder.VolumeRow(s, PausePanelBuilder.RowIn(s, column, "master-volume"), "master-volume", "MASTER", static () => Sound.settings?.masterPercent ?? 0, static v =>
        {
            if (Sound.settings is { } a) a.masterPercent = v;
        }).sample = volumeSample;
        PausePanelBuilder.VolumeRow(s, PausePanelBuilder.RowIn(s, column, "effects-volume"), "effects-volume", "EFFECTS", static () => Sound.settings?.effectsPercent ?? 0, static v =>
        {
            if (Sound.settings is { } a) a.effectsPercent = v;
        }).sample = volumeSample;
        // The music plays on under the panel: its new level is heard at once without a sample.
        PausePanelBuilder.VolumeRow(s, PausePanelBuilder.RowIn(s, column, "music-volume"), "music-volume", "MUSIC", static () => Sound.settings?.musicPercent ?? 0, static v =>
        {
            if (Sound.settings is { } a) a.musicPercent = v;
        });
    }

    /// <summary>
    /// The vibration switch: its name, and a track on the right whose knob sits at the right end on an
    /// accent track while on, at the left end on a grey one while off. Knob and track agree with the
    /// switch's starting state (on).
    /// </summary>
    static void VibrationRow(SceneBuilder s, SettingsCanvas settings, SceneObject row)
    {
        row.GetComponent<Image>()!.color = PausePanelBuilder.rowFill;
        PausePanelBuilder.RowName(s, row, "vibration", "VIBRATION", rightSpace: 200);

        var track = s.Object("vibration-track", parent: row);
        track.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(150, 64));
        settings.onImage = TrackFill(s, track, "vibration-on", Palette.accent);
        settings.offImage = TrackFill(s, track, "vibration-off", PausePanelBuilder.offMark);
        settings.offImage.enabled = false;

        var knob = s.Object("vibration-knob", parent: track);
        var knobRect = knob.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var face = s.Object("vibration-knob-face", parent: knob);
        face.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var faceImage = face.AddComponent<Image>();
        faceImage.color = Color.white;
        faceImage.cornerRadius = 26;
        faceImage.takesTouches = false;
        settings.switchButton = knobRect;
        settings.vibrationEnabled = true;

        row.AddComponent<Button>().onClick = settings.OnSwitchButtonPressed;
    }

    static Image TrackFill(SceneBuilder s, SceneObject track, string name, Color color)
    {
        var o = s.Object(name, parent: track);
        o.AddComponent<RectTransform>().Fill();
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 32;
        image.takesTouches = false;
        return image;
    }

    /// <summary>The frame cap: − and + step through <see cref="frameCapSteps"/>, and the cap applies at once.</summary>
    static void FrameCapRow(SceneBuilder s, SceneObject row)
    {
        row.GetComponent<Image>()!.color = PausePanelBuilder.rowFill;
        PausePanelBuilder.RowName(s, row, "frame-cap", "MAX FPS", rightSpace: 2 * PausePanelBuilder.stepButtonSize + valueWidth + 40);

        var choice = row.AddComponent<SettingsChoiceRow>();
        choice.choices = frameCapSteps;
        choice.wordValue = 0;
        choice.word = "OFF";
        choice.read = static () => AppWindow.settings.frameCap;
        choice.write = static v => AppWindow.settings.frameCap = v;
        float right = -16f;
        choice.raiseButton = PausePanelBuilder.StepButton(s, row, "frame-cap-raise", right, plus: true);
        choice.raiseButton.onClick = choice.Raise;
        right -= PausePanelBuilder.stepButtonSize + 6f;

        var value = PausePanelBuilder.Label(s, row, "frame-cap-value", "", Palette.textDark);
        value.fontSize = 46;
        value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(right, 0), new Vector2(valueWidth, PausePanelBuilder.rowHeight));
        choice.valueLabel = value;
        right -= valueWidth + 6f;

        choice.lowerButton = PausePanelBuilder.StepButton(s, row, "frame-cap-lower", right, plus: false);
        choice.lowerButton.onClick = choice.Lower;
        choice.Refresh();
    }
}
