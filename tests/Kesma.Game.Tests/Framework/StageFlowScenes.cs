using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Framework;

/// <summary>An entry scene with the boot and <paramref name="stages"/> stages, each with its game manager.</summary>
internal static class StageFlowScenes
{
    public static SceneRegistry Create(int stages, int randomLevelOffset = 0)
    {
        var registry = new SceneRegistry();
        registry.Add("entry", s => s.Object("boot").AddComponent<EntrySceneHandler>());
        for (int i = 1; i <= stages; i++)
            registry.Add($"stage-{i}", s => s.Object("game-manager").AddComponent<GameManager>().randomLevelOffset = randomLevelOffset);
        return registry;
    }
}
