using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Combat;

// The tool pick-up keeps the game's own type name below; the file is named for what it is.

/// <summary>
/// A tool lying in the world, the axe or the pistol: walking into it unlocks the tool. One picked up in an
/// earlier play is gone from the start.
/// </summary>
public sealed class SpecialCollectable : Behaviour
{
    [Designer] public Transform meshCradle = null!;
    [Designer] public UpgradeableType itemType;

    /// <summary>Played where the tool is picked up; none is silent.</summary>
    [Designer] public string? collectSound;

    public PlayerCollisionSignaller playerCollision = null!;
    public UnlockManager unlockManager = null!;

    protected override void OnFirstFrame()
    {
        unlockManager = UnlockManager.instance;
        playerCollision = GetComponent<PlayerCollisionSignaller>()!;
        playerCollision.PlayerEnterEvent += ItemCollected;
        var store = Storage.keyValues;
        if ((itemType == UpgradeableType.Axe && store.GetInt(UnlockManager.axeKey, 0) == 1)
            || (itemType == UpgradeableType.Pistol && store.GetInt(UnlockManager.pistolKey, 0) == 1))
        {
            Destroy(sceneObject);
            return;
        }
        // The trigger reports from the physics step, which comes before this first frame: a player who stood
        // on the pick-up from the start has already been reported, to nobody.
        if (playerCollision.isPlayerInside) ItemCollected();
    }

    protected override void OnUpdate() =>
        meshCradle.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, CollectableController.spinDegreesPerSecond * (MathF.PI / 180f) * Time.frameTime);

    public void ItemCollected()
    {
        if (itemType == UpgradeableType.Axe) unlockManager.AxeUnlockEvent?.Invoke();
        else if (itemType == UpgradeableType.Pistol) unlockManager.PistolUnlockEvent?.Invoke();
        Sound.PlayAt(collectSound, transform.position);
        Destroy(sceneObject);
    }
}
