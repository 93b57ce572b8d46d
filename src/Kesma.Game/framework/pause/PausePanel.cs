using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Framework;

/// <summary>
/// The pause panel over the world. Its panel is a modal one, so while it shows the world is held (no game
/// time passes, nothing in the scene steps) and presses reach only its rows. The rows are children of
/// <see cref="rows"/> in the order they are listed; new settings are added there as rows of their own.
/// </summary>
public sealed class PausePanel : Component
{
    /// <summary>The modal panel; inactive while the game plays.</summary>
    [Designer] public SceneObject panel = null!;

    /// <summary>Where the rows hang, top to bottom.</summary>
    [Designer] public Transform rows = null!;

    /// <summary>Fades the panel in as it opens; on the real clock, since game time stands still.</summary>
    [Designer] public PanelGroup? fade;

    /// <summary>Rises into place from <see cref="riseFrom"/> canvas units below as the panel opens, with a little overshoot.</summary>
    [Designer] public RectTransform? rise;
    [Designer] public float riseFrom = -40f;
    [Designer] public float fadeSeconds = 0.12f;
    [Designer] public float riseSeconds = 0.25f;

    Tween? fading, rising;
    Action<float>? placeRise;
    Vector2 restPosition;

    readonly List<IPauseRow> refreshed = new(16);

    public bool isOpen => panel.activeSelf;

    public void Open()
    {
        if (isOpen) return;
        panel.SetActive(true);
        RefreshRows();
        StopAnimations();
        if (fade != null)
        {
            fade.alpha = 0f;
            fading = fade.TweenAlpha(1f, fadeSeconds).SetRealTime();
        }
        if (rise != null && placeRise != null)
        {
            placeRise(riseFrom);
            rising = Tweens.Float(riseFrom, 0f, riseSeconds, placeRise).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    public void Close()
    {
        StopAnimations();
        panel.SetActive(false);
    }

    /// <summary>Ends the opening animations where they end, so the panel never stays faded or low.</summary>
    void StopAnimations()
    {
        fading?.Kill();
        rising?.Kill();
        fading = rising = null;
        if (fade != null) fade.alpha = 1f;
        placeRise?.Invoke(0f);
    }

    public void Toggle()
    {
        if (isOpen) Close();
        else Open();
    }

    /// <summary>Ends the run cleanly once this frame is over.</summary>
    public void Quit() => AppWindow.Quit();

    protected override void OnCreate()
    {
        AppWindow.fullscreenChanged += OnFullscreenChanged;
        if (rise != null)
        {
            restPosition = rise.anchoredPosition;
            placeRise = y => rise.anchoredPosition = restPosition + new Vector2(0f, y);
        }
        // Bring the panel's parts to life with the scene, so the first Esc of a run costs nothing.
        if (!panel.activeSelf)
        {
            panel.SetActive(true);
            panel.SetActive(false);
        }
    }

    protected override void OnDestroyed() => AppWindow.fullscreenChanged -= OnFullscreenChanged;

    // The window's own keys can switch fullscreen while the panel shows; its row must say so.
    void OnFullscreenChanged(bool on)
    {
        if (isOpen) RefreshRows();
    }

    void RefreshRows()
    {
        rows.sceneObject.GetComponentsInChildren(refreshed, includeInactive: true);
        foreach (var row in refreshed) row.Refresh();
        refreshed.Clear();
    }
}
