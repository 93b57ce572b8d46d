using Kesma.Content.Islands;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Sets the sea trial up once the stage has restored its saves: the ship built at the trial's level and the
/// character standing at the home dock, and, when asked, aboard and rowing straight out to sea.
/// </summary>
public sealed class SeaTrialDriver : Behaviour
{
    [Designer] public int shipLevel = 1;
    [Designer] public bool board;

    /// <summary>While aboard: the stick the trial holds (screen units), or zero to leave steering to the player.</summary>
    [Designer] public System.Numerics.Vector2 stick;

    int frames;
    bool placed, boarded;

    protected override void OnUpdate()
    {
        frames++;
        // The upgraders restore saved levels on the second frame; the trial's level goes on after them.
        if (!placed && frames >= 4)
        {
            placed = true;
            if (!GameManager.instance.isLevelActive) GameManager.instance.StartGame();
            UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, shipLevel);
            ShipManager.instance.player.sceneObject.GetComponent<NavAgent>()!.Warp(SeaLayout.homeDock.playerLandPoint);
        }
        var manager = ShipManager.instance;
        if (board && placed && !boarded && manager.islandFound != null && frames >= 8)
        {
            boarded = true;
            manager.SailButton();
        }
        if (boarded && stick != System.Numerics.Vector2.Zero && manager.playerShipController.enabled)
            JoystickManager.instance.screenDelta = stick;
    }
}
