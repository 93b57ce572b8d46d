using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>The scene the app opens: only the boot, which survives and opens the stage played last.</summary>
public static class EntryScene
{
    public static void Build(SceneBuilder scene)
    {
        scene.Object("boot").AddComponent<EntrySceneHandler>();
    }
}
