using Kesma.Content.Services;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>
/// The scene the app opens: the boot, which survives and opens the stage played last, and the analytics
/// facade, which survives with it.
/// </summary>
public static class EntryScene
{
    public static void Build(SceneBuilder scene)
    {
        scene.Object("boot").AddComponent<EntrySceneHandler>();
        AnalyticsSetup.Build(scene);
    }
}
