using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Framework;

/// <summary>
/// The four screen panels (main menu, game, success, fail), the full-screen fader and the level label:
/// shows the panel that matches the level's state and fades the screen out before a stage change.
/// </summary>
public sealed class CanvasManager : MonoSingleton<CanvasManager>
{
    public enum PanelType
    {
        MainMenu = 0,
        Game = 1,
        Success = 2,
        Fail = 3,
    }

    const float panelFadeSeconds = 0.75f;
    const float stageChangeFadeSeconds = 1f;
    const string levelPrefix = "LEVEL ";

    [Designer] public PanelGroup mainMenuCanvasGroup = null!;
    [Designer] public PanelGroup gameCanvasGroup = null!;
    [Designer] public PanelGroup successCanvasGroup = null!;
    [Designer] public PanelGroup failCanvasGroup = null!;
    [Designer] public Image screenFader = null!;
    [Designer] public TextLabel levelText = null!;

    public PanelGroup[] canvasArray = Array.Empty<PanelGroup>();

    protected override void OnCreate()
    {
        base.OnCreate();
        canvasArray = new[] { mainMenuCanvasGroup, gameCanvasGroup, successCanvasGroup, failCanvasGroup };
        foreach (var panel in canvasArray)
        {
            panel.sceneObject.SetActive(true);
            panel.alpha = 0f;
        }
        FadeInScreen(stageChangeFadeSeconds, null);
        ShowPanel(PanelType.MainMenu);
        RemoveOwnDispatcherIfDoubled();
    }

    protected override void OnFirstFrame()
    {
        // Written into the label's own buffer: a stage change shows its number without making a string.
        levelText.prefix = levelPrefix;
        levelText.SetNumber(GameManager.instance.GetTotalStagePlayed());
        var game = GameManager.instance;
        game.LevelStartedEvent += () => ShowPanel(PanelType.Game);
        game.LevelSuccessEvent += () => ShowPanel(PanelType.Success);
        game.LevelFailedEvent += () => ShowPanel(PanelType.Fail);
    }

    public void ShowPanel(PanelType panelId)
    {
        for (int i = 0; i < canvasArray.Length; i++)
        {
            if (i == (int)panelId) FadePanelIn(canvasArray[i]);
            else FadePanelOut(canvasArray[i]);
        }
    }

    public void FadePanelIn(PanelGroup panel) => FadePanel(panel, 1f, blocksTouches: true);

    public void FadePanelOut(PanelGroup panel) => FadePanel(panel, 0f, blocksTouches: false);

    static void FadePanel(PanelGroup panel, float alpha, bool blocksTouches)
    {
        // A panel has one fade at a time: a newer fade replaces one still running instead of fighting it.
        Tweens.Kill(panel);
        panel.TweenAlpha(alpha, panelFadeSeconds);
        panel.blocksTouches = blocksTouches;
    }

    /// <summary>Lets touches through, then fades the cover from opaque to clear.</summary>
    public void FadeInScreen(float duration, Action? callback)
    {
        screenFader.takesTouches = false;
        FadeScreen(1f, 0f, duration, callback);
    }

    /// <summary>Blocks every touch, then fades the cover from clear to opaque.</summary>
    public void FadeOutScreen(float duration, Action? callback)
    {
        screenFader.takesTouches = true;
        FadeScreen(0f, 1f, duration, callback);
    }

    // Made once: the screen fades at every death and respawn.
    Func<float>? faderAlpha;
    Action<float>? setFaderAlpha;

    void FadeScreen(float from, float to, float duration, Action? callback)
    {
        var fader = screenFader;
        Tweens.Kill(fader);
        fader.color = fader.color.WithAlpha(from);
        faderAlpha ??= () => screenFader.color.a;
        setFaderAlpha ??= a => screenFader.color = screenFader.color.WithAlpha(a);
        Tweens.To(faderAlpha, setFaderAlpha, to, duration)
            .SetTarget(fader)
            .OnComplete(callback);
    }

    /// <summary>Bound to the restart buttons.</summary>
    public void OnTapRestart() => FadeOutScreen(stageChangeFadeSeconds, () => GameManager.instance.RestartStage());

    /// <summary>Bound to the continue buttons.</summary>
    public void OnTapContinue() => FadeOutScreen(stageChangeFadeSeconds, () => GameManager.instance.NextStage());

    void RemoveOwnDispatcherIfDoubled()
    {
        var all = new List<InputDispatcher>();
        sceneObject.scene?.FindComponents(all, includeInactive: true);
        if (all.Count <= 1) return;
        var own = new List<InputDispatcher>();
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.GetComponentsInChildren(own, includeInactive: true);
        if (own.Count > 0) Destroy(own[0].sceneObject);
    }
}
