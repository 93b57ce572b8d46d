using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Audio;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// A character's swing. The attack animation opens and closes sweep windows through its timing marks; while
/// a window is open, every hitable inside the box carried by the tool is hit once. The damage follows what
/// is struck, not the tool in hand.
/// </summary>
public sealed class MeleeAttackController : Behaviour
{
    const int sweepCapacity = 10;
    const int damagePerLevel = 5;

    [Designer] public int swordDamage;
    [Designer] public int hitableMask;
    public UpgradesManager upgradesManager = null!;
    [Designer] public ParticleEffect? hitSlash;

    /// <summary>The sweep box: centre at its world position, turned by its world rotation, its world scale the full size.</summary>
    [Designer] public Transform attackTransform = null!;

    public EventManager eventManager = null!;
    public bool isAttacking;
    public int axeDamage;
    public int pickaxeDamage;
    public bool isSweeping;
    public HandPropType activeProp;
    public CharacterAnimator animator = null!;
    public CharacterAnimationEvents characterEvents = null!;
    public HandPropController handProps = null!;
    public Collider[] sensorColliders = new Collider[sweepCapacity];
    public List<IHitable> damagedHitables = new(sweepCapacity);

    // The sweep's search of the list makes its comparer at its first use, in the first swing of the game:
    // it is made with the first attacker instead.
    static MeleeAttackController() => _ = EqualityComparer<IHitable>.Default;

    /// <summary>The sound of a blow landing, by what it lands on; none is silence.</summary>
    [Designer] public string? axeHitSound;
    [Designer] public string? pickaxeHitSound;
    [Designer] public string? unitHitSound;

    protected override void OnCreate()
    {
        animator = GetComponent<CharacterAnimator>()!;
        characterEvents = GetComponentInChildren<CharacterAnimationEvents>(includeInactive: true)!;
        handProps = GetComponentInChildren<HandPropController>(includeInactive: true)!;
        // Kept, so the removal at destruction takes off these very delegates instead of making new ones to match.
        onSweepStarted = OnSweepStarted;
        onSweepEnded = OnSweepEnded;
        characterEvents.AttackSweepStartedEvent += onSweepStarted;
        characterEvents.AttackSweepEndedEvent += onSweepEnded;
    }

    Action? onSweepStarted, onSweepEnded;

    protected override void OnFirstFrame()
    {
        upgradesManager = UpgradesManager.instance;
        eventManager = EventManager.instance;
        eventManager.meleeAttackers.Add(this);
        SetWeaponDamage();
    }

    protected override void OnDestroyed()
    {
        characterEvents.AttackSweepStartedEvent -= onSweepStarted;
        characterEvents.AttackSweepEndedEvent -= onSweepEnded;
        if (eventManager is { IsDestroyed: false }) eventManager.meleeAttackers.Remove(this);
    }

    /// <summary>Starts swinging the prop unless a swing runs already or the tool is still locked.</summary>
    public void StartAttacking(HandPropType prop)
    {
        if (isAttacking) return;
        var unlocks = UnlockManager.instance;
        if (prop == HandPropType.Axe && !unlocks.axeUnlocked) return;
        if (prop == HandPropType.Pickaxe && !unlocks.pickaxeUnlocked) return;
        activeProp = prop;
        isAttacking = true;
        // A window left open by an attack that ended mid-sweep would otherwise strike before this swing's
        // own window opens, and spare whatever the old window had already hit.
        isSweeping = false;
        handProps.SetProp(prop);
        animator.StartAttackAnimation();
    }

    /// <summary>The prop stays in hand; an open window is closed by the next sweep-end mark or the next start.</summary>
    public void EndAttacking()
    {
        if (!isAttacking) return;
        isAttacking = false;
        animator.EndAttackAnimation();
    }

    public void ResetAttack() => EndAttacking();

    public void SetWeaponDamage()
    {
        axeDamage = damagePerLevel * upgradesManager.GetLevel(UpgradeableType.Axe);
        pickaxeDamage = damagePerLevel * upgradesManager.GetLevel(UpgradeableType.Pickaxe);
    }

    /// <summary>
    /// By what the struck hitable answers, whatever is in the hand. The tool damages follow the upgrade
    /// levels as they stand at the blow, read then rather than on every level change, so an attacker needs
    /// no handler on the upgrades that its death would have to take off again.
    /// </summary>
    public int WeaponDamage(IHitable hit)
    {
        if (upgradesManager is { IsDestroyed: false }) SetWeaponDamage();
        return DamageFor(hit);
    }

    int DamageFor(IHitable hit) => hit.GetHandPropType() switch
    {
        HandPropType.Axe => axeDamage,
        HandPropType.Pistol => swordDamage,
        HandPropType.Pickaxe => pickaxeDamage,
        _ => 0,
    };

    public void OnSweepStarted()
    {
        isSweeping = true;
        damagedHitables.Clear();
    }

    public void OnSweepEnded() => isSweeping = false;

    protected override void OnUpdate()
    {
        if (!isAttacking || !isSweeping) return;
        int n = PhysicsWorld.OverlapBox(attackTransform.position, attackTransform.lossyScale * 0.5f, attackTransform.rotation,
            sensorColliders, hitableMask);
        if (n == 0) return;
        hitSlash?.Play();
        for (int i = 0; i < n; i++)
        {
            if (!sensorColliders[i].TryGetRigidbodyHitable(out var hit) || damagedHitables.Contains(hit!)) continue;
            damagedHitables.Add(hit!);
            hit!.TakeDamage(WeaponDamage(hit));
            Sound.PlayAt(HitSound(hit), hit.GetTransform().position);
        }
    }

    string? HitSound(IHitable hit) => hit.GetHandPropType() switch
    {
        HandPropType.Axe => axeHitSound,
        HandPropType.Pickaxe => pickaxeHitSound,
        HandPropType.Pistol => unitHitSound,
        _ => null,
    };
}
