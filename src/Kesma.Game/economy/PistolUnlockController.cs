using System.Collections;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Economy;

/// <summary>
/// Opens the pistol's building site when the pistol is picked up. It listens only from the third frame,
/// after the stored unlocks have been replayed, so a load does not open the site through it; a player who
/// already owns a pistol level finds the site open from the start instead, with its bought levels loaded.
/// </summary>
public sealed class PistolUnlockController : Behaviour
{
    /// <summary>The pistol's site; stays switched off until the pistol is picked up.</summary>
    [Designer] public SpendArea spendArea = null!;
    [Designer] public SpenderCanvasController spenderCanvas = null!;

    public UnlockManager unlockManager = null!;

    /// <summary>
    /// Opened at creation, before any first frame: the site then loads its progress in the first frame, as
    /// every site does, and its upgrader hands over the saved level in the second.
    /// </summary>
    protected override void OnCreate()
    {
        if (Storage.keyValues.GetInt(UnlockManager.pistolKey, 0) == 1) PistolUnlocked();
    }

    protected override void OnFirstFrame() => StartRoutine(SubscribeRoutine());

    IEnumerator SubscribeRoutine()
    {
        yield return null;
        yield return null;
        unlockManager = UnlockManager.instance;
        unlockManager.PistolUnlockEvent += PistolUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (unlockManager is { IsDestroyed: false }) unlockManager.PistolUnlockEvent -= PistolUnlocked;
    }

    public void PistolUnlocked()
    {
        spendArea.enabled = true;
        spenderCanvas.sceneObject.SetActive(true);
    }
}
