using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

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

    readonly List<IPauseRow> refreshed = new(16);

    public bool isOpen => panel.activeSelf;

    public void Open()
    {
        if (isOpen) return;
        panel.SetActive(true);
        RefreshRows();
    }

    public void Close() => panel.SetActive(false);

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
