using Kesma.Game.Player;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// A landing place on the coast. While the player stands (or sails) inside its trigger it offers the button of
/// the current phase and tells <see cref="ShipManager"/> that this is the dock to land at.
/// </summary>
public sealed class Dock : Behaviour
{
    /// <summary>Where the ship is parked (x and z, and rotation) when the player gets out.</summary>
    [Designer] public Transform shipParkPoint = null!;

    /// <summary>Where the character lands.</summary>
    [Designer] public Transform playerLandPoint = null!;

    /// <summary>Declared for the designers; nothing reads it.</summary>
    [Designer] public Transform? offsetPoint;

    public PlayerCollisionSignaller playerCollisionSignaller = null!;
    public ShipManager shipManager = null!;

    protected override void OnCreate()
    {
        playerCollisionSignaller = GetComponentInChildren<PlayerCollisionSignaller>(includeInactive: true)!;
        playerCollisionSignaller.PlayerEnterEvent += PlayerInDock;
        playerCollisionSignaller.PlayerExitEvent += PlayerOutDock;
    }

    protected override void OnFirstFrame() => shipManager = ShipManager.instance;

    protected override void OnDestroyed()
    {
        if (playerCollisionSignaller == null) return;
        playerCollisionSignaller.PlayerEnterEvent -= PlayerInDock;
        playerCollisionSignaller.PlayerExitEvent -= PlayerOutDock;
    }

    protected override void OnUpdate()
    {
        if (IsPlayerInside()) Manager()?.IslandFound(this);
    }

    public void PlayerInDock()
    {
        var manager = Manager();
        if (manager == null) return;
        if (manager.playerOnShip) manager.ShowGetOutButton();
        else manager.ShowSailButton();
    }

    public void PlayerOutDock()
    {
        var manager = Manager();
        if (manager == null) return;
        if (manager.playerOnShip) manager.HideGetOutButton();
        else manager.HideSailButton();
    }

    public bool IsPlayerInside() => playerCollisionSignaller != null && playerCollisionSignaller.IsPlayerInside();

    // The trigger may report the player before this dock's first frame (a player spawned inside it).
    ShipManager? Manager() => shipManager ??= ShipManager.instance;
}
