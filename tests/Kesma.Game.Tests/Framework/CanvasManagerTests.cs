/*
 * Checks the panels, the screen fader and the restart button of a stage built by PanelScene. Tests
 * move the game along through GameManager or with simulated taps, step time, and read opacity and
 * touch blocking from the current CanvasManager. Blocking switches as soon as a fade starts while
 * opacity follows over time, so the two are checked separately.
 */
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Framework;

[Collection("Serial")]
public sealed class CanvasManagerTests
{
    /// <summary>
    /// Looked up on each use, because a restart destroys the manager and a reloaded stage brings a
    /// new one.
    /// </summary>
    static CanvasManager cm => CanvasManager.instance;

    [Fact]
    public void A_stage_opens_with_the_screen_fading_in_and_the_main_menu_showing_the_level()
    {
        using var t = TestHost.Start(s => PanelScene.Build(s));
        Assert.Equal(4, cm.canvasArray.Length);
        Assert.All(cm.canvasArray, p => Assert.True(p.sceneObject.activeSelf));
        // The screen starts fully covered, but the fader lets touches through while it clears.
        Assert.Equal(1f, cm.screenFader.color.a);
        Assert.False(cm.screenFader.takesTouches);

        t.Step();
        Assert.Equal("LEVEL 1", cm.levelText.text);
        // The menu's fade is done at this point while the screen's is still running; the latter
        // ends within the next 0.3 s.
        t.StepSeconds(0.75);
        Assert.Equal(1f, cm.mainMenuCanvasGroup.alpha);
        Assert.True(cm.mainMenuCanvasGroup.blocksTouches);
        Assert.Equal(0f, cm.gameCanvasGroup.alpha);
        Assert.False(cm.gameCanvasGroup.blocksTouches);
        Assert.True(cm.screenFader.color.a > 0f);
        t.StepSeconds(0.3);
        Assert.Equal(0f, cm.screenFader.color.a);
    }

    [Theory]
    [InlineData(1, "LEVEL 1")]
    [InlineData(12, "LEVEL 12")]
    [InlineData(1000, "LEVEL 1000")]
    public void The_level_label_counts_the_stages_played(int played, string shown)
    {
        using var t = TestHost.Start(s => PanelScene.Build(s));
        // Written after the stage is loaded but before its first frame, so the label has to read
        // the count in that frame.
        t.keyValues.SetInt(GameManager.cumulativeStagePlayedKey, played);
        t.Step();
        Assert.Equal(shown, cm.levelText.text);
    }

    [Fact]
    public void Level_events_switch_panels_with_three_quarter_second_fades()
    {
        using var t = TestHost.Start(s => PanelScene.Build(s));
        t.Step();
        GameManager.instance.StartGame();
        // A little over half of the 0.75 s fade, hence the wide range; the next 0.4 s takes it
        // past the end.
        t.StepSeconds(0.4);
        Assert.InRange(cm.gameCanvasGroup.alpha, 0.2f, 0.99f);
        Assert.True(cm.gameCanvasGroup.blocksTouches);
        t.StepSeconds(0.4);
        Assert.Equal(1f, cm.gameCanvasGroup.alpha);
        Assert.Equal(0f, cm.mainMenuCanvasGroup.alpha);

        GameManager.instance.EndGame(false);
        t.StepSeconds(0.8);
        Assert.Equal(1f, cm.failCanvasGroup.alpha);
        Assert.Equal(0f, cm.gameCanvasGroup.alpha);
        Assert.Equal(0f, cm.successCanvasGroup.alpha);
    }

    [Fact]
    public void Restart_fades_the_screen_out_blocking_touches_then_reloads_the_stage()
    {
        var registry = new SceneRegistry();
        registry.Add("entry", s => s.Object("nothing"));
        registry.Add("stage", s => PanelScene.Build(s));
        using var t = TestHost.Start(registry, 1);
        t.Step();
        GameManager.instance.StartGame();
        GameManager.instance.EndGame(false);
        // Lets the fail panel fade in completely, so that its restart button can take the tap.
        t.StepSeconds(1.2);

        var restart = t.Find("restart").GetComponent<RectTransform>()!.screenRect.center;
        // Kept so that the reload can be proved by a destroyed old manager and a different current
        // one.
        var first = cm;
        var reloads = 0;
        GameManager.instance.LevelAboutToChangeEvent += () => reloads++;
        t.FingerDown(restart);
        t.Step();
        t.FingerUp();
        t.Step();
        Assert.True(cm.screenFader.takesTouches);
        Assert.Equal(0, reloads);

        // A second tap during the fade lands on the fader, not the button.
        t.FingerDown(restart);
        t.Step();
        t.FingerUp();
        t.StepSeconds(1.1);
        // One reload despite two taps: the second neither queues another nor starts the fade
        // afresh.
        Assert.Equal(1, reloads);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, cm);
    }

    [Fact]
    public void A_doubled_input_dispatcher_is_removed_from_the_managers_own_children()
    {
        using var t = TestHost.Start(s => PanelScene.Build(s, secondDispatcher: true));
        t.Step();
        var all = new List<InputDispatcher>();
        // Inactive objects are included, so a duplicate that was only switched off would still be
        // found and fail the test.
        SceneManager.FindComponents(all, includeInactive: true);
        Assert.Single(all);
        Assert.Equal("dispatcher", all[0].name);
    }
}
