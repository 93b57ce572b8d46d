using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>Which build indices name a stage that can be played.</summary>
internal static class StageIndex
{
    /// <summary>The entry scene opens the build; every later scene is a stage.</summary>
    public const int entryScene = 0;

    public const int firstStage = entryScene + 1;

    public static bool IsStage(int buildIndex) =>
        buildIndex > entryScene && buildIndex < SceneManager.sceneCountInBuildSettings;
}
