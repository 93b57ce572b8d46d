using Kesma.Content.Islands;
using Kesma.Game.Sea;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The fights at sea on a stage: the player's ship gets its cannon, its sinking and its health bar, and an
/// enemy ship patrols each of the waters the sea layout gives them, bow towards the home island. A patrol
/// sleeps while the player is far from its water (the stage opens on the home island, so each is made with
/// the stage and switched off until the player sails out) and wakes before the fog would show it.
/// </summary>
public static class NavalStage
{
    /// <summary>Closer than this to a patrol's spawn point the player wakes it: its leash and its sight, and the fog's reach.</summary>
    public const float wakeDistance = 100f;

    public static IReadOnlyList<EnemyShipBrain> Build(SceneBuilder scene, ShipManager ships)
    {
        var ball = NavalCannonballs.Template(scene);
        NavalArming.Arm(scene, ships.ship.sceneObject, ball);
        var spawns = SeaLayout.enemyShipSpawns;
        var fleet = new EnemyShipBrain[spawns.Length];
        for (int i = 0; i < spawns.Length; i++)
        {
            var patrol = scene.Object("enemy patrol " + (i + 1));
            // The sleeper wakes the patrol's water, not the ship: a ship that has gone under stays down.
            var water = scene.Object("enemy patrol " + (i + 1) + " water", parent: patrol);
            var yaw = SeaLayout.BearingOf(spawns[i]) + 180f;
            fleet[i] = EnemyShip.Build(scene, "enemy ship " + (i + 1), spawns[i], yaw, ball, water);
            var sleeper = patrol.AddComponent<IslandSleeper>();
            sleeper.centre = spawns[i];
            sleeper.wakeDistance = wakeDistance;
            sleeper.sleepers.Add(water);
            sleeper.SleepFromTheStart(scene);
        }
        return fleet;
    }
}
