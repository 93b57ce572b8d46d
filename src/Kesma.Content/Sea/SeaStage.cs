using System.Numerics;
using Kesma.Content.Characters;
using Kesma.Content.Islands;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Everything the player needs to go to sea on a stage: the ship parked at the home dock, the docks of the sea
/// layout, the sea walls, the sailing camera and the <see cref="ShipManager"/> that switches between walking
/// and sailing. The buttons come later, on the stage canvas (<see cref="SailButtons"/>).
/// </summary>
public static class SeaStage
{
    public const string shipCameraName = "ship camera";

    /// <summary>The sailing camera: the walking camera's heading, further out and a little lower, so the horizon bends into view.</summary>
    public const float shipCamZoom = 34f;
    public const float shipCamElevation = 38f;
    public const float shipCamHeading = 180f;

    public static ShipManager Build(SceneBuilder scene, PlayerRig player)
    {
        var ship = PlayerShip.Build(scene, SeaLayout.homeDock.shipParkPoint, SeaLayout.homeDock.shipParkYawDegrees);
        SeaDocks.Build(scene, SeaLayout.docks);
        ship.levels.invisibleWalls = SeaWalls.Build(scene, SeaLayout.walls);

        var camera = scene.Object(shipCameraName, SeaLayout.homeDock.shipParkPoint + new Vector3(0f, 20f, -20f));
        var virtualCamera = camera.AddComponent<VirtualCamera>();
        virtualCamera.priority = ShipManager.landedPriority;
        var rig = camera.AddComponent<ShipCamController>();
        rig.zoom = shipCamZoom;
        rig.xAngle = shipCamHeading;
        rig.yAngle = shipCamElevation;
        rig.smoothing = 0.35f;

        var manager = scene.Object("ship-manager").AddComponent<ShipManager>();
        manager.ship = ship.root.transform;
        manager.player = player.root.transform;
        manager.playerSeats = ship.seats;
        manager.shipCam = virtualCamera;
        manager.playerCam = scene.scene.Find("player camera")?.GetComponent<VirtualCamera>()!;
        manager.bendingController = scene.scene.Find("world bending")?.GetComponent<WorldBending>();
        manager.playerShipController = ship.steering;
        manager.shipLevelController = ship.levels;
        manager.animator = player.root.GetComponent<CharacterAnimator>()!;

        var splash = manager.sceneObject.AddComponent<BoardingSplash>();
        splash.shipManager = manager;
        return manager;
    }
}
