using System.Numerics;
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

    /// <summary>While aboard: points at sea the trial steers through in turn; none leaves steering to the player.</summary>
    [Designer] public List<Vector3> course = new();

    /// <summary>Round and round: after the last point the course starts again.</summary>
    [Designer] public bool loop;

    /// <summary>Once the course is sailed, get out at the dock the ship lies in.</summary>
    [Designer] public bool land;

    /// <summary>How near a point of the course counts as reached.</summary>
    [Designer] public float reach = 6f;

    int frames, leg;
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
        if (!boarded || !manager.playerShipController.enabled) return;
        if (land && leg > course.Count && manager.islandFound != null)
        {
            manager.GetOutButton();
            return;
        }
        var ship = manager.ship.position;
        while (leg < course.Count && Flat(course[leg] - ship).Length() <= reach)
        {
            leg++;
            if (loop && leg == course.Count) leg = 0;
        }
        if (leg >= course.Count)
        {
            // The course is sailed: let go of the stick once, and leave the ship to drift in.
            if (leg == course.Count) JoystickManager.instance.screenDelta = Vector2.Zero;
            leg = course.Count + 1;
            return;
        }
        // The stick that points at the next point as the camera shows it.
        var cam = CameraManager.instance.mainCam.transform;
        var ground = Flat(course[leg] - ship);
        var right = Flat(cam.right);
        var forward = Flat(cam.forward);
        if (ground == Vector2.Zero || right == Vector2.Zero || forward == Vector2.Zero) return;
        var stick = new Vector2(Vector2.Dot(Vector2.Normalize(ground), Vector2.Normalize(right)), Vector2.Dot(Vector2.Normalize(ground), Vector2.Normalize(forward)));
        JoystickManager.instance.screenDelta = stick;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
