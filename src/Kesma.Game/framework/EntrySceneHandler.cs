using System.Collections;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Framework;

/// <summary>
/// Boot of the entry scene: sets the frame policy, then opens the stage the player was last on.
/// It survives the scene loads so the app keeps exactly one.
/// </summary>
public sealed class EntrySceneHandler : MonoSingleton<EntrySceneHandler>
{
    public static string initialLevelKey = "k_initialLevel";

    static readonly WaitSeconds bootDelay = Wait.Seconds(0.25f);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsStray()) sceneObject.MarkSurvivesSceneLoads();
    }

    protected override void OnFirstFrame() => StartRoutine(BootRoutine());

    IEnumerator BootRoutine()
    {
        FramePolicy.Apply();
        yield return bootDelay;

        var store = Storage.keyValues;
        var firstAfterEntry = SceneManager.activeScene.buildIndex + 1;
        var stage = store.GetInt(GameManager.lastPlayedStageKey, firstAfterEntry);
        // A stored stage that names no stage (a damaged store, or a build with fewer stages) would reopen
        // the entry scene or nothing at every launch; the first stage is always a safe place to resume.
        if (!StageIndex.IsStage(stage)) stage = firstAfterEntry;
        if (!StageIndex.IsStage(stage)) yield break; // a build without stages has nothing to open

        store.SetInt(initialLevelKey, stage);
        store.Flush();
        SceneManager.LoadScene(stage);
    }
}
