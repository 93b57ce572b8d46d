using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Sea;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Starts the naval test waters straight into a fight: on the second frame the ship is built, on the third
/// the level starts and the player boards; once seated, the enemy ships round about feel the sailor anew.
/// </summary>
public sealed class NavalFightDriver : Behaviour
{
    [Designer] public List<EnemyShipBrain> enemies = new();

    int frame;
    bool rearmed;

    protected override void OnUpdate()
    {
        frame++;
        var ships = ShipManager.instance;
        if (frame == 2) UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        if (frame == 3)
        {
            GameManager.instance.StartGame();
            ships.SailButton();
        }
        // An enemy that felt the player standing on the islet has idled: the seated player enters afresh.
        if (!rearmed && frame > 3 && ships.playerOnShip && !ships.isSwitching)
        {
            rearmed = true;
            foreach (var enemy in enemies)
                if (enemy.playerCollision != null) enemy.playerCollision.ResetTriggers();
        }
    }
}
