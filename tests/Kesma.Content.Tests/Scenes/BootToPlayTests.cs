/*
 * Runs the game's real scene registry in a test host, first along the player's path from boot to a
 * started level, then through each registered scene in turn. The first test depends on its order:
 * the menu must be up before the tap that starts the level.
 */
using Kesma.Content;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

[Collection("Serial")]
public sealed class BootToPlayTests
{
    [Fact]
    public void The_game_boots_into_stage_one_and_a_tap_starts_the_level()
    {
        using var t = TestHost.Start(GameScenes.Create(), 0);
        // Build index 0 is the boot scene, which has to hand over to stage one within this time.
        t.StepSeconds(0.3);
        Assert.Equal(StageIndex(), SceneManager.activeScene.buildIndex);
        t.Step(60);
        var cm = CanvasManager.instance;
        Assert.Equal("LEVEL 1", cm.levelText.text);
        Assert.Equal(1f, cm.mainMenuCanvasGroup.alpha);
        Assert.False(GameManager.instance.isLevelActive);

        t.FingerDown(t.Pixels(0.5f, 0.5f));
        // The finger stays down for one frame, so the game sees a press before the release.
        t.Step();
        t.FingerUp();
        t.StepSeconds(1);
        Assert.True(GameManager.instance.isLevelActive);
        Assert.Equal(1f, cm.gameCanvasGroup.alpha);
        Assert.Equal(0f, cm.mainMenuCanvasGroup.alpha);
    }

    [Fact]
    public void Every_scene_of_the_build_loads_and_runs_a_second_without_faults()
    {
        var registry = GameScenes.Create();
        for (int i = 0; i < registry.buildCount; i++)
        {
            using var t = TestHost.Start(registry, i);
            t.StepSeconds(1);
        }
        foreach (var name in registry.developmentNames.ToArray())
        {
            using var t = TestHost.Empty(registry);
            // Development scenes are loaded by name into an empty host, unlike the build's scenes,
            // which start by index.
            t.host.Load(name);
            t.StepSeconds(1);
        }
    }

    static int StageIndex() => 1;
}
