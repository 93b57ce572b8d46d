using System.Collections;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Sea;

/// <summary>
/// The player's ship's cannon: while the player sails it keeps the nearest enemy its sensor sees as the
/// target, and each call of <see cref="Attack"/> counts towards the next shot. A shot winds up for 1.5 s,
/// fires a ball at where the target is then, and lets the crew reload for 1 s, so at most one ball leaves
/// every 2.5 s however often the ship is told to attack. Every hit the ship takes is felt as a heavy impact.
/// </summary>
public sealed class ShipCombat : Behaviour
{
    public const float windUpSeconds = 1.5f;
    public const float reloadSeconds = 1f;

    public ShipManager shipManager = null!;

    /// <summary>A shot is under way: from its start until the crew has reloaded.</summary>
    public bool shotOnce;

    /// <summary>How long the attack calls must add up to before the next attempt.</summary>
    [Designer] public float attackDelay;

    public float attackTimer;

    [Designer] public Cannonball cannonball = null!;
    [Designer] public Transform shootPoint = null!;

    /// <summary>The ball of the shot under way; none between shots.</summary>
    public Cannonball? cannon;

    /// <summary>Launch elevation in degrees.</summary>
    [Designer] public float angle;

    [Designer] public int cannonDamage;
    [Designer] public int layer;

    /// <summary>Heard as the ball leaves.</summary>
    [Designer] public string? fireSound;

    public ClosestTargetFinder finder = null!;
    public UnitController shipItself = null!;
    public IHitable? closestUnit;

    // The shots are run by one routine that lives as long as the cannon: a routine per shot would cost a
    // handle and an iterator every few seconds per ship. Attack stamps the moment a shot begins, and the
    // routine measures its waits from that moment, so each shot keeps the timing of a routine of its own.
    double shotStarted;
    double ballFired;
    WaitCondition shotOrdered = null!;
    WaitCondition windUpOver = null!;
    WaitCondition reloaded = null!;

    protected override void OnFirstFrame()
    {
        shipManager = ShipManager.instance!;
        finder = GetComponent<ClosestTargetFinder>()!;
        shipItself = GetComponent<UnitController>()!;
        shipItself.DamageTakenEvent += OnDamageTaken;
        shotOrdered = Wait.Until(() => shotOnce);
        windUpOver = Wait.Until(() => Time.gameTimeAsDouble - shotStarted >= windUpSeconds);
        reloaded = Wait.Until(() => Time.gameTimeAsDouble - ballFired >= reloadSeconds);
        StartRoutine(ShootRoutine());
    }

    protected override void OnDestroyed()
    {
        if (shipItself != null) shipItself.DamageTakenEvent -= OnDamageTaken;
    }

    protected override void OnUpdate()
    {
        if (shipManager != null && shipManager.playerOnShip) closestUnit = finder.GetClosestHitable();
    }

    void OnDamageTaken(UnitController.DamageEventArgs damage) => Haptics.Impact(HapticImpact.Heavy);

    /// <summary>One tick of the fire control; it counts frame time, so it is called once per frame while firing.</summary>
    public void Attack()
    {
        attackTimer += Time.frameTime;
        if (attackTimer < attackDelay) return;
        attackTimer = 0f;
        if (shotOnce) return;
        shotOnce = true;
        shotStarted = Time.gameTimeAsDouble;
    }

    /// <summary>Runs every shot of this cannon in turn: wind up, fire at the target of that moment, reload.</summary>
    public IEnumerator ShootRoutine()
    {
        while (true)
        {
            yield return shotOrdered;
            yield return windUpOver;
            cannon = SceneObject.Instantiate(cannonball, shootPoint.position, System.Numerics.Quaternion.Identity);
            ballFired = Time.gameTimeAsDouble;
            Sound.PlayAt(fireSound, shootPoint.position);
            // A target gone since the wind-up leaves the ball unarmed: there is nothing left to aim at.
            if (closestUnit != null && !closestUnit.IsNullOrDestroyed())
                cannon.SetTarget(layer, closestUnit.GetTransform().position, angle, cannonDamage, true);
            yield return reloaded;
            cannon = null;
            shotOnce = false;
        }
    }
}
