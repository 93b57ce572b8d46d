using System.Collections;
using Kesma.Game.Framework;
using Kesma.Platform.Routines;

namespace Kesma.Game.Economy;

/// <summary>
/// The HUD that follows the economy. Here: the list of counters on screen, at most three, oldest first,
/// fed by every pickup once the stage has started up.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const int maxShownResources = 3;

    /// <summary>Below this count a counter is not worth a place on the HUD.</summary>
    public const int minShownCount = 2;

    public List<ResourceController> activeResources = new(maxShownResources + 1);

    public UpgradesManager upgradesManager = null!;
    public PlayerInventoryManager playerInventoryManager = null!;
    public UnlockManager unlockManager = null!;

    protected override void OnFirstFrame() => StartRoutine(StartupRoutine());

    IEnumerator StartupRoutine()
    {
        // By the end of the second frame the upgraders have assigned the saved levels.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        upgradesManager = UpgradesManager.instance;
        playerInventoryManager = PlayerInventoryManager.instance;
        unlockManager = UnlockManager.instance;
        playerInventoryManager.ResourceCollectedEvent += EditResourceUI;
    }

    /// <summary>Shows a counter worth showing; a fourth pushes out the one shown longest.</summary>
    public void EditResourceUI(ResourceController counter)
    {
        if (activeResources.Contains(counter) || counter.GetResource() < minShownCount) return;
        activeResources.Add(counter);
        if (activeResources.Count > maxShownResources)
        {
            activeResources[0].sceneObject.SetActive(false);
            activeResources.RemoveAt(0);
        }
        counter.sceneObject.SetActive(true);
    }

    public void SwapActiveResource(ResourceController counter) => EditResourceUI(counter);

    /// <summary>Called by a counter that has just reached 0.</summary>
    public void RemoveEmptyResource(ResourceController counter)
    {
        if (!activeResources.Remove(counter)) return;
        counter.sceneObject.SetActive(false);
    }
}
