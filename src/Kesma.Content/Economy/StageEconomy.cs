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
    public static void Build(SceneBuilder scene, IslandLayout layout)
    {
        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();

        var events = scene.Object("event-manager").AddComponent<EventManager>();
        events.mainIsland = scene.Object("player-respawn", layout.spawnPoint);
        // The sea's layout knows where the ship can float clear of every coast and reef.
        events.shipResPos = scene.Object("ship-respawn", SeaLayout.shipRespawnPoint).transform;
        events.shipResPos.rotation = SeaLayout.Yaw(SeaLayout.shipRespawnYawDegrees);

        ResourceHud.Build(scene);
    }
}
