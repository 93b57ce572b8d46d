using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>The first stage: its managers and interface, so boot and stage flow run end to end.</summary>
public static class StageOneScene
{
    public const string name = "stage-1";

    public static void Build(SceneBuilder scene)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        scene.Object("input-manager").AddComponent<InputManager>();
        StageInterface.Build(scene);
    }
}
