using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>The first stage. For now only its managers and the start surface, so boot and stage flow run end to end.</summary>
public static class StageOneScene
{
    public const string name = "stage-1";

    public static void Build(SceneBuilder scene)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        scene.Object("input-dispatcher").AddComponent<InputDispatcher>();

        var canvas = scene.Object("canvas");
        canvas.AddComponent<Canvas>();
        var start = scene.Object("start-surface", parent: canvas);
        start.AddComponent<RectTransform>().Fill();
        start.AddComponent<Image>().color = Kesma.Platform.Color.clear;
        start.AddComponent<GameStarter>();
    }
}
