using Kesma.Content.Islands;
using Kesma.Game.Sea;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The fights at sea on a stage: the player's ship gets its cannon, its sinking and its health bar, and an
/// enemy ship patrols each of the waters the sea layout gives them, bow towards the home island.
/// </summary>
public static class NavalStage
{
    public static IReadOnlyList<EnemyShipBrain> Build(SceneBuilder scene, ShipManager ships)
    {
        var ball = NavalCannonballs.Template(scene);
        NavalArming.Arm(scene, ships.ship.sceneObject, ball);
        var spawns = SeaLayout.enemyShipSpawns;
        var fleet = new EnemyShipBrain[spawns.Length];
        for (int i = 0; i < spawns.Length; i++)
        {
            var yaw = SeaLayout.BearingOf(spawns[i]) + 180f;
            fleet[i] = EnemyShip.Build(scene, "enemy ship " + (i + 1), spawns[i], yaw, ball);
        }
        return fleet;
    }
}
