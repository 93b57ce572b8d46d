using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Services;

/// <summary>
/// The settings panel: its button fades it in, its done button fades it out, and the vibration switch turns
/// haptic feedback on and off for the whole game (on the desktop, the camera's nudge on impacts). The switch
/// is not stored: every start begins with the designer's <see cref="vibrationEnabled"/> and haptics on.
/// The panel's other rows keep their own settings; they are brought up to date each time it opens.
/// </summary>
public sealed class SettingsCanvas : Behaviour
{
    [Designer] public CanvasVisibilityController settingsCanvas = null!;
    [Designer] public bool vibrationEnabled = true;

    /// <summary>The switch's knob: at the right end of its track while on, the left end while off.</summary>
    [Designer] public RectTransform switchButton = null!;
    [Designer] public Image onImage = null!;
    [Designer] public Image offImage = null!;

    /// <summary>A button bound to a key (Esc) that closes the panel; live only while the panel shows, so the key goes elsewhere otherwise.</summary>
    [Designer] public Button? backKey;

    /// <summary>What the panel is opened over (the pause card): it fades out as the panel fades in, so one set of rows reads at a time.</summary>
    [Designer] public PanelGroup? covered;

    readonly List<IPauseRow> refreshed = new(16);

    public bool isShown => settingsCanvas.targetAlpha > 0f;

    public void OnSettingsButtonPressed()
    {
        RefreshRows();
        settingsCanvas.Show();
        if (backKey != null) backKey.enabled = true;
    }

    public void OnDoneButtonPressed()
    {
        settingsCanvas.Hide();
        if (backKey != null) backKey.enabled = false;
    }

    public void OnSwitchButtonPressed()
    {
        bool on = !vibrationEnabled;
        var end = new Vector2(on ? 1f : 0f, 0.5f);
        switchButton.anchorMin = end;
        switchButton.anchorMax = end;
        switchButton.pivot = end;
        onImage.enabled = on;
        offImage.enabled = !on;
        Logger.Log(on ? "Vibration on" : "Vibration off");
        vibrationEnabled = on;
        Haptics.enabled = on;
    }

    protected override void OnCreate()
    {
        if (backKey != null) backKey.enabled = false;
        AppWindow.fullscreenChanged += OnFullscreenChanged;
    }

    protected override void OnDestroyed() => AppWindow.fullscreenChanged -= OnFullscreenChanged;

    // The panel goes with whatever holds it (the pause panel closing): it is hidden at once, so it never
    // shows again half faded, and the next opening starts from nothing.
    protected override void OnDisabled()
    {
        if (settingsCanvas == null || settingsCanvas.IsDestroyed) return;
        settingsCanvas.Hide();
        if (settingsCanvas.canvas is { } group)
        {
            group.alpha = 0f;
            group.blocksTouches = false;
        }
        if (backKey != null) backKey.enabled = false;
        if (covered != null) covered.alpha = 1f;
    }

    protected override void OnAfterUpdate()
    {
        if (covered != null && settingsCanvas.canvas is { } group) covered.alpha = 1f - group.alpha;
    }

    // The window's own keys can switch fullscreen while the panel shows; its row must say so.
    void OnFullscreenChanged(bool on)
    {
        if (isShown) RefreshRows();
    }

    void RefreshRows()
    {
        GetComponentsInChildren(refreshed, includeInactive: true);
        foreach (var row in refreshed) row.Refresh();
        refreshed.Clear();
    }
}
