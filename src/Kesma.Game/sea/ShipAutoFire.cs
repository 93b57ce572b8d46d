using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// Fires the player's ship's cannon by itself, as the character attacks on land: while the player sails and
/// the cannon has a target, its fire control is ticked once per frame.
/// </summary>
[ExecutionOrder(10)] // after the cannon has looked for its target this frame
public sealed class ShipAutoFire : Behaviour
{
    public ShipCombat combat = null!;
    public ShipManager? shipManager;

    protected override void OnFirstFrame() => combat = GetComponent<ShipCombat>()!;

    protected override void OnUpdate()
    {
        shipManager ??= ShipManager.instance;
        if (shipManager != null && shipManager.playerOnShip && combat.closestUnit != null) combat.Attack();
    }
}
