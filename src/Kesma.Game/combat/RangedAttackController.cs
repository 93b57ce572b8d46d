using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using System.Numerics;

namespace Kesma.Game.Combat;

/// <summary>
/// A character's shooting. The shoot animation's marks fire a homing projectile at the target and, at the
/// end of each shot, check that the target is still worth shooting.
/// </summary>
public sealed class RangedAttackController : Behaviour
{
    const int hitCapacity = 10;

    [Designer] public Projectile bullet = null!;

    /// <summary>The muzzle, where projectiles appear.</summary>
    [Designer] public Transform attackOrigin = null!;

    /// <summary>Each projectile's damage; upgrades do not change it.</summary>
    [Designer] public int weaponDamage;

    [Designer] public ParticleEffect? gunExplosion;
    public HandPropType activeProp;
    public CharacterAnimator animator = null!;
    public CharacterAnimationEvents characterEvents = null!;
    public bool isAttacking;
    public IHitable? hitTarget;
    public HandPropController handProps = null!;
    public List<IHitable> damagedHitables = null!;

    protected override void OnCreate()
    {
        animator = GetComponent<CharacterAnimator>()!;
        characterEvents = GetComponentInChildren<CharacterAnimationEvents>(includeInactive: true)!;
        handProps = GetComponentInChildren<HandPropController>(includeInactive: true)!;
        damagedHitables = new List<IHitable>(hitCapacity);
        characterEvents.ShootEvent += OnShoot;
        characterEvents.ShootEnd += OnShootEnd;
    }

    protected override void OnDestroyed()
    {
        characterEvents.ShootEvent -= OnShoot;
        characterEvents.ShootEnd -= OnShootEnd;
    }

    /// <summary>Starts shooting at the target unless shooting runs already or the pistol is still locked.</summary>
    public void StartShooting(HandPropType propType, IHitable target)
    {
        if (isAttacking) return;
        if (propType == HandPropType.Pistol && !UnlockManager.instance.pistolUnlocked) return;
        isAttacking = true;
        activeProp = propType;
        hitTarget = target;
        handProps.SetProp(propType);
        animator.StartShootAnimation();
    }

    public void EndShooting()
    {
        if (!isAttacking) return;
        isAttacking = false;
        animator.EndAttackAnimation();
    }

    public void OnShoot()
    {
        if (!isAttacking) return;
        if (!IsTargetValid())
        {
            EndShooting();
            return;
        }
        var projectile = SceneObject.Instantiate(bullet, attackOrigin.position, Quaternion.Identity);
        gunExplosion?.Play();
        projectile.Shoot(hitTarget!, weaponDamage);
    }

    /// <summary>A valid target keeps the shoot animation, and so the shots, going.</summary>
    public void OnShootEnd()
    {
        if (!IsTargetValid()) EndShooting();
    }

    public bool IsTargetValid() => !hitTarget.IsNullOrDestroyed() && hitTarget!.IsValidTarget();
}
