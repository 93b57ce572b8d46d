using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// Health of a living unit (the player, an enemy, a ship): armour that ignores weak hits, death when health
/// runs out, and respawn with full health.
/// </summary>
public sealed class UnitController : Behaviour, IHitable
{
    /// <summary>
    /// What a damage event tells its handlers. Each unit reuses one record for all its hits, so a handler
    /// may read it only during the call.
    /// </summary>
    public sealed class DamageEventArgs
    {
        public bool isDeathBlow;
        public float damageTaken;
        public UnitController unit = null!;
    }

    public delegate void DamageEventDelegate(DamageEventArgs args);

    public delegate void StateChangeDelegate(UnitController unit);

    public event DamageEventDelegate? DamageTakenEvent;
    public event StateChangeDelegate? RespawnEvent;
    public event StateChangeDelegate? DeathEvent;

    [Designer] public float maxHealth;

    /// <summary>A hit below this is ignored entirely; a hit at or above it lands in full.</summary>
    [Designer] public float armor;

    public bool isDead;

    /// <summary>May go below 0; nothing clamps it to the maximum either.</summary>
    public float currentHealth;

    public DamageEventArgs cachedDamageEventArgs = null!;

    protected override void OnCreate()
    {
        cachedDamageEventArgs = new DamageEventArgs { unit = this };
        currentHealth = maxHealth;
    }

    /// <summary>True when this hit left the unit dead, as it stands after every handler has run.</summary>
    public bool TakeDamage(float damage)
    {
        if (damage < armor || isDead) return false;
        currentHealth -= damage;
        isDead = currentHealth <= 0f;
        cachedDamageEventArgs.damageTaken = damage;
        cachedDamageEventArgs.isDeathBlow = isDead;
        DamageTakenEvent?.Invoke(cachedDamageEventArgs);

        // A damage handler may already have brought the unit back.
        if (!isDead) return false;
        if (DeathEvent == null) return true;
        DeathEvent.Invoke(this);
        return isDead;
    }

    /// <summary>Full health again, also for a unit that was alive.</summary>
    public void Respawn()
    {
        isDead = false;
        currentHealth = maxHealth;
        cachedDamageEventArgs.isDeathBlow = false;
        RespawnEvent?.Invoke(this);
    }

    /// <summary>Looks at health, not at <see cref="isDead"/>: the two differ only while someone set health directly.</summary>
    public bool IsValidTarget() => currentHealth > 0f;

    public Transform GetTransform() => transform;

    /// <summary>Every unit is a target of the ranged weapon.</summary>
    public HandPropType GetHandPropType() => HandPropType.Pistol;
}
