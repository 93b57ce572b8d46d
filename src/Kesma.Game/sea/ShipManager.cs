using System.Collections;
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Sea;

/// <summary>
/// Owns the switch between walking and sailing: the sail and get-out buttons, the hop onto the seat and back
/// onto a dock, the camera hand-over and which controls are live. <see cref="playerOnShip"/> changes at the
/// press, before the hop starts, so everything that reads it sees the new phase at once.
/// </summary>
public sealed partial class ShipManager : MonoSingleton<ShipManager>
{
    /// <summary>How high the character hops between the dock and the seat, in units.</summary>
    public const float hopHeight = 5f;

    /// <summary>How long each hop and each half of a routine lasts, in seconds.</summary>
    public const float hopSeconds = 1f;

    /// <summary>The sailing camera while it drives, and while it hands back (the walking camera's lies between).</summary>
    public const int sailingPriority = 99;
    public const int landedPriority = 49;

    public bool playerOnShip;

    [Designer] public Transform ship = null!;
    [Designer] public Transform player = null!;

    /// <summary>One seat per ship level: level n sits on element n − 1.</summary>
    [Designer] public PlayerSeat[] playerSeats = [];

    [Designer] public CanvasVisibilityController sailButton = null!;
    [Designer] public CanvasVisibilityController getOutButton = null!;

    /// <summary>The walking camera; never touched here, its priority lies between the sailing camera's two.</summary>
    [Designer] public VirtualCamera playerCam = null!;
    [Designer] public VirtualCamera shipCam = null!;

    /// <summary>Its bend pivot follows whoever is controlled: the character on land, the ship at sea.</summary>
    [Designer] public WorldBending? bendingController;

    [Designer] public PlayerShipController playerShipController = null!;
    [Designer] public ShipLevelController shipLevelController = null!;
    [Designer] public CharacterAnimator animator = null!;

    /// <summary>Declared for the designers; nothing reads it.</summary>
    [Designer] public float desiredDistance;

    /// <summary>The dock the player is in now, or none.</summary>
    public Dock? islandFound;

    public AgentMover playerAgent = null!;
    public TargetLooker targetLooker = null!;
    public HandPropController playerHandProps = null!;
    public RigidBody shipRb = null!;
    public PlayerAttackCoordinator? playerAttackCoordinator;
    public NavAgent? playerNavAgent;

    /// <summary>The sailing camera's trailing, when it has one: it is pointed at the active hull.</summary>
    public ShipCamController? shipCamController;

    Routine? boarding;
    Routine? landing;

    // Every boarding and landing runs on these: a hop makes no iterator, handle or wait.
    readonly WaitSeconds hopWait = Wait.Seconds(hopSeconds);
    HopSteps? boardingSteps, landingSteps;
    Routine? boardingHandle, landingHandle;

    /// <summary>True while the hop onto the ship or back onto a dock is under way.</summary>
    public bool isSwitching => boarding is { isRunning: true } || landing is { isRunning: true };

    protected override void OnFirstFrame()
    {
        playerAgent = player.sceneObject.GetComponent<AgentMover>()!;
        targetLooker = player.sceneObject.GetComponent<TargetLooker>()!;
        playerHandProps = player.sceneObject.GetComponentInChildren<HandPropController>(includeInactive: true)!;
        playerAttackCoordinator = player.sceneObject.GetComponent<PlayerAttackCoordinator>();
        playerNavAgent = player.sceneObject.GetComponent<NavAgent>();
        shipRb = ship.sceneObject.GetComponent<RigidBody>()!;
        if (shipCam != null) shipCamController = shipCam.GetComponent<ShipCamController>();
        boardingSteps = new HopSteps(this, boarding: true);
        landingSteps = new HopSteps(this, boarding: false);
        boardingHandle = ReserveRoutine();
        landingHandle = ReserveRoutine();
        foreach (var seat in playerSeats)
            if (seat != null) seat.transform.ReserveChildren(seat.transform.childCount + 1);
    }

    protected override void OnUpdate()
    {
        if (islandFound != null && (islandFound.IsDestroyed || !islandFound.IsPlayerInside())) islandFound = null;
    }

    /// <summary>
    /// Boards the ship. Refused while a hop is under way and while no ship is built (there is no seat for
    /// level 0), so a stray press never takes a seat that does not exist.
    /// </summary>
    public void SailButton()
    {
        if (isSwitching || playerOnShip || GetShipLevel() <= 0) return;
        HideSailButton();
        HideGetOutButton();
        playerOnShip = true;
        boarding = boardingHandle = StartRoutine(SwitchToShipRoutine(), boardingHandle);
    }

    /// <summary>
    /// Lands at the dock the ship is in. Refused while a hop is under way and while no dock holds the ship:
    /// the landing hop needs a dock's landing point, so the player keeps sailing.
    /// </summary>
    public void GetOutButton()
    {
        if (isSwitching || !playerOnShip || islandFound == null) return;
        playerOnShip = false;
        HideSailButton();
        HideGetOutButton();
        landing = landingHandle = StartRoutine(GetOutRoutine(), landingHandle);
    }

    /// <summary>Only on land and only once a ship has been built.</summary>
    public void ShowSailButton()
    {
        if (!playerOnShip && GetShipLevel() > 0) sailButton.Show();
    }

    public void HideSailButton() => sailButton.Hide();

