using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Economy;

/// <summary>
/// The economy and player-event managers every stage holds, with the resource counter HUD and the places
/// the player and the ship come back to.
/// </summary>
public static class StageEconomy
{
    /// <summary>How far out to sea from the landing beach the ship is put back.</summary>
    public const float shipRespawnOffshore = 10f;

    public static void Build(SceneBuilder scene, IslandLayout layout)
    {
        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();

        var events = scene.Object("event-manager").AddComponent<EventManager>();
        events.mainIsland = scene.Object("player-respawn", layout.spawnPoint);
        // The landing beach faces south; the ship waits off it.
        var offshore = new Vector3(layout.spawnPoint.X, 0f, layout.spawnPoint.Z - shipRespawnOffshore);
        events.shipResPos = scene.Object("ship-respawn", offshore).transform;

        ResourceHud.Build(scene);
    }
}
