using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Framework;

/// <summary>
/// Stage flow: whether a level is running, the level events, counting stages, choosing and loading the
/// next stage, and the stage to resume at the next boot.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public static string lastPlayedStageKey = "k_lastPlayedStage";
    public static string randomizeStagesKey = "k_randomizeStages";
    public static string cumulativeStagePlayedKey = "k_cumulativeStages";

    /// <summary>Added to the lower bound of the random stage range.</summary>
    [Designer] public int randomLevelOffset;

    public bool isLevelActive;
    public bool isLevelSuccessful;

    public event Action? LevelStartedEvent;
    public event Action? LevelEndedEvent;
    public event Action? LevelSuccessEvent;
    public event Action? LevelFailedEvent;
    public event Action? LevelAboutToChangeEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        var store = Storage.keyValues;
        if (!store.HasKey(cumulativeStagePlayedKey)) store.SetInt(cumulativeStagePlayedKey, 1);
        if (!store.HasKey(lastPlayedStageKey)) store.SetInt(lastPlayedStageKey, SceneManager.activeScene.buildIndex);
        // Applied again here so a stage opened directly gets the same policy as one opened by the boot.
        FramePolicy.Apply();
    }

    public void StartGame()
    {
        isLevelActive = true;
        LevelStartedEvent?.Invoke();
    }

    public void EndGame(bool success)
    {
        isLevelActive = false;
        isLevelSuccessful = success;
        LevelEndedEvent?.Invoke();
        if (success) LevelSuccessEvent?.Invoke();
        else LevelFailedEvent?.Invoke();
    }

    public void NextStage()
    {
        var store = Storage.keyValues;
        store.SetInt(cumulativeStagePlayedKey, store.GetInt(cumulativeStagePlayedKey, 1) + 1);

        int target;
        if (store.GetInt(randomizeStagesKey, 0) != 0)
        {
            target = RandomStage();
        }
        else
        {
            var current = SceneManager.activeScene.buildIndex;
            if (current + 1 == SceneManager.sceneCountInBuildSettings)
            {
                target = RandomStage();
                store.SetInt(randomizeStagesKey, 1);
            }
            else
            {
                target = current + 1;
            }
        }
        store.SetInt(lastPlayedStageKey, target);
        LoadScene(target);
    }

    public void RestartStage() => LoadScene(SceneManager.activeScene.buildIndex);

    /// <summary>
    /// A stage drawn uniformly from [initial level + offset, scene count). The range never reaches down to
    /// the entry scene, and an empty range gives the first stage rather than no stage at all.
    /// </summary>
    public int RandomStage()
    {
        var lower = Storage.keyValues.GetInt(EntrySceneHandler.initialLevelKey, 2) + randomLevelOffset;
        var count = SceneManager.sceneCountInBuildSettings;
        if (lower < StageIndex.firstStage) lower = StageIndex.firstStage;
        if (lower >= count) return StageIndex.firstStage;
        return GameRandom.Range(lower, count);
    }

    public void LoadScene(int targetScene)
    {
        LevelAboutToChangeEvent?.Invoke();
        SceneManager.LoadScene(targetScene);
    }

    public int GetTotalStagePlayed() => Storage.keyValues.GetInt(cumulativeStagePlayedKey, 1);
}
