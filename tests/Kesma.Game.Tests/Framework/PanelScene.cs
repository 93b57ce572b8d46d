/*
 * Composes a canvas scene through a SceneBuilder and assigns the manager's fields by hand. Build
 * creates the managers first, then Panel supplies the groups that later objects hang under. The
 * level label sits in the main menu panel and the restart button in the fail panel, so each is
 * active in the hierarchy only while its panel is.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Framework;

/// <summary>A stage with the game manager and a canvas manager owning four panels, a fader and a label.</summary>
internal static class PanelScene
{
    public static void Build(SceneBuilder s, bool secondDispatcher = false)
    {
        s.Object("gm").AddComponent<GameManager>();
        s.Object("dispatcher").AddComponent<InputDispatcher>();
        var canvas = s.Object("canvas");
        canvas.AddComponent<Canvas>();
        var manager = canvas.AddComponent<CanvasManager>();
        manager.mainMenuCanvasGroup = Panel(s, canvas, "main-menu");
        manager.gameCanvasGroup = Panel(s, canvas, "game");
        manager.successCanvasGroup = Panel(s, canvas, "success");
        manager.failCanvasGroup = Panel(s, canvas, "fail");
        manager.levelText = s.Object("level", parent: manager.mainMenuCanvasGroup.sceneObject).AddComponent<TextLabel>();

        var restart = s.Object("restart", parent: manager.failCanvasGroup.sceneObject);
        restart.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        restart.AddComponent<Image>();
        restart.AddComponent<Button>().onClick = manager.OnTapRestart;

        var fader = s.Object("fader", parent: canvas);
        fader.AddComponent<RectTransform>().Fill();
        manager.screenFader = fader.AddComponent<Image>();
        manager.screenFader.color = Color.black;
        // With the flag set the scene holds two InputDispatcher components, one on a root object
        // and one under the canvas.
        if (secondDispatcher) s.Object("own-dispatcher", parent: canvas).AddComponent<InputDispatcher>();
    }

    /// <summary>
    /// Switches the object off before adding the PanelGroup, so the component joins an object that
    /// is already inactive.
    /// </summary>
    static PanelGroup Panel(SceneBuilder s, SceneObject canvas, string name)
    {
        var panel = s.Object(name, parent: canvas);
        panel.AddComponent<RectTransform>().Fill();
        panel.SetActive(false); // designers leave panels switched off; the manager wakes them
        return panel.AddComponent<PanelGroup>();
    }
}