    public void ShowGetOutButton() => getOutButton.Show();

    public void HideGetOutButton() => getOutButton.Hide();

    public void IslandFound(Dock? found) => islandFound = found;

    public int GetShipLevel() => shipLevelController.shipLevel;

    public void DisablePlayerScripts()
    {
        playerAttackCoordinator?.DisableCoordinator();
        targetLooker.enabled = false;
    }

    public void EnablePlayerScripts()
    {
        playerAttackCoordinator?.EnableCoordinator();
        targetLooker.enabled = true;
    }

    /// <summary>The seat of the current ship level, or none when no ship is built or the seats run short.</summary>
    public PlayerSeat? SeatForLevel(int level) =>
        level >= 1 && level <= playerSeats.Length ? playerSeats[level - 1] : null;

    /// <summary>
    /// The boarding hop: onto the seat of the current level, then the ship's controls and camera. Ends at
    /// once, off the ship again, when the level has no seat. The steps are kept and begun again at every
    /// boarding; a call while they run gets steps of its own.
    /// </summary>
    public IEnumerator SwitchToShipRoutine() =>
        boardingSteps is { inUse: false } kept ? kept.Begin() : new HopSteps(this, boarding: true).Begin();

    /// <summary>The landing hop: the ship into the dock of the press, the character onto its landing point, then the land controls.</summary>
    public IEnumerator GetOutRoutine() =>
        landingSteps is { inUse: false } kept ? kept.Begin() : new HopSteps(this, boarding: false).Begin();

    /// <summary>Boarding up to the hop's wait; false (and off the ship again) when the level has no seat.</summary>
    bool StartBoarding(out int level, out PlayerSeat? seat)
    {
        level = GetShipLevel();
        seat = SeatForLevel(level);
        if (seat == null)
        {
            playerOnShip = false;
            return false;
        }

        playerHandProps.SetProp(HandPropType.None);
        if (playerNavAgent != null) playerNavAgent.enabled = false;
        shipRb.isKinematic = true;
        player.TweenJump(seat.transform.position, hopHeight, hopSeconds);
        return true;
    }

    void FinishBoarding(int level, PlayerSeat seat)
    {
        if (level < 4)
        {
            animator.StartRowAnimation();
            playerHandProps.SetProp(HandPropType.Shovel);
        }
        else animator.EndAttackAnimation();

        player.SetParent(seat.transform, worldPositionStays: true);
        DisablePlayerScripts();
        var bow = ship.forward;
        bow.Y = 0f;
        if (bow.LengthSquared() > 1e-8f) player.rotation = LookRotation.Create(Vector3.Normalize(bow), Vector3.UnitY);

        HandCameraToShip();
        Haptics.Impact(HapticImpact.Medium);

        playerAgent.enabled = false;
        playerShipController.enabled = true;
        shipRb.isKinematic = false;
    }

    /// <summary>Landing up to the first wait; the dock of the press, where the landing ends even if the ship drifts out of it.</summary>
    Dock? StartLanding()
    {
        playerShipController.enabled = false;
        shipRb.isKinematic = true;
        var dock = islandFound;
        if (dock != null)
        {
            var park = dock.shipParkPoint;
            ship.TweenPosition(new Vector3(park.position.X, ship.position.Y, park.position.Z), hopSeconds);
            ship.TweenRotation(park.eulerAngles, hopSeconds);
        }
        return dock;
    }

    void LandingHop(Dock? dock)
    {
        LeaveSeat();
        if (dock != null) player.TweenJump(dock.playerLandPoint.position, hopHeight, hopSeconds);
        HandCameraToPlayer();
    }

    /// <summary>
    /// Ends sailing at once, as a landing without a dock would: the ship stops where it is and turns kinematic,
    /// the character leaves the seat and the controls and the camera return to land. For the player's death at
    /// sea; the death then moves the character and the ship to their respawn points. Returns false (and changes
    /// nothing) when the player is neither on the ship nor on the way onto or off it.
    /// </summary>
    public bool EndSailingAtDeath()
    {
        if (!playerOnShip && !isSwitching) return false;
        StopRoutine(boarding);
        StopRoutine(landing);
        boarding = null;
        landing = null;
        Tweens.Kill(player);
        Tweens.Kill(ship);
        playerOnShip = false;
        HideSailButton();
        HideGetOutButton();
        playerShipController.enabled = false;
        shipRb.isKinematic = true;
        LeaveSeat();
        HandCameraToPlayer();
        ReturnLandControls();
        return true;
    }

    void LeaveSeat()
    {
        player.SetParent(null, worldPositionStays: true);
        playerHandProps.SetProp(HandPropType.None);
        animator.EndAttackAnimation();
    }

    void ReturnLandControls()
    {
        if (playerNavAgent != null) playerNavAgent.enabled = true;
        playerAgent.enabled = true;
        EnablePlayerScripts();
    }

    void HandCameraToShip()
    {
        shipCam.priority = sailingPriority;
        var hull = shipLevelController.activeCollider;
        if (shipCamController != null) shipCamController.target = hull != null ? hull.transform : ship;
        if (bendingController != null) bendingController.pivot = ship;
    }

    void HandCameraToPlayer()
    {
        shipCam.priority = landedPriority;
        if (bendingController != null) bendingController.pivot = player;
    }
}
